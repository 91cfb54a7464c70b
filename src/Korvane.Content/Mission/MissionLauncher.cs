using System.Numerics;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// Starts a mission straight from the command line the way the menu does: a loader with the
/// mission data hands the mission over and opens the mission scene behind a loading screen of its
/// own. The loader starts (clearing its open-scene flag) before it is asked to load, as in the
/// menu, so its bar follows the load. Its object outlives the scene switch just long enough to
/// show the bar full, then goes.
/// </summary>
public static class MissionLauncher
{
    public const string ObjectName = "MissionLauncher";

    /// <summary>Hands mission <paramref name="mission"/> (1-based) over and starts loading it; false (with a log line) when it cannot.</summary>
    public static bool Launch(int mission)
    {
        var engine = Engine.Current;
        if (engine is null)
        {
            Log.Error("A mission can only be started in a running engine.");
            return false;
        }
        if (mission < 1 || mission > MissionCatalogue.MissionCount)
        {
            Log.Error($"There is no mission {mission}; the missions are 1 to {MissionCatalogue.MissionCount}.");
            return false;
        }
        if (engine.Scenes.Lookup(Loading.MissionScene) is null)
        {
            Log.Error($"Mission {mission} cannot start: this build has no mission scene (scene {Loading.MissionScene}).");
            return false;
        }

        var info = MissionCatalogue.Create();
        var root = new SceneObject(ObjectName);
        root.KeepAcrossScenes();
        var bar = LoadingScreen(root, info.MissionName[mission - 1]);
        var data = root.AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var loading = root.AddComponent<Loading>(l => l.info = data);
        root.AddComponent<LauncherCleanup>(c =>
        {
            c.loading = loading;
            c.bar = bar;
            c.mission = mission;
        });
        PlayerPref.Menu_Loading = bar;
        // The guns chosen in the shop, as the menu hands them over (first run: guns 0 and 1).
        PlayerPref.primarygun = Korvane.Platform.Storage.Prefs.GetInt(PrefKeys.Primary, 0);
        PlayerPref.secondarygun = Korvane.Platform.Storage.Prefs.GetInt(PrefKeys.Secandary, 1);
        return true;
    }

    private static Slider LoadingScreen(SceneObject root, string missionName)
    {
        var canvas = new SceneObject("Canvas", root);
        canvas.AddComponent<Canvas>(c => c.SortOrder = 100);
        UiStyle.Fill(canvas, "Background", UiStyle.Night);
        UiStyle.Label(canvas, "Title", "Korvane", UiStyle.HeadingSize + 16, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900, 90)), bold: true);
        UiStyle.Label(canvas, "Mission", missionName, UiStyle.BodySize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.4f), new Vector2(0, 70), new Vector2(900, 40)));
        var barObject = UiStyle.Element("LoadingBar", canvas, l => l.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(640, 14)));
        var bar = barObject.AddComponent<Slider>(s =>
        {
            s.Interactable = false;
            s.ShowHandle = false;
            s.BackgroundColour = UiStyle.PanelEdge;
            s.FillColour = UiStyle.Blood;
            s.SetValueWithoutNotify(0f);
        });
        barObject.SetActive(false); // the loader shows it when the load begins
        return bar;
    }

    /// <summary>Asks the loader for the mission once it has started; takes the loading screen away once the mission scene is running.</summary>
    public class LauncherCleanup : Component
    {
        public Loading? loading;
        public Slider? bar;
        public int mission;

        protected override void OnStart()
        {
            loading?.LoadLevel(mission);
            if (loading?.async is { Failed: false }) return;
            Log.Error($"Mission {mission} could not be loaded.");
            SceneObject.Destroy(Object);
        }

        protected override void OnFrame()
        {
            if (loading is null || loading.async is not { IsDone: true }) return;
            Object.SetActive(false); // not drawn over the mission's first frame
            SceneObject.Destroy(Object);
            if (bar is not null && ReferenceEquals(PlayerPref.Menu_Loading, bar)) PlayerPref.Menu_Loading = null;
        }
    }
}
