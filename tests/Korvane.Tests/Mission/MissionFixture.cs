using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Platform;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Mission;

/// <summary>
/// A small mission scene, loaded as scene 2: "AllMissionInfo", "GP_Manager" with the manager, its
/// banners and extra items, the HUD (shown, as after the intro) and, when asked, the stand-in
/// player on a floor. The store is in memory and the live state is put back afterwards.
/// </summary>
public abstract class MissionTest : EngineTest, IDisposable
{
    protected const int MissionScene = 2, MenuScene = 1;

    private readonly LiveStateSnapshot savedState = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installedStore;
    private readonly Func<bool> savedNetwork = GP_manager.HasNetwork;
    protected readonly InputState Input = new();
    protected readonly List<string> Opened = new();

    /// <summary>What the next load of the mission scene builds.</summary>
    protected int Mission = 1;
    protected GP_manager.GP_MissionInfo? Settings;
    protected bool WithPlayer;
    protected bool Online = true;
    protected bool OpenerSucceeds = true;
    /// <summary>The HUD shows from the first frame (as on a replay); false leaves it hidden, as during the intro.</summary>
    protected bool HudShown = true;
    /// <summary>More objects for the mission scene, built before the manager.</summary>
    protected Action? AlsoBuild;

    protected GP_manager Gp = null!;
    protected SceneObject Hud = null!;

    protected MissionTest()
    {
        installedStore = Prefs.Use(store);
        Devices.Reset();
        Devices.Opener = new AddressOpener(Launch);
        GP_manager.HasNetwork = () => Online;
        InputKit.Attach(Engine, Input);
        Engine.Scenes.Register(MissionScene, "test-mission", BuildScene);
        Engine.Scenes.Register(MenuScene, "test-menu", () => new SceneObject("Menu Marker"));
        PlayerPref.IsPickArmor = PlayerPref.IsStartArmor = PlayerPref.IsZoom = false;
        PlayerPref.TotalQuest = 0;
        PlayerPref.CurrentWeaponName = "M4";
        PlayerPref.CurrentGun = null;
    }

    private bool Launch(ProcessStartInfo info)
    {
        Opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : "");
        return OpenerSucceeds;
    }

    protected IPreferenceStore Store => store;

    /// <summary>Hands the mission over as the mission list does, loads the scene and runs its first frame.</summary>
    protected GP_manager Start(int mission = 1, GP_manager.GP_MissionInfo? settings = null, bool player = false)
    {
        Mission = mission;
        Settings = settings;
        WithPlayer = player;
        Assert.True(MissionControl.SelectMission(mission, MissionCatalogue.Create()));
        Engine.Scenes.Load(MissionScene);
        Frames(1);
        return Gp;
    }

    private void BuildScene()
    {
        AlsoBuild?.Invoke();
        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var managerObject = new SceneObject("GP_Manager");
        Gp = managerObject.AddComponent<GP_manager>(m => m.GPMissionInfo = Settings ?? MissionCatalogue.Settings(Mission));
        managerObject.AddComponent<GP_animation>();
        managerObject.AddComponent<ExtraItemADs>();
        managerObject.AddComponent<PlovisAdsExample>();
        if (WithPlayer)
        {
            var floor = new SceneObject("Floor");
            floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
            PlayerRig.Build();
        }
        Hud = MissionHud.Build(managerObject);
        Hud.SetActive(HudShown);
    }

    /// <summary>Minutes and seconds of mission time from now, at 20 frames a second (the clock only adds frame steps).</summary>
    protected void Play(float seconds) => RunFor(seconds, 0.05f);

    protected GP_animation Banners => Gp.GetComponent<GP_animation>()!;
    protected ExtraItemADs Items => Gp.GetComponent<ExtraItemADs>()!;

    protected static bool Showing(SlidePanel panel) => panel.State is SlideState.SlidingIn or SlideState.Shown;

    protected void PressAndRelease(Key key)
    {
        Input.Keys[(int)key] = true;
        Frames(1);
        Input.Keys[(int)key] = false;
        Frames(1);
    }

    public new void Dispose()
    {
        Cursor.Captured = false;
        GP_manager.HasNetwork = savedNetwork;
        Devices.Reset();
        installedStore.Dispose();
        store.Dispose();
        savedState.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
