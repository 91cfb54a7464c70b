/*
 * Builds a seeded, crowded level and fires 3000 seeded rays through it, asking each question
 * twice. BuildLevel places the props and shifts the moving ones, and must run before any ray.
 * Reference and ReferenceAll then query World.Jitter directly, while the test calls World.Raycast
 * and World.RaycastAll with the same ray, mask, reach and trigger choice. Results are compared
 * without tolerance, so both sides need identical input down to the last bit.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

/// <summary>
/// The world's ray queries walk the broad-phase tree themselves; these pin their answers to Jitter2's
/// own tree ray cast under the same filter rules, hit for hit, on a crowded level of every collider
/// kind (turned, nested on bodies, moving, triggers, several layers, a mesh).
/// </summary>
public class RayWalkTests : PhysicsTest
{
    /// <summary>
    /// Filled by BuildLevel with the kinematic bodies, every fourth prop, so that it can shift them
    /// between steps.
    /// </summary>
    private readonly List<SceneObject> movers = new();

    private void BuildLevel(int seed)
    {
        // The seed fixes the level, but only together with the order of the draws: adding or
        // moving a Range call changes the values drawn after it.
        var rng = new Random(seed);
        float Range(float a, float b) => a + rng.NextSingle() * (b - a);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Prop" + i) { Layer = i % 5 };
            o.Placement.Position = new Vector3(Range(-20f, 20f), Range(0f, 4f), Range(-20f, 20f));
            o.Placement.EulerAngles = new Vector3(Range(0f, 40f), Range(0f, 360f), 0f);
            switch (i % 4)
            {
                case 0: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(Range(0.3f, 3f), Range(0.3f, 3f), Range(0.3f, 3f))); break;
                // One sphere in three is a trigger: i = 9, 21, 33 and so on.
                case 1: o.AddComponent<SphereCollider>(c => { c.Radius = Range(0.2f, 1.2f); c.IsTrigger = i % 3 == 0; }); break;
                case 2: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); }); break;
                default:
                    // A body with a child collider: a shape placed off the body's centre.
                    var child = new SceneObject("Part" + i, o) { Layer = (i + 1) % 5 };
                    // The part sits one layer on from its parent, so a filter that read the body's
                    // layer instead of the collider's own would give different hits.
                    child.Placement.LocalPosition = new Vector3(0.5f, 0.3f, 0f);
                    child.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f));
                    o.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
                    o.AddComponent<RigidBody>(r => r.IsKinematic = true);
                    movers.Add(o);
                    break;
            }
        }
        Ground();
        var hill = new SceneObject("Hill") { Layer = 2 };
        // Four triangles share the apex at (0, 6, 0) and form a pyramid without a base. Their
        // winding turns the faces outward and up.
        hill.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-30f, 0f, -30f), new Vector3(30f, 0f, -30f), new Vector3(0f, 6f, 0f), new Vector3(30f, 0f, 30f), new Vector3(-30f, 0f, 30f) },
            new[] { 0, 2, 1, 1, 2, 3, 3, 2, 4, 4, 2, 0 });
        Steps(2);
        // Moving bodies get widened tree boxes; move them a few steps so the tree is not as built.
        for (int f = 0; f < 5; f++)
        {
            // Over the five rounds each mover travels 0.75 m in x and 0.5 m in z.
            foreach (var m in movers) m.Placement.Position += new Vector3(0.15f, 0f, 0.1f);
            Steps(1);
        }
    }

    private bool Reference(Vector3 origin, Vector3 direction, float length, int mask, bool triggers,
        out Collider? collider, out Vector3 normal, out float distance)
    {
        var jitter = World.Jitter;
        // The mask is tested against the layer of the object that owns the shape, and triggers
        // pass only when asked for. ReferenceAll uses the same test, and the two must stay alike.
        bool Accept(IDynamicTreeProxy p) =>
            p is IColliderShape s && (mask & (1 << s.Owner.Object.Layer)) != 0 && (triggers || !s.Owner.IsTrigger);
        // The second filter drops a result whose lambda and normal are both zero, in line with the
        // rule that a ray does not report what it starts inside. The direction is of unit length,
        // so lambda can be used as the distance.
        bool ok = jitter.DynamicTree.RayCast(origin, direction, length, Accept,
            r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f, out var proxy, out var n, out float lambda);
        collider = ok ? ((IColliderShape)proxy!).Owner : null;
        normal = n;
        distance = lambda;
        return ok;
    }

    private List<(Collider, float)> ReferenceAll(Vector3 origin, Vector3 direction, float length, int mask, bool triggers)
    {
        var found = new List<(Collider, float)>();
        var jitter = World.Jitter;
        bool Accept(IDynamicTreeProxy p) =>
            p is IColliderShape s && (mask & (1 << s.Owner.Object.Layer)) != 0 && (triggers || !s.Owner.IsTrigger);
        // Collects hits as a side effect and returns false each time, so the tree cast accepts
        // none of them and goes on to the rest. Returning true would let an accepted hit end the
        // search for farther ones.
        bool Keep(DynamicTree.RayCastResult r)
        {
            if (!(r.Lambda > 0f || r.Normal.LengthSquared() > 0f)) return false;
            var owner = ((IColliderShape)r.Entity!).Owner;
            // A collider can be reported more than once, so only its smallest lambda is kept.
            // Results of 5.2 and then 4.8 for one owner leave a single entry at 4.8.
            int at = found.FindIndex(h => h.Item1 == owner);
            if (at < 0) found.Add((owner, r.Lambda));
            else if (r.Lambda < found[at].Item2) found[at] = (owner, r.Lambda);
            return false;
        }
        jitter.DynamicTree.RayCast(origin, direction, length, Accept, Keep, out _, out _, out _);
        return found.OrderBy(h => h.Item2).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Rays_find_what_the_tree_cast_finds_hit_for_hit(int seed)
    {
        BuildLevel(seed);
        var rng = new Random(seed * 31);
        // Five masks, four lengths and the trigger choice's cycle of three share no factor, so
        // each combination comes up once in 60 rays, 50 times in all. Mask 0 admits no layer, so
        // every fifth ray must find nothing.
        int[] masks = { LayerMask.Everything, ~(1 << 1), 1 << 2, LayerMask.Of(0, 3), 0 };
        float[] lengths = { 2f, 20f, 100f, float.PositiveInfinity };
        int hits = 0, all = 0;
        for (int i = 0; i < 3000; i++)
        {
            var origin = new Vector3(rng.NextSingle() * 44f - 22f, rng.NextSingle() * 5f, rng.NextSingle() * 44f - 22f);
            // Subtracting 0.6 in y, against 0.5 on the other axes, tilts the rays slightly
            // downward on average, towards the ground and hill.
            var direction = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.6f, rng.NextSingle() - 0.5f));
            if (i % 7 == 0) direction = new Vector3(0f, 0f, i % 2 == 0 ? 1f : -1f); // flat on two axes
            // Comes after the ±Z case and overrides it when both apply, as at i = 0 and i = 77.
            if (i % 11 == 0) direction = -Vector3.UnitY;
            int mask = masks[i % masks.Length];
            float length = lengths[i % lengths.Length];
            var triggers = i % 3 == 0 ? QueryTriggers.Ignore : QueryTriggers.Collide;
            bool withTriggers = triggers == QueryTriggers.Collide;
            var unit = direction / direction.Length(); // as the world makes it

            // The reference gets an infinite reach cut to 1e6, while the world query is handed the
            // infinity itself and has to cope with it.
            bool expected = Reference(origin, unit, MathF.Min(length, 1e6f), mask, withTriggers, out var collider, out var normal, out float distance);
            bool got = World.Raycast(origin, direction, out var hit, length, mask, triggers);
            Assert.Equal(expected, got);
            if (got)
            {
                hits++;
                Assert.Same(collider, hit.Collider);
                Assert.Equal(distance, hit.Distance);
                Assert.Equal(normal, hit.Normal);
                Assert.Equal(origin + unit * distance, hit.Point);
            }

            var reference = ReferenceAll(origin, unit, MathF.Min(length, 1e6f), mask, withTriggers);
            var everything = World.RaycastAll(origin, direction, length, mask, triggers);
            all += everything.Length;
            // Compares the order as well as the contents: both lists run from nearest to farthest.
            Assert.Equal(reference.Select(h => h.Item1), everything.Select(h => h.Collider!));
            Assert.Equal(reference.Select(h => h.Item2), everything.Select(h => h.Distance));
            // The single cast and the first entry of the full list must agree on the nearest
            // distance.
            if (everything.Length > 0) Assert.Equal(hit.Distance, everything[0].Distance);
        }
        // The level is crowded enough that most rays hit, several things each.
        Assert.InRange(hits, 900, 3000);
        // Whole-number arithmetic: 900 hits need more than 1125 entries, so the lists must average
        // over 1.25 colliders per ray that hits.
        Assert.True(all > 5 * hits / 4, $"{all} hits along {hits} rays");
    }
}
