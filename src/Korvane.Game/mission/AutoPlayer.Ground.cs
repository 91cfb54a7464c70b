using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>The bot's feet: paths on the navigation mesh, round mines and lift shafts, backing away, looking round.</summary>
public partial class AutoPlayer
{
    /// <summary>
    /// Walks a navigation path toward the goal: the view turns along the path and W goes forward
    /// once facing it; with <paramref name="keepView"/> the view stays where it is (on a target) and
    /// the keys step toward the next corner.
    /// </summary>
    private void Walk(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 position, Vector3 goal, bool keepView = false)
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return;
        var feet = Feet(position);
        if (Clock.Time > pathTime + RepathSeconds || Vector3.Distance(goal, pathGoal) > 3f)
        {
            mesh.CalculatePath(feet, goal, path);
            pathTime = Clock.Time;
            pathGoal = goal;
            corner = path.CornerCount > 1 ? 1 : 0;
        }
        if (path.CornerCount == 0) return;
        while (corner < path.CornerCount - 1 && LevelDistance(feet, path.GetCorner(corner)) < 0.8f) corner++;
        var next = path.GetCorner(corner);
        var flat = next - feet;
        flat.Y = 0f;
        if (flat.LengthSquared() < 0.04f) return;
        var level = Level(forward);
        if (keepView)
        {
            if (!SidestepMine(state, forward, feet, flat)) Step(state, forward, flat);
            return;
        }
        // Eyes on the way ahead, level.
        Turn(state, look, forward, flat);
        if (AngleTo(level, flat) < 35f && !SidestepMine(state, forward, feet, flat)) state.Keys[(int)Key.W] = true;
    }

    /// <summary>The movement keys that take the bot along a level direction, whichever way the view faces.</summary>
    private static void Step(InputState state, Vector3 forward, Vector3 way)
    {
        var level = Level(forward);
        way = Level(way);
        float ahead = Vector3.Dot(way, level), side = Vector3.Dot(way, Right(level));
        if (ahead > 0.4f) state.Keys[(int)Key.W] = true;
        else if (ahead < -0.4f) state.Keys[(int)Key.S] = true;
        if (MathF.Abs(side) > 0.4f) state.Keys[(int)(side > 0f ? Key.D : Key.A)] = true;
    }

    /// <summary>How far to the side of a mine the bot passes it, beyond its trigger, and how far ahead it looks for one.</summary>
    private const float MineClearance = 1.2f, MineLookAhead = 6f;
    /// <summary>A lift deck higher than this above the feet is overhead: the shaft under it is kept clear.</summary>
    private const float LiftHeadRoom = 0.3f;

    /// <summary>
    /// A live mine or the shaft under a lift near the line to the next corner: step sideways, away
    /// from it, until the line clears it (the way a player walks round the blinking light and keeps
    /// out from under the lift). True while stepping aside.
    /// </summary>
    private static bool SidestepMine(InputState state, Vector3 forward, Vector3 feet, Vector3 ahead)
    {
        // Already at the edge of one (a step aside would not take it clear): straight out, away from it.
        if (HazardAround(feet) is { } centre)
        {
            Step(state, forward, feet - centre);
            return true;
        }
        if (!HazardOnLine(feet, ahead, MineLookAhead, out float side)) return false;
        state.Keys[(int)(side > 0f ? Key.A : Key.D)] = true;
        return true;
    }

    /// <summary>How near its reach the bot may come to a mine or a lift shaft before it steps straight out.</summary>
    private const float HazardMargin = 0.6f;

    /// <summary>The centre of a live mine or lift shaft overhead whose reach the feet are at or within, if any.</summary>
    private static Vector3? HazardAround(Vector3 feet)
    {
        foreach (var (centre, radius) in Hazards(feet))
            if (LevelDistance(centre, feet) < radius + HazardMargin) return centre;
        return null;
    }

    /// <summary>Live mines (their trigger's reach) and the shafts under lifts that are overhead (the deck's half width).</summary>
    private static IEnumerable<(Vector3 Centre, float Radius)> Hazards(Vector3 feet)
    {
        foreach (var mine in FindAll<MineExplosion>())
            if (!mine.triggered && !mine.detonated && mine.IsActiveAndEnabled) yield return (mine.Placement.Position, mine.radius);
        foreach (var lift in FindAll<MovingElevator>())
        {
            if (!lift.IsActiveAndEnabled || lift.GetComponent<Collider>() is not { } deck || !deck) continue;
            var bounds = deck.Bounds;
            // Only a lift overhead is a danger; one at or below the feet is floor.
            if (bounds.Min.Y < feet.Y + LiftHeadRoom) continue;
            yield return (bounds.Center, MathF.Max(bounds.Extents.X, bounds.Extents.Z));
        }
    }

    /// <summary>
    /// Whether a live mine or a lift shaft overhead lies within its reach of the line from the feet
    /// along <paramref name="ahead"/> (up to <paramref name="lookAhead"/> metres), and on which side
    /// of it (positive: right).
    /// </summary>
    private static bool HazardOnLine(Vector3 feet, Vector3 ahead, float lookAhead, out float side)
    {
        side = 0f;
        float length = ahead.Length();
        if (length < 1e-4f) return false;
        var along = ahead / length;
        var right = Right(along);
        float reach = MathF.Min(length, lookAhead);
        foreach (var (centre, radius) in Hazards(feet))
            if (Near(centre, radius, out side)) return true;
        return false;

        bool Near(Vector3 centre, float radius, out float across)
        {
            var offset = centre - feet;
            offset.Y = 0f;
            across = Vector3.Dot(offset, right);
            float forwardOf = Vector3.Dot(offset, along);
            if (forwardOf < -(radius + MineClearance) || forwardOf > reach + radius) return false;
            return MathF.Abs(across) <= radius + MineClearance;
        }
    }

    /// <summary>How far ahead of each step back the ground must be walkable and clear.</summary>
    private const float BackStep = 2f;
    /// <summary>Hostiles within this distance count as a crowd to keep away from.</summary>
    private const float CrowdRadius = 8f;

    private static readonly (Key A, Key? B, float Back, float Side)[] BackSteps =
    [
        (Key.S, null, 1f, 0f), (Key.S, Key.A, 0.7071f, -0.7071f), (Key.S, Key.D, 0.7071f, 0.7071f), (Key.A, null, 0f, -1f), (Key.D, null, 0f, 1f),
    ];

    /// <summary>
    /// Backs away from what the view is on (straight back, back and aside, or aside), where the
    /// mesh goes on behind and no mine or lift shaft lies in the way. True when a step was taken.
    /// </summary>
    private static bool BackAway(InputState state, Vector3 position, Vector3 forward)
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return false;
        var feet = Feet(position);
        var level = Level(forward);
        var right = Right(level);
        foreach (var (a, b, back, side) in BackSteps)
        {
            var way = -level * back + right * side;
            if (mesh.Raycast(feet, feet + way * BackStep, out _) || HazardOnLine(feet, way * BackStep, BackStep, out _)) continue;
            state.Keys[(int)a] = true;
            if (b is { } k) state.Keys[(int)k] = true;
            return true;
        }
        return false;
    }

    /// <summary>Living hostiles near the bot: two or more is a pack to back away from.</summary>
    private int CrowdNear(Vector3 position) => HostilesWithin(position, CrowdRadius);

    /// <summary>Seconds the bot heads for one spot while looking round before it picks another.</summary>
    private const float RoamSeconds = 25f;
    private const float RoamAtLeast = 12f;
    private readonly Random roamPicks = new(4177);
    private Vector3? roamTo;
    private float roamSince;

    /// <summary>
    /// Nothing known to fight and nothing to do: look round the level, walking to one spot of the
    /// mesh after another, as a player hunting for the last enemies would.
    /// </summary>
    private void Roam(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 position)
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return;
        if (roamTo is not { } spot || LevelDistance(position, spot) < 2.5f || Clock.Time - roamSince > RoamSeconds)
        {
            roamTo = null;
            for (int i = 0; i < 12 && roamTo is null; i++)
            {
                var min = mesh.BoundsMin;
                var max = mesh.BoundsMax;
                var at = new Vector3(Lerp(min.X, max.X), position.Y, Lerp(min.Z, max.Z));
                if (mesh.SamplePosition(at, 3f, out var hit) && LevelDistance(hit.Position, position) > RoamAtLeast
                    && mesh.CalculatePath(Feet(position), hit.Position, path) && path.Status == NavPathStatus.Complete)
                    roamTo = hit.Position;
            }
            roamSince = Clock.Time;
            pathTime = float.NegativeInfinity;
            if (roamTo is null) return;
        }
        Walk(state, look, forward, position, roamTo!.Value);

        float Lerp(float a, float b) => a + (b - a) * (float)roamPicks.NextDouble();
    }

    private static Vector3 Feet(Vector3 position) => position - new Vector3(0f, 0.9f, 0f);

    private static Vector3 Level(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>The level direction to the right of <paramref name="along"/>.</summary>
    private static Vector3 Right(Vector3 along) => new(along.Z, 0f, -along.X);
}
