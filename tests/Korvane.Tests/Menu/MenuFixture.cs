using Korvane.Content.Scenes;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Menu;

/// <summary>
/// The real menu scene as scene 1 over an in-memory store, with a marker scene standing in for
/// the mission scene (2). The live state is put back afterwards.
/// </summary>
public abstract class MenuTest : EngineTest, IDisposable
{
    protected const int MenuSceneNumber = 1, MissionSceneNumber = 2;

    private readonly LiveStateSnapshot savedState = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installedStore;
    private readonly Func<bool> savedNetwork = MM_manager.HasNetwork;
    private readonly int savedGun = MM_manager.Gun_Num;
    protected readonly InputState Input = new();
    protected bool Online = true;

    protected MenuTest()
    {
        installedStore = Prefs.Use(store);
        Devices.Reset();
        MM_manager.HasNetwork = () => Online;
        InputKit.Attach(Engine, Input);
        Screen.SetSize(1280, 720);
        Cursor.Captured = false;
        Engine.Scenes.Register(MenuSceneNumber, "ZombieMenu", MenuScene.Build);
        Engine.Scenes.Register(MissionSceneNumber, "test-mission", () => new SceneObject("Mission Marker"));
    }

    protected IPreferenceStore Store => store;

    protected MM_manager Manager => SceneObject.Find("MM_manager")!.GetComponent<MM_manager>()!;
    protected MM_Animation Panels => SceneObject.Find("MM_manager")!.GetComponent<MM_Animation>()!;

    /// <summary>Loads the menu scene and runs its first frame (the manager's start-up).</summary>
    protected MM_manager OpenMenu()
    {
        Engine.Scenes.Load(MenuSceneNumber);
        Frames(1);
        return Manager;
    }

    protected static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    protected static SceneObject Card(int mission) => Find("Mission " + mission);

    protected static Button ButtonOf(string name) => Find(name).GetComponent<Button>()!;

    protected void PressAndRelease(Key key)
    {
        Input.Keys[(int)key] = true;
        Frames(1);
        Input.Keys[(int)key] = false;
        Frames(1);
    }

    /// <summary>Clicks the middle of a widget with the mouse, as the player sees it (press and release, a frame each).</summary>
    protected void ClickOn(SceneObject o)
    {
        var r = o.GetComponent<RectLayout>()!.ScreenRect;
        Input.MousePosition = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frames(1);
        Input.MouseButtons[(int)MouseButton.Left] = true;
        Frames(1);
        Input.MouseButtons[(int)MouseButton.Left] = false;
        Frames(1);
    }

    /// <summary>Runs frames until the panel slides have ended.</summary>
    protected void Settle() => RunFor(0.5f);

    protected bool InMission => Engine.Scenes.Active?.Number == MissionSceneNumber;

    public new void Dispose()
    {
        MM_manager.HasNetwork = savedNetwork;
        MM_manager.Gun_Num = savedGun;
        Devices.Reset();
        installedStore.Dispose();
        store.Dispose();
        savedState.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
