using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Tests.Mission;

/// <summary>
/// The smallest mission scene the intro works in: the mission data, a manager object, the
/// player's three objects, a hidden HUD, touch controls, and per mission a content template
/// with the four pieces the intro takes (a fly camera on a short path, set pieces with a skip
/// list, a final enemy and a start point).
/// </summary>
internal sealed class IntroScene
{
    public SceneObject Manager = null!;
    public LevelZombieInfo Level = null!;
    public StartLevel_info Start = null!;
    public SceneObject Player = null!;
    public SmoothMouseLook Look = null!;
    public Camera MainCamera = null!;
    public SceneObject Hud = null!;
    public SceneObject TouchControls = null!;
    public SceneObject IntroCanvas = null!;

    public static IntroScene Build(Engine engine, bool withIntroUi = true)
    {
        var s = new IntroScene();
        // This scene has no mission manager: clear what its start would.
        PlayerPref.IsGameOver = PlayerPref.IsGamePause = false;
        using (engine.Objects.BeginBuild())
        {
            new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
            s.Player = new SceneObject("FPS Player");
            var look = new SceneObject("FPS Camera");
            s.Look = look.AddComponent<SmoothMouseLook>();
            var eye = new SceneObject(Camera.MainCameraName, look) { Tag = Camera.MainCameraTag };
            s.MainCamera = eye.AddComponent<Camera>(c => c.FarClip = 500f);
            s.Hud = new SceneObject("HUD");
            s.Hud.SetActive(false);
            s.TouchControls = new SceneObject("TouchControls");

            s.Manager = new SceneObject("GP_Manager");
            s.Manager.AddComponent<GP_animation>();
            s.Level = s.Manager.AddComponent<LevelZombieInfo>(l =>
            {
                l.GOLevel = Enumerable.Range(1, MissionCatalogue.MissionCount).Select(m => new Template($"Mission {m}", () => Content(m))).ToArray();
                l.menu = s.Hud;
            });
            if (withIntroUi) s.IntroCanvas = MissionIntroUi.Build(s.Manager);
            s.Start = s.Manager.GetComponent<StartLevel_info>()!;
        }
        return s;
    }

    public SceneObject? Built => Level.ObLevel;
    public SceneObject? Briefing => Start?.other_level_info;
    public Typewriter[] Lines => Briefing!.GetComponentsInChildren<Typewriter>(includeInactive: true);
    public FlythroughCameraController? Flight =>
        Level.FlyCamera ? Level.FlyCamera!.FindChild("Camera")?.GetComponent<FlythroughCameraController>() : null;

    private static SceneObject Content(int mission)
    {
        var root = new SceneObject($"Content {mission}");
        var flying = new SceneObject("FlyingCamera", root);
        var camera = new SceneObject("Camera", flying);
        camera.AddComponent<Camera>();
        var nodes = new SceneObject("Nodes", flying);
        var move = Nodes(nodes, "Move", new Vector3(0, 10, -20), new Vector3(10, 8, 0), new Vector3(20, 6, 20));
        var lookAt = Nodes(nodes, "Look", new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(10, 0, 10));
        var waves = new SceneObject("WaveManager", root);
        waves.SetActive(false);
        camera.AddComponent<FlythroughCameraController>(f =>
        {
            f.movePath = move;
            f.lookPath = lookAt;
            f.FlayingCamera = flying;
            f.WaveManger = waves;
        });
        flying.SetActive(false);

        var setPieces = new SceneObject("otherobject", root);
        var screamer = new SceneObject("Screamer", setPieces);
        var scream = screamer.AddComponent<SoundSource>(a => a.PlayOnWake = false);
        var engine = new SceneObject("CarEngine", setPieces).AddComponent<SoundSource>(a => a.PlayOnWake = false);
        setPieces.AddComponent<Korvane.Game.Skip>(k =>
        {
            k.DeleteSceneObjects = [screamer];
            k.SkipSound = [scream, engine];
        });
        setPieces.SetActive(false);

        new SceneObject("FinalZombie", root).SetActive(false);
        var start = new SceneObject("PlayerPosition", root);
        start.Placement.LocalPosition = new Vector3(mission, 1, -5);
        start.AddComponent<PlayerAngle>(a =>
        {
            a.PlayerLookRation = new Vector3(0, 90, 0);
            a.minimumX = -60;
            a.maximumX = 60;
        });
        return root;
    }

    private static Placement[] Nodes(SceneObject parent, string name, params Vector3[] points) =>
        points.Select((p, i) =>
        {
            var node = new SceneObject($"{name}{i}", parent);
            node.Placement.LocalPosition = p;
            return node.Placement;
        }).ToArray();
}

/// <summary>
/// A fresh engine with a sound mixer that plays into nothing (so sources report playing), an
/// input state the test presses keys in, and the live state handed over as the menu does for
/// mission 1; the live state is put back afterwards.
/// </summary>
public abstract class IntroTest : Korvane.Tests.Audio.AudioTest, IDisposable
{
    private readonly Korvane.Tests.State.LiveStateSnapshot saved = new();
    protected readonly Korvane.Platform.Input.InputState Input = new();

    protected IntroTest()
    {
        Korvane.Platform.Input.InputKit.Attach(Engine, Input);
        HandOver(1);
        PlayerPref.KillEnemy = 0;
        PlayerPref.isSkipCamera = false;
    }

    /// <summary>The live state as the mission list leaves it for mission <paramref name="mission"/>.</summary>
    protected static void HandOver(int mission, bool replay = false)
    {
        PlayerPref.LevelNo = PlayerPref.MissionNo = mission;
        PlayerPref.IsComeFromMenu = !replay;
        PlayerPref.IsReplayGame = replay;
        var data = MissionCatalogue.Create();
        if (mission >= 1 && mission <= MissionCatalogue.MissionCount)
        {
            PlayerPref.MissionName = data.MissionName[mission - 1];
            PlayerPref.MissionTask = data.MissionTask[mission - 1];
            PlayerPref.TotalEnemy = data.TotalKillInMission[mission - 1];
        }
    }

    /// <summary>Steps frames until the condition holds (at most <paramref name="seconds"/> of game time); false if it never did.</summary>
    protected bool RunUntil(Func<bool> condition, float seconds = 30f, float dt = Dt)
    {
        for (int i = 0; i < (int)(seconds / dt); i++)
        {
            if (condition()) return true;
            Engine.Frame(dt);
        }
        return condition();
    }

    protected void PressKey(Korvane.Platform.Input.Key key)
    {
        Input.Keys[(int)key] = true;
        Engine.Frame(Dt);
        Input.Keys[(int)key] = false;
    }

    public new void Dispose()
    {
        saved.Dispose();
        base.Dispose();
    }
}
