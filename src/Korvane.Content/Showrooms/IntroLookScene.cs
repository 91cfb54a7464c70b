/*
 * Registers look scenes for the mission intro and builds each one entirely in code. Register
 * stores a callback per scene number, and Build does the work when that callback runs. Build first
 * writes the mission's details into the static PlayerPref, then sets light and fog, and adds the
 * catalogue holder, the player rig, the HUD and the manager. The level is not built there:
 * LevelZombieInfo receives a Template that wraps the Yard method. Yard, with its helpers Block and
 * Nodes, returns one root object that owns the ground, the props, the camera paths and the start
 * point.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scenes for looking at the mission intro, not part of the game: 120 "intro" runs the whole intro
/// of mission 1 over a small yard of boxes (briefing, fly-over, skip, a stand-in HUD at the end);
/// 121–125 "intro-mission-N" show the briefing of mission N.
/// </summary>
public static class IntroLookScene
{
    public const int Number = 120;
    public const string Name = "intro";

    public static void Register(Korvane.Platform.Scenes.SceneManager scenes)
    {
        scenes.Register(Number, Name, () => Build(1));
        for (int m = 1; m <= MissionCatalogue.MissionCount; m++)
        {
            // The lambda captures the variable, not its value, and a for loop shares one m across
            // all its passes. Without this copy every callback would see m after the loop ended,
            // one past the last mission, and Build would index beyond the catalogue's entries.
            int mission = m;
            scenes.Register(Number + m, $"intro-mission-{m}", () => Build(mission));
        }
    }

    private static void Build(int mission)
    {
        // Handed over as the menu would.
        var data = MissionCatalogue.Create();
        // Missions count from 1 but the catalogue arrays from 0, so mission 3 reads index 2 below.
        PlayerPref.LevelNo = PlayerPref.MissionNo = mission;
        PlayerPref.MissionName = data.MissionName[mission - 1];
        PlayerPref.MissionTask = data.MissionTask[mission - 1];
        PlayerPref.TotalEnemy = data.TotalKillInMission[mission - 1];
        PlayerPref.IsComeFromMenu = true;
        PlayerPref.IsReplayGame = false;

        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.42f, 0.4f, 0.45f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Colour.FromHex("#6E5E63");
        RenderSettings.FogStart = 15f;
        RenderSettings.FogEnd = 90f;
        new SceneObject("Sun").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = new Colour(1f, 0.82f, 0.64f);
            l.Intensity = 0.9f;
        }).Placement.LocalRotation = Rotations.FromEuler(30f, 120f, 0f);

        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        PlayerRig.Build();
        var hud = StandInHud();

        var manager = new SceneObject("GP_Manager");
        manager.AddComponent<GP_animation>();
        manager.AddComponent<LevelZombieInfo>(l =>
        {
            // One Template fills every slot, so whichever mission number is used as the index, the
            // yard is the same.
            l.GOLevel = Enumerable.Repeat(new Template("Look yard", Yard), MissionCatalogue.MissionCount).ToArray();
            l.menu = hud;
        });
        MissionIntroUi.Build(manager);
    }

    /// <summary>What the HUD will be: a plain canvas that says so, hidden until the intro ends.</summary>
    private static SceneObject StandInHud()
    {
        var hud = UiStyle.Canvas("HUD", 10).Object;
        UiStyle.Label(hud, "Note", "HUD", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.UpperLeft,
            l => l.Place(Vector2.Zero, new Vector2(24, 16), new Vector2(300, 56)), bold: true);
        // Hidden only once the label is in place; the caller hands this same object to
        // LevelZombieInfo as its menu.
        hud.SetActive(false);
        return hud;
    }

    /// <summary>A walled yard with crates and a shed, a camera path round it, a start point and a final enemy.</summary>
    private static SceneObject Yard()
    {
        var root = new SceneObject("Yard");
        // Centred at -0.5 and 1 high, so its top lies at y = 0, the level the walls and props
        // stand on. Block adds no collider, hence the separate one here.
        var ground = Block(root, "Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "#3A3631");
        ground.AddComponent<BoxCollider>();
        Block(root, "WallNorth", new Vector3(0, 2, 22), new Vector3(44, 4, 1), "#5A514A");
        Block(root, "WallWest", new Vector3(-22, 2, 0), new Vector3(1, 4, 44), "#544B45");
        Block(root, "WallEast", new Vector3(22, 2, 0), new Vector3(1, 4, 44), "#544B45");
        Block(root, "Shed", new Vector3(10, 3, 12), new Vector3(12, 6, 8), "#4A3F3A");
        Block(root, "Chimney", new Vector3(13, 8, 14), new Vector3(1.5f, 6, 1.5f), "#3A302C");
        for (int i = 0; i < 7; i++)
        {
            // Columns run from x = -14 to 13 while z cycles through -6, -1 and 4. Crate 4, for
            // example, lands at x = 4, z = -1.
            float x = -14 + i * 4.5f, z = -6 + (i % 3) * 5f;
            Block(root, $"Crate{i}", new Vector3(x, 0.6f, z), new Vector3(1.2f, 1.2f, 1.2f), i % 2 == 0 ? "#7A5A3A" : "#6B4E33");
        }
        Block(root, "Barrel", new Vector3(-4, 0.7f, 6), new Vector3(0.9f, 1.4f, 0.9f), "#8C2F24");

        var flying = new SceneObject("FlyingCamera", root);
        var camera = new SceneObject("Camera", flying);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.ClearColour = Colour.FromHex("#6E5E63");
            c.FarClip = 200f;
        });
        var path = new SceneObject("Path", flying);
        // Both paths have four nodes, paired by index: the camera's positions here, its aim points
        // below. They must exist before the controller is configured with them.
        var move = Nodes(path, "Move", new Vector3(-30, 14, -30), new Vector3(-10, 10, -26), new Vector3(14, 9, -22), new Vector3(24, 7, -4));
        var look = Nodes(path, "Look", new Vector3(0, 0, 0), new Vector3(4, 1, 6), new Vector3(8, 2, 10), new Vector3(0, 1, 4));
        camera.AddComponent<FlythroughCameraController>(f =>
        {
            f.movePath = move;
            f.lookPath = look;
            f.FlayingCamera = flying;
        });
        flying.SetActive(false);

        var setPieces = new SceneObject("otherobject", root);
        setPieces.AddComponent<Skip>();
        setPieces.SetActive(false);
        var final = Block(root, "FinalZombie", new Vector3(0, 1, 16), new Vector3(0.8f, 2, 0.8f), "#5C7A3A");
        final.SetActive(false);
        var start = new SceneObject("PlayerPosition", root);
        start.Placement.LocalPosition = new Vector3(0, 1, -12);
        start.AddComponent<PlayerAngle>(a => a.PlayerLookRation = new Vector3(0, 0, 0));
        return root;
    }

    /// <summary>
    /// Keeps the order of the points, which is the order of travel, and places each node relative
    /// to the parent.
    /// </summary>
    private static Placement[] Nodes(SceneObject parent, string name, params Vector3[] points)
    {
        var nodes = new Placement[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var node = new SceneObject($"{name}{i}", parent);
            node.Placement.LocalPosition = points[i];
            nodes[i] = node.Placement;
        }
        return nodes;
    }

    /// <summary>
    /// The position is the centre, so a block standing on the ground needs y at half its height:
    /// the shed is 6 high and sits at y = 3.
    /// </summary>
    private static SceneObject Block(SceneObject parent, string name, Vector3 position, Vector3 size, string colour)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = position;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = new Material(name, Colour.FromHex(colour));
        });
        return o;
    }
}
