/*
 * Stages one HUD state at a time in a small walled yard, so each screen can be looked at without
 * playing up to it. Build resets the render settings, lays out the yard, selects the mission, then
 * assembles the manager object, the player and the HUD, in that order because the later ones are
 * wired to the earlier. It ends by putting a HudLookDirector on the manager object with the chosen
 * look. The director waits briefly, then makes the mission and HUD calls for that look once.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scenes 110–117, "hud-look…": the mission HUD over a plain yard with the player standing in
/// it, for looking at the screens: the HUD in play, the pause screen, the won and the lost
/// screen, the rate-us prompt over the won screen, the settings, the scope and the HUD at low
/// health with the shield on. Not part of the game.
/// </summary>
public static class HudLookScene
{
    /// <summary>
    /// The order matches the scene numbers: a look's value plus FirstNumber gives its scene, so
    /// Scope, value 6, is 116. A new look also needs a row in Scenes and a case in the director, or
    /// only the ammo and crosshair get set up.
    /// </summary>
    public enum Look { Hud, Pause, Won, Lost, RatePrompt, Settings, Scope, LowHealth }

    public const int FirstNumber = 110;

    public static readonly (int Number, string Name, Look Look)[] Scenes =
    [
        (110, "hud-look", Look.Hud),
        (111, "hud-look-pause", Look.Pause),
        (112, "hud-look-won", Look.Won),
        (113, "hud-look-lost", Look.Lost),
        (114, "hud-look-rate", Look.RatePrompt),
        (115, "hud-look-settings", Look.Settings),
        (116, "hud-look-scope", Look.Scope),
        (117, "hud-look-low-health", Look.LowHealth),
    ];

    /// <summary>
    /// Used both to select the mission and to fetch the manager's settings, so the two stay on the
    /// same mission.
    /// </summary>
    private const int Mission = 2;

    public static void Build(Look look)
    {
        // Comes before the assignments below, which a later reset would undo.
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.42f, 0.43f, 0.48f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Colour.FromHex("#5E6670");
        RenderSettings.FogStart = 15f;
        RenderSettings.FogEnd = 70f;
        var sun = new SceneObject("Sun");
        sun.Placement.LocalRotation = Rotations.FromEuler(40f, 130f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = new Colour(1f, 0.9f, 0.78f);
            l.Intensity = 0.9f;
        });
        Yard();

        MissionControl.SelectMission(Mission, MissionCatalogue.Create());
        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var managerObject = new SceneObject("GP_Manager");
        managerObject.AddComponent<GP_manager>(m => m.GPMissionInfo = MissionCatalogue.Settings(Mission));
        managerObject.AddComponent<GP_animation>();
        managerObject.AddComponent<ExtraItemADs>();

        var player = PlayerRig.Build();
        // The floor's top is at y = 0, so this is 0.9 above it, facing crates that stand 10 or
        // more units away in z.
        player.Placement.Position = new Vector3(0f, 0.9f, -4f);
        var hud = MissionHud.Build(managerObject);
        // The HUD is built from the manager object after the player exists, so the link between
        // them is made here.
        player.GetComponent<zenkplayer>()!.hud = hud;
        hud.SetActive(true);
        // Sits on the manager object because the director looks up GP_manager, GP_animation and
        // ExtraItemADs on its own object.
        managerObject.AddComponent<HudLookDirector>(d => d.look = look);
    }

    private static void Yard()
    {
        var ground = new Material("Concrete", Colour.FromHex("#55585A"));
        var crate = new Material("Crate", Colour.FromHex("#8C6A3E"));
        var wall = new Material("Wall", Colour.FromHex("#6A5448"));
        // Half the thickness below zero puts the top at y = 0; the other blocks have y at half
        // their height, so they stand on it.
        Block("Floor", new Vector3(0f, -0.25f, 10f), new Vector3(60f, 0.5f, 60f), ground);
        Block("Back Wall", new Vector3(0f, 2f, 22f), new Vector3(40f, 4f, 0.6f), wall);
        Block("Crate A", new Vector3(-2.5f, 0.6f, 6f), new Vector3(1.2f, 1.2f, 1.2f), crate);
        Block("Crate B", new Vector3(-1.3f, 0.5f, 6.4f), new Vector3(1f, 1f, 1f), crate);
        Block("Crate C", new Vector3(3.2f, 0.7f, 9f), new Vector3(1.4f, 1.4f, 1.4f), crate);
    }

    /// <summary>
    /// Mesh and collider are both unit boxes, sized together by the object's scale.
    /// </summary>
    private static void Block(string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name);
        o.Placement.Position = position;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = material; });
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
    }
}

/// <summary>Puts the look scene's HUD into the state asked for, a few frames after the mission starts.</summary>
public class HudLookDirector : Component
{
    public HudLookScene.Look look;
    private int frames;

    protected override void OnFrame()
    {
        // Frames 1 and 2 return early, the third does the work, and later counts no longer match,
        // so the state is not applied again each frame.
        if (++frames != 3) return;
        var gp = GetComponent<GP_manager>()!;
        // Both counts are stored before Ammo(), which takes no arguments.
        PlayerPref.BulletLeft = 7;
        PlayerPref.Ammo = 30;
        gp.Ammo();
        gp.CrossHairShow();
        switch (look)
        {
            case HudLookScene.Look.Hud:
                MissionControl.ReportKills(4);
                gp.Health(72f);
                GetComponent<GP_animation>()!.TargetTaskTextShow();
                GetComponent<ExtraItemADs>()!.healthPick_in();
                break;
            case HudLookScene.Look.Pause:
                MissionControl.ReportKills(4);
                gp.Pause();
                break;
            case HudLookScene.Look.Won:
            case HudLookScene.Look.RatePrompt:
                // Reporting the full enemy total and the extra task first means the mission's
                // goals are met when the won screen opens; the rate prompt then goes on top of it.
                MissionControl.ReportKills(PlayerPref.TotalEnemy);
                MissionControl.AchieveExtraTask();
                gp.GameCompleted();
                if (look == HudLookScene.Look.RatePrompt) GetComponent<ExtraItemADs>()!.EnjoyingWindwoAnimate_in();
                break;
            case HudLookScene.Look.Settings:
                gp.Pause();
                gp.setting();
                break;
            case HudLookScene.Look.Scope:
                // The player aims through the scope (without it the player would take the scope view away again).
                var vitals = SceneObject.Find("FPS Player")?.GetComponent<zenkplayer>();
                // With no player found this is skipped and the scope view is still requested.
                if (vitals) vitals!.zoomed = vitals.zoomEndState = true;
                gp.Zoom_in1();
                break;
            case HudLookScene.Look.LowHealth:
                MissionControl.ReportKills(9);
                gp.Health(31f);
                // Adds one armour beforehand, so there is one to use.
                StoredCounters.Add(WalletItem.Armor, 1);
                gp.usearmor();
                GetComponent<ExtraItemADs>()!.headshoot_in();
                GetComponent<ExtraItemADs>()!.MinesNearby_in();
                break;
            case HudLookScene.Look.Lost:
                MissionControl.ReportKills(4);
                // Health stays above zero here; the lost screen comes from the direct GameOver
                // call.
                gp.Health(22f);
                gp.GameOver();
                break;
        }
    }
}
