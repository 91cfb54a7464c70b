/*
 * Checks that switching an object off and on keeps its physics objects, drops what belonged to the
 * previous use and respects changes made in between. Pellet builds the pooled object, HandOut
 * brings it back, and Kick gives two bodies the same start so their flights can be compared.
 * Identity of Binding and Shapes, together with the body count in World.Jitter, shows that nothing
 * was rebuilt; raycasts show whether a collider can be found. The allocation tests warm up first,
 * then measure only the switching itself.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

/// <summary>
/// Pooled objects with bodies (casings, grenades) are switched off and on again: the body is kept
/// while the object is inactive and comes back as a new one would, without being built again.
/// </summary>
public class ParkedBodyTests : PhysicsTest
{
    /// <summary>A small pooled pellet as the guns' pools make them: collider first, then the body.</summary>
    private static SceneObject Pellet(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Placement.Position = position;
        using (Engine.Current!.Objects.BeginBuild())
        {
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.1f, 0.4f));
            o.AddComponent<RigidBody>(r => r.Mass = 0.5f);
            o.AddComponent<Recorder>();
        }
        return o;
    }

    /// <summary>Hands a pooled object out again, as the pool does: on first, then placed.</summary>
    private static void HandOut(SceneObject o, Vector3 position)
    {
        o.SetActive(true);
        o.Placement.SetPositionAndRotation(position, Quaternion.Identity);
    }

    /// <summary>
    /// Clears both velocities before pushing, so that nothing left from an earlier use can set two
    /// bodies apart. At 0.5 kg the impulse gives 3 m/s along X, 4 m/s up and 1 m/s along Z.
    /// </summary>
    private static void Kick(SceneObject o)
    {
        var body = o.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddForce(new Vector3(1.5f, 2f, 0.5f), ForceMode.Impulse);
        body.AddTorque(new Vector3(0f, 0.02f, 0.01f), ForceMode.Impulse);
    }

    [Fact]
    public void A_body_handed_out_again_keeps_its_physics_and_flies_like_a_new_one()
    {
        Ground();
        var startA = new Vector3(-8f, 1f, 0f);
        var startB = new Vector3(8f, 1f, 0f);
        var used = Pellet("Used", new Vector3(-8f, 3f, 5f));
        Steps(40); // lands, touches the ground, goes to rest
        var binding = used.GetComponent<RigidBody>()!.Binding;
        var shape = used.GetComponent<BoxCollider>()!.Shapes[0];
        // Counted while the pellet is active; the same count after switching it off proves that
        // its body stayed in the engine.
        int bodies = World.Jitter.RigidBodies.Count;
        used.SetActive(false);
        Steps(3);
        Assert.Equal(bodies, World.Jitter.RigidBodies.Count); // kept, not removed
        // The ray may well hit the ground below, so a hit is allowed as long as it is not the
        // inactive pellet.
        Assert.False(Physics.Raycast(new Vector3(-8f, 5f, 5f), -Vector3.UnitY, out var floor) && floor.Object == used);

        // Drops the events of the first use, so that the text can be compared with that of the
        // fresh pellet at the end.
        used.GetComponent<Recorder>()!.Lines.Clear();
        HandOut(used, startA);
        var fresh = Pellet("Fresh", startB);
        Assert.Same(binding, used.GetComponent<RigidBody>()!.Binding);
        Assert.Same(shape, used.GetComponent<BoxCollider>()!.Shapes[0]);

        Kick(used);
        Kick(fresh);
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            // Offsets from each start are compared, because the two fly 16 m apart to keep out of
            // each other's way. Checking in each of the 90 steps catches a difference that would
            // vanish once both lie still.
            Near(fresh.Placement.Position - startB, used.Placement.Position - startA, 1e-3f);
            Near(fresh.Placement.EulerAngles, used.Placement.EulerAngles, 0.05f);
        }
        Assert.True(used.Placement.Position.X > startA.X + 1f, "it flew off");
        Assert.InRange(used.Placement.Position.Y, 0f, 0.3f); // and came down on the ground
        // It touched the ground again, as the new one did.
        Assert.StartsWith("begin Ground, stay Ground", fresh.GetComponent<Recorder>()!.Folded());
        Assert.Equal(fresh.GetComponent<Recorder>()!.Folded(), used.GetComponent<Recorder>()!.Folded());
    }

    [Fact]
    public void Going_inactive_ends_contacts_and_queued_pushes_and_keeps_the_velocity_it_is_given()
    {
        Ground();
        var o = Pellet("Casing", new Vector3(0f, 0.3f, 0f));
        Steps(30);
        var recorder = o.GetComponent<Recorder>()!;
        Assert.Contains("begin Ground", recorder.Lines);
        var body = o.GetComponent<RigidBody>()!;
        // If this push survived, the 0.5 kg body would shoot up at 100 m/s after its return, which
        // the velocity check below could not miss.
        body.AddForce(new Vector3(0f, 50f, 0f), ForceMode.Impulse); // queued for the next step
        o.SetActive(false);
        body.Velocity = new Vector3(0f, 0f, 2f); // set while out of the world
        Steps(2);
        recorder.Lines.Clear();

        HandOut(o, new Vector3(3f, 2f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity);
        Steps(1);
        // One step of gravity gives 9.81 · 0.02, about -0.2 m/s. The forward speed given while
        // inactive must still be there, too.
        Assert.InRange(body.Velocity.Y, -0.5f, 0f); // falling: the queued kick went with the old use
        Assert.InRange(body.Velocity.Z, 1.9f, 2.01f);
        Assert.InRange(o.Placement.Position.Y, 1.9f, 2f);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(o, hit.Object);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("kinematic")]
    [InlineData("collider off")]
    [InlineData("body off")]
    public void Changes_made_while_inactive_hold_when_it_comes_back(string change)
    {
        var o = Pellet("Crate", new Vector3(0f, 2f, 0f));
        Steps(2);
        o.SetActive(false);
        var collider = o.GetComponent<BoxCollider>()!;
        var body = o.GetComponent<RigidBody>()!;
        switch (change)
        {
            // The front face moves to z = -1, so the ray from z = -5 hits at 4 m; the old 0.4 m
            // depth would give 4.8. Ten steps of falling lower the box by about 0.2 m, which still
            // leaves it across the ray.
            case "size": collider.Size = new Vector3(2f); break;
            case "kinematic": body.IsKinematic = true; break;
            case "collider off": collider.Enabled = false; break;
            case "body off": body.Enabled = false; break;
        }
        HandOut(o, new Vector3(0f, 2f, 0f));
        Steps(10);
        bool seen = Physics.Raycast(new Vector3(0f, 2f, -5f), Vector3.UnitZ, out var hit, 10f);
        switch (change)
        {
            case "size":
                Assert.True(seen);
                Assert.Equal(4f, hit.Distance, 2); // the 2 m box
                break;
            case "kinematic":
                Assert.Equal(2f, o.Placement.Position.Y); // held where it was put
                Assert.True(seen);
                break;
            case "collider off":
                Assert.False(seen);
                Assert.False(collider.IsInWorld);
                Assert.True(o.Placement.Position.Y < 2f); // the body still falls
                break;
            case "body off":
                Assert.True(seen); // the collider is static in the world now
                // With its body disabled the collider belongs to no body, so nothing makes it fall
                // and it keeps its exact height.
                Assert.Null(collider.AttachedBody);
                Assert.Equal(2f, o.Placement.Position.Y);
                break;
        }
    }

    [Fact]
    public void A_body_whose_child_collider_stays_off_comes_back_without_it()
    {
        var root = new SceneObject("Grenade");
        root.Placement.Position = new Vector3(0f, 2f, 0f);
        var pin = new SceneObject("Pin", root);
        pin.Placement.LocalPosition = new Vector3(0f, 0.5f, 0f);
        pin.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        root.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        root.AddComponent<RigidBody>(r => r.UseGravity = false);
        Steps(2);
        root.SetActive(false);
        // Switched off while the root is already inactive, so the body has to notice on its return
        // that one of its shapes is no longer wanted.
        pin.SetActive(false);
        HandOut(root, new Vector3(0f, 2f, 0f));
        Steps(2);
        // The root sphere reaches only up to y = 2.3, so a ray at 2.5 can meet nothing but the
        // pin. Gravity is off to keep both heights fixed.
        Assert.False(Physics.Raycast(new Vector3(0f, 2.5f, -5f), Vector3.UnitZ, 10f)); // the pin is not there
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, -5f), Vector3.UnitZ, 10f));
        pin.SetActive(true);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 2.5f, -5f), Vector3.UnitZ, out var hit, 10f));
        // The pin must rejoin the root's body; as a separate static collider it would be hit as
        // well, but with a different Body.
        Assert.Same(root.GetComponent<RigidBody>(), hit.Body);
    }

    [Fact]
    public void Destroying_an_inactive_body_lets_its_physics_go()
    {
        var o = Pellet("Casing", new Vector3(0f, 2f, 0f));
        Steps(2);
        // Taken while the body is active. Being inactive keeps the body in this count, so the drop
        // by one comes from the destruction.
        int bodies = World.Jitter.RigidBodies.Count;
        o.SetActive(false);
        SceneObject.Destroy(o);
        Steps(2);
        Assert.Equal(bodies - 1, World.Jitter.RigidBodies.Count);
    }

    [Fact]
    public void Handing_a_kept_body_out_again_allocates_nothing()
    {
        Ground();
        var pool = new List<SceneObject>();
        for (int i = 0; i < 8; i++) pool.Add(Pellet("Casing" + i, new Vector3(i, 1f, 0f)));
        void Cycle()
        {
            foreach (var o in pool) o.SetActive(false);
            Steps(1);
            for (int i = 0; i < pool.Count; i++)
            {
                HandOut(pool[i], new Vector3(i, 0.5f, 2f));
                pool[i].GetComponent<RigidBody>()!.AddForce(Vector3.UnitX, ForceMode.Impulse);
            }
            Steps(1);
        }
        for (int i = 0; i < 5; i++) Cycle(); // lists grow to size first
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only switching and placing are measured, with no step or force in between. Looping over
        // a List with foreach uses a struct enumerator, so the loops themselves add no bytes to
        // this thread's count.
        foreach (var o in pool) o.SetActive(false);
        foreach (var o in pool) HandOut(o, new Vector3(0f, 0.5f, 4f));
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_is_found_where_it_is_put_without_being_built_again()
    {
        var charge = Ball("Charge", new Vector3(0f, 0.5f, 0f), radius: 0.25f);
        var collider = charge.GetComponent<SphereCollider>()!;
        Steps(1);
        var binding = collider.Binding;
        // Called directly and never turned into a delegate, so using it inside the measured
        // stretch allocates nothing of its own. The position is written while the charge is off,
        // the reverse of HandOut's order.
        void OutAndBack(Vector3 at)
        {
            charge.SetActive(false);
            charge.Placement.Position = at;
            charge.SetActive(true);
        }
        for (int i = 0; i < 3; i++) OutAndBack(new Vector3(i, 0.5f, 0f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        OutAndBack(new Vector3(0f, 0.5f, 6f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(binding, collider.Binding);
        charge.SetActive(false);
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0.5f, 6f), 0.1f));
        charge.SetActive(true);
        // No step runs between switching on and this ray, so queries must see the collider at
        // once. The sphere's centre is 6 m away and its radius 0.25 m, hence a hit at 5.75 m.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(charge, hit.Object);
        Assert.Equal(5.75f, hit.Distance, 3);
        // After all the rounds the collider is registered once; a return that added it again would
        // raise this count.
        Assert.Equal(1, World.StaticColliderCount);
        Steps(5);
        Assert.Equal(new Vector3(0f, 0.5f, 6f), charge.Placement.Position);
    }
}
