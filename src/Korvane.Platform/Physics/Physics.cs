/*
 * Forwards static physics calls to whichever world is current at the moment of the call and keeps
 * no state of its own. The private World property does the lookup and logs a warning when there is
 * none; members that return a value then turn the null into a fixed fallback such as false, 0 or
 * an empty array. The ray, line, cast, overlap and check queries also call the profiler's query
 * counter before they forward, while the settings, ignore rules and transform sync do not.
 */
using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>
/// The physics of the running engine in one place: queries, gravity and the contact rules.
/// Each call goes to <see cref="PhysicsWorld.Current"/>; with no engine running, queries find nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Members read this once per call, so a call without a world logs one warning, and a call with
    /// a world works on one instance throughout. Reading it twice in a member would double the
    /// warning.
    /// </summary>
    private static PhysicsWorld? World
    {
        get
        {
            var world = PhysicsWorld.Current;
            if (world is null) Log.Warn("Physics: no engine is running.");
            return world;
        }
    }

    public static Vector3 Gravity
    {
        // Without a world this gives 9.81 downward along Y and not zero, so code that derives a
        // fall from it still gets a downward pull.
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        // The pattern runs the assignment only for a non-null world. Otherwise the value is
        // dropped, and it is not kept for a world that starts later.
        set { if (World is { } w) w.Gravity = value; }
    }

    /// <summary>Whether queries report triggers when they leave it to this setting (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => World?.QueriesHitTriggers ?? true;
        set { if (World is { } w) w.QueriesHitTriggers = value; }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // Counted before the world is looked up, so a query made with no engine running still adds
        // to the count.
        FrameProfiler.CountQuery();
        // The conditional call below is skipped when there is no world, and then nothing else
        // would assign the out parameter.
        hit = default;
        // The conditional call yields a nullable bool whose null means no world, and ?? turns that
        // into false. A miss also gives false, so only the logged warning tells the two apart.
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    /// <summary>
    /// Name the layerMask argument when maxDistance is left out: an int converts silently to float,
    /// so passing LayerMask.Bit(3) as the third argument means a distance of 8 against every layer.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.Raycast(origin, direction, maxDistance, layerMask, triggers) ?? false;
    }

    /// <summary>
    /// With no world this returns 0 and leaves the results array as it was, entries of an earlier
    /// call included, so callers must go by the returned number and not by the array's contents.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;
    }

    /// <summary>
    /// Array.Empty hands out one shared zero-length array, so the path without a world allocates
    /// nothing and callers can loop over the result without a null check.
    /// </summary>
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.RaycastAll(origin, direction, maxDistance, layerMask, triggers) ?? Array.Empty<RayHit>();
    }

    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        hit = default;
        return World?.Linecast(start, end, out hit, layerMask, triggers) ?? false;
    }

    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.Linecast(start, end, layerMask, triggers) ?? false;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        hit = default;
        return World?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        hit = default;
        return World?.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.OverlapSphere(position, radius, layerMask, triggers) ?? Array.Empty<Collider>();
    }

    /// <summary>
    /// As with the buffer form of RaycastAll, no world means 0 and an untouched results array.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.OverlapSphere(position, radius, results, layerMask, triggers) ?? 0;
    }

    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.CheckSphere(position, radius, layerMask, triggers) ?? false;
    }

    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.OverlapCapsule(point1, point2, radius, results, layerMask, triggers) ?? 0;
    }

    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        FrameProfiler.CountQuery();
        return World?.CheckCapsule(point1, point2, radius, layerMask, triggers) ?? false;
    }

    /// <summary>
    /// Without a world the rule is lost after the warning, so layer rules have to be set once an
    /// engine is running.
    /// </summary>
    public static void IgnoreLayers(int layerA, int layerB, bool ignore = true) =>
        World?.IgnoreLayers(layerA, layerB, ignore);

    public static bool AreLayersIgnored(int layerA, int layerB) =>
        World?.AreLayersIgnored(layerA, layerB) ?? false;

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) =>
        World?.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// False can mean that the pair is not ignored or that there is no world to ask.
    /// </summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => World?.GetIgnoreCollision(a, b) ?? false;

    /// <summary>Brings the physics up to objects moved since the last step, for queries made before it.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
