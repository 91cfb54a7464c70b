using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Korvane.Platform.Physics;

/// <summary>An unordered pair of ids with a hash that is the same in every run (dictionary order stays repeatable).</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public PairKey(int a, int b)
    {
        if (a <= b) { Low = a; High = b; }
        else { Low = b; High = a; }
    }

    public int Low { get; }
    public int High { get; }

    public bool Involves(int id) => Low == id || High == id;
    public bool Equals(PairKey other) => Low == other.Low && High == other.High;
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    public override int GetHashCode() => unchecked(Low * -1640531535) ^ High;
}

/// <summary>
/// Decides which colliders may touch: triggers never push, the 32×32 layer matrix, collider pairs told
/// to ignore each other, and bodies joined by a joint that does not collide. Jitter2 asks it for every
/// candidate pair of its broad phase; trigger overlaps and queries use the same layer and pair rules.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    // Bit b of row a set: layers a and b do not touch.
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<PairKey> ignoredColliders = new();
    private readonly Dictionary<PairKey, int> ignoredBodies = new();

    /// <summary>
    /// Which pairs of shapes the broad phase keeps as candidates at all: not two shapes of one body, not a
    /// trigger (we find trigger overlaps ourselves), and not two bodies that are both static or kinematic
    /// (Jitter2 never makes contacts between those). The tree asks when a shape enters it or leaves its
    /// box; every change of trigger or motion type puts the shapes in again, so the answer stays true.
    /// A crowd's kinematic hit zones thus keep no candidate pairs with each other or the level.
    /// </summary>
    public static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        if (bodyA is not null && bodyB is not null
            && bodyA.Data.MotionType != MotionType.Dynamic && bodyB.Data.MotionType != MotionType.Dynamic) return false;
        return !(PhysicsWorld.OwnerOf(a) is { IsTrigger: true } || PhysicsWorld.OwnerOf(b) is { IsTrigger: true });
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (PhysicsWorld.OwnerOf(proxyA) is not { } a || PhysicsWorld.OwnerOf(proxyB) is not { } b) return true;
        return AllowsContact(a, b);
    }

    /// <summary>Whether two solid colliders may push each other.</summary>
    public bool AllowsContact(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!AllowsPair(a, b)) return false;
        if (ignoredBodies.Count > 0 && a.Binding is { } ba && b.Binding is { } bb
            && ignoredBodies.ContainsKey(new PairKey(ba.Id, bb.Id))) return false;
        return true;
    }

    /// <summary>The layer matrix and the ignored collider pairs (also used for triggers).</summary>
    public bool AllowsPair(Collider a, Collider b) =>
        (ignoredLayers[a.Object.Layer] & (1u << b.Object.Layer)) == 0
        && (ignoredColliders.Count == 0 || !ignoredColliders.Contains(new PairKey(a.Id, b.Id)));

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool LayersIgnored(int a, int b) => (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>Returns true when the setting changed.</summary>
    public bool IgnoreColliders(int a, int b, bool ignore) =>
        ignore ? ignoredColliders.Add(new PairKey(a, b)) : ignoredColliders.Remove(new PairKey(a, b));

    public bool CollidersIgnored(int a, int b) => ignoredColliders.Contains(new PairKey(a, b));

    public void IgnoreBodies(int a, int b)
    {
        var key = new PairKey(a, b);
        ignoredBodies[key] = ignoredBodies.GetValueOrDefault(key) + 1;
    }

    public void StopIgnoringBodies(int a, int b)
    {
        var key = new PairKey(a, b);
        if (!ignoredBodies.TryGetValue(key, out int count)) return;
        if (count <= 1) ignoredBodies.Remove(key);
        else ignoredBodies[key] = count - 1;
    }

    public void ForgetCollider(int id)
    {
        if (ignoredColliders.Count > 0) ignoredColliders.RemoveWhere(k => k.Involves(id));
    }
}
