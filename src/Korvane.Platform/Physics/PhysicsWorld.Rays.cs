using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

// The ray walk through Jitter2's bounding-volume tree. NPCs' sight and shots cast thousands of rays a
// second, so this walks the tree's nodes itself: the layer and trigger filter runs inline on the
// collider, the node stack is a reused array, and each shape's ray test is a direct call. It visits
// the nodes in the same order and keeps hits by the same rules as the tree's own ray cast, so the
// results are the same to the bit.
public sealed partial class PhysicsWorld
{
    private int[] rayStack = new int[128];

    /// <summary>The collider a tree entry was made for; none for an entry that is not ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        OwnedBox s => s.Owner,
        OwnedSphere s => s.Owner,
        OwnedCapsule s => s.Owner,
        OwnedTransformed s => s.Owner,
        OwnedTriangle s => s.Owner,
        _ => (proxy as IColliderShape)?.Owner,
    };

    /// <summary>Whether the query being run looks at this collider (its layer, the trigger choice, this world).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Accepts(Collider c) =>
        (queryMask & (1 << c.Object.Layer)) != 0 && (queryTriggers || !c.IsTrigger) && c.World == this;

    /// <summary>
    /// The nearest accepted hit closer than <paramref name="length"/> along a unit direction, or (with
    /// <paramref name="collect"/>) every accepted hit closer than it into the all-hits list.
    /// </summary>
    private bool WalkRay(in JVector origin, in JVector direction, float length, bool collect,
        out Collider? struck, out JVector normal, out float lambda)
    {
        struck = null;
        normal = JVector.Zero;
        lambda = length;
        var tree = jitter.DynamicTree;
        int root = tree.Root;
        if (root == -1) return false;
        var nodes = tree.Nodes;

        // Per axis: a direction too small to divide by tests the origin against the slab instead.
        var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var d = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        var flat = Vector128.LessThan(d * d, Vector128.Create(1e-24f));
        var safeD = Vector128.ConditionalSelect(flat, Vector128<float>.One, d);
        var noLow = Vector128.Create(float.NegativeInfinity);
        var noHigh = Vector128.Create(float.PositiveInfinity);

        var stack = rayStack;
        int top = 0;
        stack[top++] = root;
        bool found = false;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } proxy)
            {
                var owner = OwnerOf(proxy);
                if (owner is null || !Accepts(owner)) continue;
                if (!Unsafe.As<RigidBodyShape>(proxy).RayCast(in origin, in direction, out var n, out float l)) continue;
                if (!(l < lambda) || !IsOutside(l, n)) continue;
                if (collect)
                {
                    AddRayHit(owner, origin, direction, n, l);
                    continue;
                }
                lambda = l;
                normal = n;
                struck = owner;
                found = true;
                continue;
            }

            bool left = Enters(in nodes[node.Left].ExpandedBox, o, safeD, flat, noLow, noHigh, out float enterLeft);
            bool right = Enters(in nodes[node.Right].ExpandedBox, o, safeD, flat, noLow, noHigh, out float enterRight);
            if (enterLeft > lambda) left = false;
            if (enterRight > lambda) right = false;
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref rayStack, stack.Length * 2);
                stack = rayStack;
            }
            if (left && right)
            {
                // Nearer child on top, so it is tried first.
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (left) stack[top++] = node.Left;
            else if (right) stack[top++] = node.Right;
        }
        if (!found) lambda = 0f;
        return found;
    }

    /// <summary>
    /// Slab test of a ray against a box: whether the ray (forward of its origin) meets it, and the
    /// distance at which it enters (0 from inside). The same divisions as the tree's own test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(in TreeBox box, Vector128<float> origin, Vector128<float> direction, Vector128<float> flat,
        Vector128<float> noLow, Vector128<float> noHigh, out float enter)
    {
        var min = box.VectorMin;
        var max = box.VectorMax;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        var low = Vector128.ConditionalSelect(flat, noLow, Vector128.Min(t1, t2));
        var high = Vector128.ConditionalSelect(flat, noHigh, Vector128.Max(t1, t2));
        // A flat axis whose origin lies outside the slab misses (the unused fourth lane is never flat).
        var outside = flat & (Vector128.LessThan(origin, min) | Vector128.GreaterThan(origin, max));
        float enterAt = MathF.Max(0f, MathF.Max(low.GetElement(0), MathF.Max(low.GetElement(1), low.GetElement(2))));
        float exitAt = MathF.Min(float.MaxValue, MathF.Min(high.GetElement(0), MathF.Min(high.GetElement(1), high.GetElement(2))));
        enter = enterAt;
        if (outside != Vector128<float>.Zero || enterAt > exitAt)
        {
            enter = 0f;
            return false;
        }
        return true;
    }
}
