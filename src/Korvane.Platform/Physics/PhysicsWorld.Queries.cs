/*
 * Answers questions about where colliders are along a path or inside a volume. A world-wide cast
 * goes through PrepareCast, which checks the input, makes the direction a unit vector and stores
 * the layer and trigger filter; rays then walk the tree in WalkRay, while sphere and capsule casts
 * go to Jitter2's sweeps. Overlaps store the same filter, gather candidates by bounding box and
 * then test each shape exactly. RaycastCollider and ClosestPoint skip the tree and the filter and
 * test one collider's shapes directly. The filter and the hit and candidate lists are fields
 * shared by the queries, so two queries must not run on one world at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

// Scene queries: rays, lines, sphere and capsule casts, overlaps. Directions need not be normalised;
// a zero direction finds nothing; a cast that starts inside (or touching) a collider never reports it.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest cast we hand to Jitter2; "no limit" means this far.</summary>
    private const float FarAway = 1e6f;

    /// <summary>
    /// Both sweep casts pass these two delegates to Jitter2; holding them in fields means a cast
    /// creates no new delegate.
    /// </summary>
    private readonly DynamicTree.SweepCastFilterPre sweepAccept;
    private readonly DynamicTree.SweepCastFilterPost sweepFirst;

    // State of the query being run (queries never nest).
    private int queryMask;
    /// <summary>
    /// SetFilter has already resolved the caller's choice against the world's setting, so the
    /// per-collider test only reads a bool.
    /// </summary>
    private bool queryTriggers;
    /// <summary>
    /// Filled by CollectAll and emptied by the RaycastAll that called it, once the hits are copied
    /// out, so no collider stays referenced from here between queries.
    /// </summary>
    private readonly List<RayHit> allHits = new();
    /// <summary>
    /// List.Sort is not stable, so hits at equal distances come out in no set order.
    /// </summary>
    private static readonly Comparison<RayHit> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    // ----- rays -----

    /// <summary>The nearest hit along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out float length)) return false;
        JVector from = origin;
        JVector along = dir;
        // WalkRay starts with length as its best distance and takes only strictly smaller ones, so
        // a surface at exactly the maximum distance is not hit.
        if (!WalkRay(in from, in along, length, collect: false, out var struck, out var normal, out float lambda))
            return false;
        // The direction has unit length, so lambda is a distance in world units, whatever length
        // the caller's direction had.
        hit = new RayHit(origin + dir * lambda, normal, lambda, struck!);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many were
    /// written (the nearest ones when the buffer is short). One hit per collider.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        // The list is already sorted, so cutting it short drops the farthest: with 5 hits and a
        // buffer of 3, the 3 nearest are written. Slots past the returned count keep what they
        // held before.
        int count = Math.Min(allHits.Count, results.Length);
        for (int i = 0; i < count; i++) results[i] = allHits[i];
        allHits.Clear();
        return count;
    }

    /// <summary>Every collider along a ray, nearest first (allocates; use the buffer form every frame).</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        var array = allHits.ToArray();
        allHits.Clear();
        return array;
    }

    /// <summary>
    /// Leaves the sorted hits in allHits for the caller to copy and clear. A refused cast leaves
    /// the list empty, which callers report as no hits.
    /// </summary>
    private void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        allHits.Clear();
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out float length)) return;
        JVector from = origin;
        JVector along = dir;
        // When collecting, the walk does not shorten its reach at a hit, so colliders behind the
        // first one are still found. The out values describe a single nearest hit and mean nothing
        // here.
        WalkRay(in from, in along, length, collect: true, out _, out _, out _);
        allHits.Sort(NearestFirst);
    }

    /// <summary>
    /// The tree is not walked strictly by distance, so a later triangle of the same collider can be
    /// nearer. For example, a hit at 4 is replaced by one at 3.5, and a later one at 6 is ignored.
    /// The search is linear over the colliders hit so far.
    /// </summary>
    private void AddRayHit(Collider owner, in JVector origin, in JVector direction, in JVector normal, float lambda)
    {
        var hit = new RayHit((Vector3)origin + (Vector3)direction * lambda, normal, lambda, owner);
        // A mesh reports each triangle; keep the nearest per collider.
        for (int i = 0; i < allHits.Count; i++)
        {
            if (allHits[i].Collider != owner) continue;
            if (hit.Distance < allHits[i].Distance) allHits[i] = hit;
            return;
        }
        allHits.Add(hit);
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // The unnormalised difference serves as the direction, since Raycast normalises it, and
        // its length becomes the maximum distance. Equal points give length 0 and return false
        // without a warning.
        var along = end - start;
        float length = along.Length();
        hit = default;
        return length > 0f && Raycast(start, along, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.UseGlobal) => Linecast(start, end, out _, layerMask, triggers);

    // ----- shape casts -----

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!float.IsFinite(radius)) { Log.Warn($"Physics: sphere cast radius {radius} is not usable."); return false; }
        // A zero or negative radius becomes a plain ray, so the rest of the method can rely on a
        // positive radius.
        if (radius <= 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!PrepareCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out float length)) return false;
        JVector position = origin;
        JVector sweep = dir;
        if (!jitter.DynamicTree.SweepCastSphere(radius, in position, in sweep, length, sweepAccept, sweepFirst,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        // The point lies on the struck collider, while the distance is how far the sphere's centre
        // travelled. A sphere of radius 0.5 sent straight at a wall 3 units away reports distance
        // 2.5 and a point 3 units from the origin.
        hit = new RayHit(pointB, SurfaceNormal(normal, dir), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>
    /// Sweeps a capsule whose end spheres sit at <paramref name="point1"/> and <paramref name="point2"/>
    /// (each of <paramref name="radius"/>); colliders it starts in are skipped.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        // PrepareCast is only given point1, so point2 and the radius have to be checked here.
        if (!float.IsFinite(radius) || !Finite(point1) || !Finite(point2))
        {
            Log.Warn($"Physics: capsule cast from {point1}–{point2} radius {radius} is not usable.");
            return false;
        }
        if (!PrepareCast(point1, direction, maxDistance, layerMask, triggers, out var dir, out float length)) return false;
        // A radius that is too small, zero or negative is raised to the minimum; unlike
        // SphereCast, there is no fall back to a ray.
        radius = MathF.Max(radius, Collider.MinExtent);
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        // The capsule is built along Y, so it is turned from Y to the line between the points.
        // Points (0,0,0) and (0,0,2) give half 1, the unit axis (0,0,1) and centre (0,0,1). When
        // the points nearly coincide there is no axis to divide out, and the unturned capsule is
        // practically a sphere.
        JQuaternion turn = half > 1e-6f ? Rotations.FromToRotation(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity;
        JVector centre = (point1 + point2) * 0.5f;
        JVector sweep = dir;
        if (!jitter.DynamicTree.SweepCastCapsule(radius, half, in turn, in centre, in sweep, length, sweepAccept, sweepFirst,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = new RayHit(pointB, SurfaceNormal(normal, dir), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>Jitter2's sweep normal points from the caster into the surface; ours points back out.</summary>
    private static Vector3 SurfaceNormal(Vector3 normal, Vector3 direction)
    {
        // A normal this short has no dependable direction and normalising it could yield NaN, so
        // the hit is taken to face straight back along the sweep.
        if (normal.LengthSquared() < 1e-12f) return -direction;
        return -Vector3.Normalize(normal);
    }

    // ----- overlaps -----

    /// <summary>Colliders touching or inside a sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        if (!Finite(position) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warn($"Physics: overlap sphere at {position} radius {radius} is not usable.");
            return 0;
        }
        // Zero is an allowed radius and is tested as a tiny sphere, because the shape needs some
        // size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var extent = new Vector3(radius);
        return Overlap(ref sphere, Quaternion.Identity, position, position - extent, position + extent, results, layerMask, triggers);
    }

    /// <summary>Colliders touching or inside a sphere (allocates; use the buffer form every frame).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var buffer = new Collider[64];
        while (true)
        {
            int count = OverlapSphere(position, radius, buffer, layerMask, triggers);
            // A full buffer may have cut the result short, so only a count below its length proves
            // it complete. Exactly 64 colliders therefore cause a second run with 128 slots, which
            // returns 64.
            if (count < buffer.Length) return buffer.AsSpan(0, count).ToArray();
            buffer = new Collider[buffer.Length * 2];
        }
    }

    public bool CheckSphere(Vector3 position, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        OverlapSphere(position, radius, oneCollider, layerMask, triggers) > 0;

    /// <summary>Colliders touching or inside a capsule between two sphere centres.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        if (!Finite(point1) || !Finite(point2) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warn($"Physics: overlap capsule {point1}–{point2} radius {radius} is not usable.");
            return 0;
        }
        radius = MathF.Max(radius, 1e-5f);
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        var turn = half > 1e-6f ? Rotations.FromToRotation(Vector3.UnitY, axis / (2f * half)) : Quaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var extent = new Vector3(radius);
        // The box spans both end centres and is grown by the radius on every axis, so it encloses
        // the capsule at any angle.
        return Overlap(ref capsule, turn, (point1 + point2) * 0.5f,
            Vector3.Min(point1, point2) - extent, Vector3.Max(point1, point2) + extent, results, layerMask, triggers);
    }

    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        OverlapCapsule(point1, point2, radius, oneCollider, layerMask, triggers) > 0;

    /// <summary>
    /// One slot is enough for the Check methods, because Overlap stops once the buffer is full and
    /// only the count is read. What an earlier check left in it does no harm, as Overlap never
    /// reads past its own count.
    /// </summary>
    private readonly Collider[] oneCollider = new Collider[1];

    /// <summary>
    /// Writes each collider once, in the order the tree yields them rather than by distance, and
    /// stops when the buffer is full. The box must enclose the shape, or colliders outside it are
    /// never tested.
    /// </summary>
    private int Overlap<T>(ref T shape, Quaternion turn, Vector3 position, Vector3 min, Vector3 max, Collider[] results,
        int layerMask, QueryTriggers triggers) where T : struct, ISupportMappable
    {
        SetFilter(layerMask, triggers);
        var box = new JBoundingBox(min, max);
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, in box);
        int count = 0;
        JQuaternion q = turn;
        JVector p = position;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (candidates[i] is not RigidBodyShape candidate || !AcceptProxy(candidate)) continue;
            var owner = ((IColliderShape)candidate).Owner;
            // A collider can own several shapes, so one already written is skipped before the
            // costlier exact test. Only the first count slots are searched, since the rest may
            // hold leftovers from the caller.
            if (Array.IndexOf(results, owner, 0, count) >= 0) continue;
            var body = candidate.RigidBody;
            JQuaternion bodyTurn = body.Orientation;
            JVector bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in shape, in candidate, in q, in bodyTurn, in p, in bodyPosition))
                results[count++] = owner;
        }
        candidates.Clear();
        return count;
    }

    // ----- one collider -----

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (!Finite(origin) || !Finite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        JVector dir = direction / length;
        JVector from = origin;
        float best = MathF.Min(maxDistance, FarAway);
        bool found = false;
        foreach (var s in c.Shapes)
        {
            if (!s.RayCast(in from, in dir, out var normal, out float lambda)) continue;
            // One shape containing the origin rules out the whole collider, even if another of its
            // shapes was hit before.
            if (!IsOutside(lambda, normal)) return false; // starts inside this collider
            if (lambda >= best) continue;
            best = lambda;
            hit = new RayHit(origin + (Vector3)dir * lambda, normal, lambda, c);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Takes the nearest of the closest points on the collider's shapes, measuring from a
    /// point-sized probe. With no shapes or an unusable point it answers with the object's own
    /// position.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        if (c.Shapes.Count == 0 || !Finite(point)) return c.Object.Placement.Position;
        var probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector at = point;
        Vector3 best = c.Object.Placement.Position;
        float bestDistance = float.MaxValue;
        foreach (var s in c.Shapes)
        {
            var body = s.RigidBody;
            JQuaternion turn = body.Orientation;
            JVector position = body.Position;
            var shape = s;
            // Distance returns false when the probe overlaps the shape; the point is then its own
            // closest point and no other shape can beat it.
            if (!NarrowPhase.Distance(in probe, in shape, in identity, in turn, in at, in position,
                    out _, out var onShape, out _, out float distance))
                return point; // inside
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape;
            }
        }
        return best;
    }

    // ----- filters -----

    private bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers,
        out Vector3 unit, out float length)
    {
        unit = default;
        length = 0f;
        if (disposed) return false;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warn($"Physics: a cast from {origin} along {direction} (max {maxDistance}) is not usable.");
            return false;
        }
        float size = direction.Length();
        // A zero direction or a distance of zero or less is an ordinary miss, so it is refused
        // without the warning that NaN or infinite input gets.
        if (!(size > 1e-12f) || !(maxDistance > 0f)) return false;
        unit = direction / size;
        // An infinite maximum is valid and becomes 1e6, while 50 stays 50.
        length = MathF.Min(maxDistance, FarAway);
        SetFilter(layerMask, triggers);
        return true;
    }

    /// <summary>
    /// Has to run before the tree is searched, because Accepts reads these fields for each collider
    /// it is shown.
    /// </summary>
    private void SetFilter(int layerMask, QueryTriggers triggers)
    {
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggers.Ignore => false,
            QueryTriggers.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// A proxy without an owning collider is refused, which is what lets the callers cast an
    /// accepted one to IColliderShape and use its Owner.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) => OwnerOf(proxy) is { } c && Accepts(c);

    /// <summary>Jitter2 reports a ray that starts inside a shape at distance 0 with no normal.</summary>
    private static bool IsOutside(float lambda, JVector normal) => lambda > 0f || normal.LengthSquared() > 0f;

    /// <summary>A sweep that starts overlapping a collider reports distance 0; those are skipped.</summary>
    private static bool KeepSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// NaN or infinity in one component carries into the sum, so a single test covers all three.
    /// Huge finite values whose sum overflows, such as 2e38 + 2e38, are refused as well.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);
}
