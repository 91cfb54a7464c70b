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
            if (!SteerClear(state, forward, feet, flat)) Step(state, forward, flat);
            return;
        }
        // Eyes on the way ahead, level.
        Turn(state, look, forward, flat);
        if (AngleTo(level, flat) < 35f && !SteerClear(state, forward, feet, flat)) state.Keys[(int)Key.W] = true;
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

    /// <summary>How far beyond a mine's trigger (or a lift shaft's reach) the bot keeps, and how far ahead it looks for one.</summary>
    private const float MineClearance = 1f, MineLookAhead = 4f;
    /// <summary>Beyond a lift deck's corners, the reach of the volume under it that crushes (it hangs a little wider than the bot's body allows).</summary>
    private const float ShaftAllowance = 0.5f;

    /// <summary>The eight ways the movement keys go, relative to the view: the turn from straight ahead and the keys.</summary>
    private static readonly (float Degrees, Key A, Key? B)[] KeyWays =
    [
        (0f, Key.W, null), (45f, Key.W, Key.D), (-45f, Key.W, Key.A), (90f, Key.D, null), (-90f, Key.A, null),
        (135f, Key.S, Key.D), (-135f, Key.S, Key.A), (180f, Key.S, null),
    ];

    /// <summary>
    /// A live mine or a lift's shaft near the way ahead: of the eight ways the keys go, the one
    /// nearest the way wanted that keeps clear of them all and stays on walkable ground (the way a
    /// player picks his way between the blinking lights and keeps out of the lift's way). False when
    /// the way ahead is clear, so the bot walks on as it was.
    /// </summary>
    private static bool SteerClear(InputState state, Vector3 forward, Vector3 feet, Vector3 ahead)
    {
        var want = Level(ahead);
        if (Clear(feet, want, MathF.Min(ahead.Length(), MineLookAhead))) return false;
        var mesh = NavigationSystem.Current?.Mesh;
        var level = Level(forward);
        var right = Right(level);
        (Key A, Key? B)? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var (degrees, a, b) in KeyWays)
        {
            float r = degrees * MathX.Deg2Rad;
            var way = level * MathF.Cos(r) + right * MathF.Sin(r);
            float score = Vector3.Dot(way, want);
            if (score <= bestScore || !Clear(feet, way, SteerStep)) continue;
            if (mesh is not null && mesh.Raycast(feet, feet + way * SteerStep, out _)) continue;
            best = (a, b);
            bestScore = score;
        }
        // Boxed in on every side: stand still rather than walk into one.
        if (best is not { } keys) return true;
        state.Keys[(int)keys.A] = true;
        if (keys.B is { } k) state.Keys[(int)k] = true;
        return true;
    }

    /// <summary>How far each way is checked for hazards when the bot picks its way between them.</summary>
    private const float SteerStep = 1.5f;

    /// <summary>
    /// The level line from the feet along <paramref name="way"/> for <paramref name="length"/> metres
    /// keeps beyond the clearance of every live mine and lift shaft; from within one's clearance,
    /// only a line that leads out of it is clear.
    /// </summary>
    private static bool Clear(Vector3 feet, Vector3 way, float length)
    {
        var end = feet + way * length;
        foreach (var (centre, radius) in Hazards())
        {
            float keep = radius + MineClearance;
            float start = LevelDistance(centre, feet);
            if (start < keep)
            {
                if (LevelDistance(centre, end) <= start) return false;
                continue;
            }
            if (SegmentDistance(centre, feet, end) < keep) return false;
        }
        return true;
    }

    /// <summary>Level distance from a point to the segment a-b.</summary>
    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>Live mines (their trigger's reach) and lift shafts (out to the deck's corners and a little beyond).</summary>
    private static IEnumerable<(Vector3 Centre, float Radius)> Hazards()
    {
        foreach (var mine in FindAll<MineExplosion>())
            if (!mine.triggered && !mine.detonated && mine.IsActiveAndEnabled) yield return (mine.Placement.Position, mine.radius);
        // A lift's shaft at any height of its deck: the volume under the deck catches whoever stands at
        // its edge as it passes, going down or coming up out of the floor.
        foreach (var lift in FindAll<MovingElevator>())
        {
            if (!lift.IsActiveAndEnabled || lift.GetComponent<Collider>() is not { } deck || !deck) continue;
            var bounds = deck.Bounds;
            yield return (bounds.Center, MathF.Sqrt(bounds.Extents.X * bounds.Extents.X + bounds.Extents.Z * bounds.Extents.Z) + ShaftAllowance);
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
            if (mesh.Raycast(feet, feet + way * BackStep, out _) || !Clear(feet, way, BackStep)) continue;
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
    /// <summary>Side of the squares the bot remembers having walked through, so it looks round where it has not been.</summary>
    private const float VisitCell = 8f;
    private const int RoamTries = 24;
    private readonly Random roamPicks = new(4177);
    private readonly HashSet<(int, int)> visited = new();
    private Vector3? roamTo;
    private float roamSince;

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / VisitCell), (int)MathF.Floor(p.Z / VisitCell));

    /// <summary>
    /// Nothing known to fight and nothing to do: look round the level, walking to one spot of the
    /// mesh after another, where it has not been first, as a player hunting for the last enemies would.
    /// </summary>
    private void Roam(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 position)
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return;
        if (roamTo is not { } spot || LevelDistance(position, spot) < 2.5f || Clock.Time - roamSince > RoamSeconds)
        {
            roamTo = null;
            Vector3? seenBefore = null;
            for (int i = 0; i < RoamTries && roamTo is null; i++)
            {
                var min = mesh.BoundsMin;
                var max = mesh.BoundsMax;
                var at = new Vector3(Lerp(min.X, max.X), position.Y, Lerp(min.Z, max.Z));
                if (!mesh.SamplePosition(at, 3f, out var hit) || LevelDistance(hit.Position, position) <= RoamAtLeast
                    || !mesh.CalculatePath(Feet(position), hit.Position, path) || path.Status != NavPathStatus.Complete) continue;
                if (visited.Contains(CellOf(hit.Position))) seenBefore ??= hit.Position;
                else roamTo = hit.Position;
            }
            roamTo ??= seenBefore;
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
