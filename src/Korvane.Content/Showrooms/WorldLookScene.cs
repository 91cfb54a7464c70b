using System.Globalization;
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scene 150, "world-look": a mission as replayed (the HUD up at once), with the player stood at a
/// chosen spot and world objects set off on a timetable, for looking at barrels, mines, crates
/// and hazards without a weapon. KORVANE_WORLD_LOOK="mission;x,y,z,yaw,pitch;Barrel 1@2,Crate 5@4"
/// picks the mission, the spot and what takes a hit (200 points) when; a fourth part names a loose
/// body to hang in front of the player's eyes once he stands there, to be taken with the use key.
/// </summary>
public static class WorldLookScene
{
    public const int Number = 150;
    public const string Name = "world-look";
    public const float HitDamage = 200f;

    public static void Build()
    {
        var parts = (Environment.GetEnvironmentVariable("KORVANE_WORLD_LOOK") ?? "1").Split(';');
        int mission = int.TryParse(parts[0], out int m) ? Math.Clamp(m, 1, MissionCatalogue.MissionCount) : 1;
        MissionControl.SelectMission(mission, MissionCatalogue.Create());
        PlayerPref.IsComeFromMenu = false;
        PlayerPref.IsReplayGame = true;
        MissionScene.Build();

        var director = new SceneObject("World look").AddComponent<WorldLookDirector>();
        if (parts.Length > 1)
        {
            var spot = Numbers(parts[1]);
            if (spot.Length == 5) director.Spot = (new Vector3(spot[0], spot[1], spot[2]), spot[3], spot[4]);
            else Log.Warn($"World look: '{parts[1]}' is not x,y,z,yaw,pitch.");
        }
        if (parts.Length > 2)
            foreach (var entry in parts[2].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = entry.LastIndexOf('@');
                if (at > 0 && float.TryParse(entry[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float when))
                    director.Hits.Add((entry[..at], when));
                else Log.Warn($"World look: '{entry}' is not name@seconds.");
            }
        if (parts.Length > 3) director.Hang = parts[3];
    }

    private static float[] Numbers(string text) => text.Split(',')
        .Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN)
        .Where(float.IsFinite).ToArray();
}

/// <summary>Stands the player at the look's spot and deals the look's hits on time.</summary>
public sealed class WorldLookDirector : Component
{
    public (Vector3 Position, float Yaw, float Pitch)? Spot;
    public readonly List<(string Name, float Seconds)> Hits = new();
    public string? Hang;
    private float started = -1f;
    private bool placed;

    protected override void OnFrame()
    {
        if (started < 0f) started = Clock.Time;
        float t = Clock.Time - started;
        if (!placed && t > 0.3f && Spot is { } spot)
        {
            placed = true;
            var player = SceneObject.Find("FPS Player");
            if (player)
            {
                player!.Placement.Position = spot.Position;
                if (player.GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
            }
            var look = SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
            if (look is not null)
            {
                look.setrotation(spot.Yaw);
                look.rotationY = spot.Pitch;
            }
            if (Hang is not null && SceneSearch.FindIncludingInactive(Hang)?.GetComponent<RigidBody>() is { } hung)
            {
                var forward = Rotations.FromEuler(0f, spot.Yaw, 0f);
                hung.Placement.Position = spot.Position + new Vector3(0f, 0.75f, 0f) + Vector3.Transform(Vector3.UnitZ, forward) * 1.3f;
                hung.UseGravity = false;
                hung.Velocity = Vector3.Zero;
            }
        }
        if (Clock.FrameCount % 10 == 0 && Environment.GetEnvironmentVariable("KORVANE_WORLD_LOOK_LOG") == "1")
        {
            var walker = SceneObject.Find("FPS Player")?.GetComponent<zenkRigidBodyWalker>();
            var water = FindFirst<WaterZone>();
            Log.Info($"World look t={t:0.00}: camera {Korvane.Platform.Rendering.Camera.Main?.Placement.Position} in water {walker?.inWater} swimming {walker?.swimming} breath {walker?.holdingBreath} underwater look {water?.effectsState} boxes {string.Join(" ", (SceneSearch.FindIncludingInactive("LooseBoxes")?.Children ?? []).Select(b => b.Placement.Position.ToString("0.0", null)))}");
        }
        for (int i = Hits.Count - 1; i >= 0; i--)
        {
            if (t < Hits[i].Seconds) continue;
            Strike(Hits[i].Name);
            Hits.RemoveAt(i);
        }
    }

    private static IEnumerable<SceneObject> Self(SceneObject o) { yield return o; }

    private static void Strike(string name)
    {
        var target = SceneSearch.FindIncludingInactive(name);
        if (target is null) { Log.Warn($"World look: nothing named '{name}'."); return; }
        // The named object or the first thing under it that takes damage (a mine sits under its spot).
        foreach (var part in Self(target).Concat(target.GetComponentsInChildren<Component>(true).Select(c => c.Object).Distinct()))
            if (WorldDamage.ToWorldObject(part, WorldLookScene.HitDamage, WorldDamage.ExplosionOrder))
            {
                Log.Info($"World look: '{part.Name}' hit.");
                return;
            }
        Log.Warn($"World look: '{name}' takes no damage.");
    }
}
