/*
 * Carries scene placements into a Jitter2 world and the solved poses back out. Colliders, bodies
 * and joints register here; a collider rides on the binding of the nearest rigid body at or above
 * its object, or gets a static binding of its own, and Rebuild turns a binding's colliders into
 * Jitter2 shapes. On the engine's PhysicsStep phase, StepOnce syncs moved placements and pending
 * forces in, filters contacts, steps, writes poses back and then dispatches events. SyncedVersion
 * on each binding separates a move made by game code from a pose the step wrote itself. One live
 * world is held in a static field, and Dispose releases its components.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// The physics of the running engine: a Jitter2 world stepped once per engine physics step
/// (single-threaded, so runs repeat exactly), kept in step with the scene's placements, with the
/// trigger and contact callbacks and the scene queries. Made on first use; <see cref="Current"/>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Set by For and cleared by Dispose, so it holds at most the one world that is live.
    /// </summary>
    private static PhysicsWorld? current;

    /// <summary>A kinematic move longer than this in one step is a jump, not a push.</summary>
    internal const float TeleportDistance = 2f;

    private readonly JWorld jitter;
    /// <summary>
    /// The delegate given to Hook, kept so that Dispose can hand the same one to Unhook.
    /// </summary>
    private readonly Action stepHook;
    private readonly CollisionFilter filter = new();
    /// <summary>
    /// Finds the collider behind a Jitter2 shape id. AddToBody fills it and DropShapes empties it;
    /// contact keys hold only shape ids, so a contact whose id is missing here is passed over by
    /// filtering and materials.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Bindings that have a RigidBody component, kinematic and simulated alike. StepOnce sorts them
    /// parents first before it uses them.
    /// </summary>
    private readonly List<BodyBinding> bodies = new();
    /// <summary>
    /// One binding per collider that has no rigid body above it, which is why the code reads
    /// Colliders[0] on these without a count check.
    /// </summary>
    private readonly List<BodyBinding> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Joint> joints = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>
    /// Hands shapes from a collider's AddShapes to AddToBody, which clears it. Clear it before each
    /// AddShapes call, or shapes of the previous collider would be added again.
    /// </summary>
    private readonly List<RigidBodyShape> scratchShapes = new();
    /// <summary>
    /// Static colliders that SyncStatics found under a rigid body. They are moved after its loop,
    /// because Detach takes entries out of the list being walked.
    /// </summary>
    private readonly List<Collider> reattach = new();
    private readonly List<ArbiterKey> doomedContacts = new();
    /// <summary>
    /// Depth decides, and the id breaks ties, so the order does not depend on the unstable
    /// List.Sort. Bindings of (depth 1, id 7), (0, 9) and (1, 3) sort to ids 9, 3, 7.
    /// </summary>
    private static readonly Comparison<BodyBinding> ParentsFirst = (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);

    /// <summary>
    /// Starts at 1 because a collider id of 0 means that none was handed out yet.
    /// </summary>
    private int nextColliderId = 1;
    private int nextBindingId = 1;
    /// <summary>
    /// Set when a body is added or its depth changes; the sort waits for the next step, so many
    /// changes cost one sort.
    /// </summary>
    private bool bodiesUnsorted;
    /// <summary>
    /// Set when a pair may have become forbidden. Lifting a ban does not set it, as there is then
    /// no contact to drop.
    /// </summary>
    private bool contactsNeedFiltering;
    /// <summary>
    /// Starts at −1 so that a change count of zero or more at the first step reads as a change and
    /// the layers are checked.
    /// </summary>
    private int seenLayerChanges = -1;
    private bool layersMayHaveChanged;
    private bool disposed;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = filter,
        };
        jitter.DynamicTree.Filter = CollisionFilter.MayTouch;
        stepHook = Step;
        engine.Hook(FramePhase.PhysicsStep, stepHook);
        sweepAccept = AcceptProxy;
        sweepFirst = KeepSweepHit;
    }

    /// <summary>The physics of the running engine, made on first use; none when no engine runs.</summary>
    public static PhysicsWorld? Current => Engine.Current is { } e ? For(e) : null;

    /// <summary>The physics of <paramref name="engine"/> if it is the running one; none otherwise.</summary>
    public static PhysicsWorld? For(Engine engine)
    {
        // A live world is returned before the running engine is looked at, so it is still found
        // after its engine stops being the current one. Only making a new world needs the running
        // engine.
        if (current is { disposed: false } w && w.Engine == engine) return w;
        if (engine != Engine.Current) return null;
        // Unhooks the old world from its engine and frees its components before the new one takes
        // its place.
        current?.Dispose();
        current = new PhysicsWorld(engine);
        return current;
    }

    /// <summary>The world of this engine if one was made.</summary>
    internal static PhysicsWorld? Existing(Engine engine) =>
        current is { disposed: false } w && w.Engine == engine ? w : null;

    public Engine Engine { get; }

    /// <summary>Acceleration of gravity, (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set
        {
            // One test covers all three components, since NaN or infinity in any of them makes the
            // sum non-finite. Finite values whose sum overflows, such as 3e38 + 3e38, are refused
            // as well.
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                Log.Warn($"Physics: gravity {value} is not usable; kept {Gravity}.");
                return;
            }
            jitter.Gravity = value;
        }
    }

    /// <summary>Whether queries report triggers when they leave it to this setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// How long the last physics step took: bringing the bodies up to their objects, Jitter2's solve,
    /// writing the poses back, and the trigger and contact callbacks. Nothing else of the frame.
    /// </summary>
    public TimeSpan LastStepTime { get; private set; }

    /// <summary>The time of every physics step so far, added up (see <see cref="LastStepTime"/>).</summary>
    public TimeSpan StepTimeTotal { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Colliders without a rigid body.</summary>
    public int StaticColliderCount => statics.Count;

    public bool IsDisposed => disposed;

    internal JWorld Jitter => jitter;
    internal CollisionFilter Filter => filter;

    // ===================================================================== layers and pairs

    public void IgnoreLayers(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            Log.Warn($"Physics: layers {layerA} and {layerB} must both be 0–31; the layer matrix was not changed.");
            return;
        }
        // Setting a pair to what it already is leaves the contacts alone, so repeated calls do not
        // cause a filtering pass.
        if (filter.LayersIgnored(layerA, layerB) == ignore) return;
        filter.IgnoreLayers(layerA, layerB, ignore);
        if (ignore) contactsNeedFiltering = true;
    }

    /// <summary>
    /// Layers outside 0–31 read as not ignored, without a warning.
    /// </summary>
    public bool AreLayersIgnored(int layerA, int layerB) =>
        layerA is >= 0 and < 32 && layerB is >= 0 and < 32 && filter.LayersIgnored(layerA, layerB);

    /// <summary>Stops (or restarts) contacts and trigger reports between two colliders, until one is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || a == b)
        {
            Log.Warn("Physics: IgnoreCollision needs two different colliders.");
            return;
        }
        // IdOf hands out ids here if needed, so a pair can be set before either collider has
        // joined the world.
        if (filter.IgnoreColliders(IdOf(a), IdOf(b), ignore) && ignore) contactsNeedFiltering = true;
    }

    /// <summary>
    /// Asking does not hand out ids: a collider with id 0 was never named in a pair, so the answer
    /// is false.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.Id != 0 && b.Id != 0 && filter.CollidersIgnored(a.Id, b.Id);

    /// <summary>Joined bodies that should not collide (counted, as several joints may join the same two).</summary>
    internal void IgnoreBodies(BodyBinding a, BodyBinding b)
    {
        filter.IgnoreBodies(a.Id, b.Id);
        contactsNeedFiltering = true;
    }

    internal void StopIgnoringBodies(BodyBinding a, BodyBinding b) => filter.StopIgnoringBodies(a.Id, b.Id);

    /// <summary>
    /// The id stays on the collider when it leaves the world, so its ignored pairs still hold when
    /// it returns; ForgetCollider is what ends them.
    /// </summary>
    private int IdOf(Collider c)
    {
        if (c.Id == 0) c.Id = nextColliderId++;
        return c.Id;
    }

    // ===================================================================== colliders

    internal void AddCollider(Collider c)
    {
        // A collider comes in by one of three ways: it takes up its parked static body, it rejoins
        // a rigid body that kept its shapes, or it is attached afresh.
        if (disposed || c.World == this) return;
        c.World = this;
        IdOf(c);
        if (c.IsTrigger) triggers.Add(c);
        // RemoveCollider leaves the binding in place when it parks, so a binding of this world
        // means the shapes need not be built again.
        if (c.Binding is { } kept && kept.World == this)
        {
            if (kept.IsStatic)
            {
                UnparkStatic(c, kept);
                return;
            }
            // Back on a body that was kept while the object was inactive: its shapes come back with the body.
            if (kept.Parked) rejoined.Add(c);
            return;
        }
        // Any binding still here belongs to another world and cannot be reused.
        c.Binding = null;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        EndPairsOf(c);
        triggers.Remove(c);
        // Both orders of removal are covered: Parked is true if the body left before its
        // colliders, and GoingToPark tells of a body that has yet to leave.
        if (c.Binding is { } b && (b.Parked || b.Component is { } rb && GoingToPark(rb)))
        {
            // Its body is being parked with the object: the collider keeps its shapes on it.
            c.World = null;
            return;
        }
        // Parking is for an object that went inactive. A collider that was destroyed, or switched
        // off on an active object, falls through to Detach and loses its static body.
        if (c.Binding is { IsStatic: true } own && !c.IsDestroyed && !c.Object.ActiveInHierarchy)
        {
            ParkStatic(c, own);
            c.World = null;
            return;
        }
        Detach(c);
        c.World = null;
    }

    internal void ForgetCollider(Collider c)
    {
        // Ends the ignored pairs that name this id.
        if (c.Id != 0) filter.ForgetCollider(c.Id);
        // A collider still in a world is left alone, as RemoveCollider must come first. One that
        // is out of the world and yet bound was left on its body by parking.
        if (c.World is null && c.Binding is { } b && b.World == this)
        {
            // Destroyed while parked on a body (or waiting to rejoin one).
            DropShapes(c);
            c.Binding = null;
            b.Colliders.Remove(c);
            // A static body exists for its one collider, so it goes too. A parked rigid body is
            // only marked stale, while one that is back in the world is rebuilt at once without
            // this collider.
            if (b.IsStatic)
            {
                parked.Remove(b);
                jitter.Remove(b.Body);
            }
            else if (b.Parked) b.Stale = true;
            else Rebuild(b);
        }
    }

    /// <summary>A value that shapes the collider changed: rebuild what it rides on.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.World != this) return;
        // IsTrigger may have been switched, so membership of the trigger list is brought in line
        // with it before the shapes are rebuilt.
        bool listed = triggers.Contains(c);
        if (c.IsTrigger && !listed) triggers.Add(c);
        else if (!c.IsTrigger && listed) triggers.Remove(c);
        // A parked body is marked stale instead of being rebuilt while it is out of use.
        if (c.Binding is { Parked: true } kept) kept.Stale = true;
        else if (c.Binding is { } b) Rebuild(b);
    }

    /// <summary>
    /// Puts the collider on the nearest bound rigid body, or makes a static body for it. It must
    /// have no binding yet, since an old one would be overwritten without its shapes being dropped.
    /// </summary>
    private void Attach(Collider c)
    {
        if (FindBody(c)?.Binding is { } b)
        {
            b.Colliders.Add(c);
            c.Binding = b;
            Rebuild(b);
            return;
        }
        var body = jitter.CreateRigidBody();
        var binding = new BodyBinding(this, c.Object, null, body, nextBindingId++);
        body.MotionType = MotionType.Static;
        // The collider has to be listed before Rebuild, which reads Colliders[0] for a static
        // binding.
        binding.Colliders.Add(c);
        c.Binding = binding;
        statics.Add(binding);
        Rebuild(binding);
    }

    /// <summary>
    /// Undoes Attach. On a rigid body the remaining colliders are rebuilt, which also works out the
    /// mass spread and centre of mass anew.
    /// </summary>
    private void Detach(Collider c)
    {
        var b = c.Binding;
        if (b is null) return;
        DropShapes(c);
        c.Binding = null;
        b.Colliders.Remove(c);
        if (b.IsStatic)
        {
            statics.Remove(b);
            jitter.Remove(b.Body);
        }
        else Rebuild(b);
    }

    /// <summary>
    /// Only forgets who owns the shapes; they stay on the Jitter2 body until RemoveShapesOf or the
    /// removal of the body takes them off.
    /// </summary>
    private void DropShapes(Collider c)
    {
        foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static RigidBody? FindBody(Collider c)
    {
        // Starts at the collider's own object. A RigidBody without a binding is not in the world
        // and is passed over, so its colliders fall to the next body up.
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Binding: not null } rb) return rb;
        }
        return null;
    }

    // ===================================================================== bodies

    internal void AddBody(RigidBody rb)
    {
        // A body that is already bound is left as it is, so a second call does nothing.
        if (disposed || rb.Binding is not null) return;
        // A binding parked in this world is taken up again instead of being built anew; one from
        // another world is dropped below.
        if (rb.Parked is { } kept && kept.World == this)
        {
            Unpark(rb, kept);
            return;
        }
        rb.Parked = null;
        var body = jitter.CreateRigidBody();
        var b = new BodyBinding(this, rb.Object, rb, body, nextBindingId++) { Depth = DepthOf(rb.Object) };
        // Must be set before the colliders are gathered, because FindBody sees only bodies that
        // have a binding.
        rb.Binding = b;
        bodies.Add(b);
        bodiesUnsorted = true;

        // Colliders already in the world on this object or below now ride on this body.
        scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            // Skips colliders outside this world, those already here, and those nearer to another
            // body: with a second bound body on a child object, the colliders below that child
            // stay with it.
            if (c.World != this || c.Binding == b || FindBody(c) != rb) continue;
            // Takes the collider off its former binding, which removes a static body or rebuilds
            // the rigid body further up.
            Detach(c);
            b.Colliders.Add(c);
            c.Binding = b;
        }
        scratchColliders.Clear();
        // One rebuild after all colliders have moved over; it also sets the motion type, so the
        // stored velocities come after it.
        Rebuild(b);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.Binding;
        if (b is null) return;
        // When the object itself is going inactive, the body and its shapes are kept for its
        // return.
        if (GoingToPark(rb))
        {
            Park(rb, b);
            return;
        }
        // Cleared before the riders are attached again, so that FindBody no longer returns this
        // body.
        rb.Binding = null;
        bodies.Remove(b);
        // A copy, because the binding's own list is emptied before the riders are handed on.
        var riders = b.Colliders.ToArray();
        foreach (var c in riders)
        {
            DropShapes(c);
            c.Binding = null;
        }
        b.Colliders.Clear();
        jitter.Remove(b.Body);
        // Riders that stay in the world move to the next body up, or become static.
        foreach (var c in riders)
            if (c.World == this && c.IsActiveAndEnabled) Attach(c);
    }

    /// <summary>Mass, kinematic switch or centre of mass changed.</summary>
    internal void BodyChanged(RigidBody rb)
    {
        // A body without a binding needs nothing now, since AddBody rebuilds with the values of
        // that time.
        if (rb.Binding is { } b) Rebuild(b);
    }

    /// <summary>
    /// A root object has depth 0 and its child 1. The sort uses this so that WriteBack places a
    /// parent before the bodies below it.
    /// </summary>
    private static int DepthOf(SceneObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>
    /// Signs are dropped, so a mirrored object with scale (−2, 1, 1) gets the same shapes as one
    /// with (2, 1, 1).
    /// </summary>
    private static Vector3 ScaleOf(SceneObject o) => Vector3.Abs(o.Placement.LossyScale);

    // ===================================================================== shapes

    /// <summary>Builds the Jitter2 shapes, mass and pose of a binding from its colliders.</summary>
    internal void Rebuild(BodyBinding b)
    {
        var body = b.Body;
        // Ownership is dropped through each collider's own shape list, and only then are the
        // shapes taken off the body.
        foreach (var c in b.Colliders) DropShapes(c);
        if (body.Shapes.Count > 0) RemoveShapesOf(body);
        var placement = b.Object.Placement;
        var position = placement.Position;
        var rotation = placement.Rotation;
        if (!UsablePose(b, position, rotation))
        {
            position = b.Body.Position;
            rotation = b.Body.Orientation;
        }
        if (b.IsStatic) RebuildStatic(b, position, rotation);
        else RebuildBody(b, position, rotation);
        // Records the placement just used, so the next step does not take it for a move.
        b.SyncedVersion = placement.Version;
        if (b.Colliders.Count > 0)
        {
            // The body takes the first collider's material. ApplyMaterials sets the values per
            // contact, but it runs before the solve, so a contact first made during a step starts
            // from these.
            var material = b.Colliders[0].Material;
            body.Friction = material.DynamicFriction;
            body.Restitution = material.Bounciness;
        }
    }

    private void RebuildStatic(BodyBinding b, Vector3 position, Quaternion rotation)
    {
        var c = b.Colliders[0];
        var scale = ScaleOf(c.Object);
        // Compared by SyncStatics and SyncTransforms, where a different scale means new shapes
        // instead of a plain move.
        c.BuiltScale = scale;
        // The body sits on the primitive itself, so the common case needs no transformed shape.
        c.PrimitivePose(scale, out var centre, out var turn);
        // The body is placed at the primitive's centre and turn, so the shapes are shifted by the
        // inverse to end up in the same place. With a centre of (0, 1, 0) and no turn, the body
        // sits 1 higher and the shape offset is (0, −1, 0), which cancel.
        var inverse = Quaternion.Inverse(turn);
        scratchShapes.Clear();
        c.AddShapes(scratchShapes, scale, Vector3.Transform(-centre, inverse), inverse);
        var body = b.Body;
        body.Position = position + Vector3.Transform(centre, rotation);
        body.Orientation = Quaternion.Normalize(rotation * turn);
        AddToBody(b, c);
    }

    private void RebuildBody(BodyBinding b, Vector3 position, Quaternion rotation)
    {
        var rb = b.Component!;
        var body = b.Body;
        // Read from the component at each rebuild, which is how a change of the kinematic switch
        // reaches Jitter2.
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        b.ApplyFreeze();
        b.ApplySleep();
        b.BuiltScale = ScaleOf(b.Object);
        int depth = DepthOf(b.Object);
        // Reparenting can change the depth, and then the list has to be sorted again before the
        // next step.
        if (depth != b.Depth) { b.Depth = depth; bodiesUnsorted = true; }

        // Where each collider sits on the body, and the centre of mass of the solid ones.
        var inverse = Quaternion.Inverse(rotation);
        // Sums centre times volume over the solid shapes. Volumes 1 at x = 0 and 3 at x = 4 give
        // 12 / 4 = 3 as the centre.
        var weighted = Vector3.Zero;
        float volume = 0f;
        b.HasChildColliders = false;
        foreach (var c in b.Colliders)
        {
            c.BuiltScale = ScaleOf(c.Object);
            // A collider on the body's own object gets the exact identity, free of the rounding
            // that the inverse rotation would bring.
            if (c.Object == b.Object)
            {
                c.BuiltRelativePosition = Vector3.Zero;
                c.BuiltRelativeRotation = Quaternion.Identity;
            }
            else
            {
                var p = c.Object.Placement;
                // The collider's pose in the body object's frame. ChildCollidersMoved works out
                // the same values later and compares them with these.
                c.BuiltRelativePosition = Vector3.Transform(p.Position - position, inverse);
                c.BuiltRelativeRotation = Quaternion.Normalize(inverse * p.Rotation);
                b.HasChildColliders = true;
            }
            // Colliders without mass do not move the centre, and an explicit centre makes the
            // measuring needless; the relative pose above is still needed in both cases.
            if (rb.HasExplicitCenterOfMass || !c.HasMass) continue;
            scratchShapes.Clear();
            // These shapes are built only to be measured around the object's origin. The ones that
            // go on the body are built again below, once the centre is known.
            c.AddShapes(scratchShapes, c.BuiltScale, c.BuiltRelativePosition, c.BuiltRelativeRotation);
            foreach (var s in scratchShapes)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                weighted += (Vector3)com * m;
                volume += m;
            }
        }
        // An explicit centre wins, then the volume average; with practically no solid volume the
        // object's origin is used, which avoids a division by zero.
        var centre = rb.HasExplicitCenterOfMass ? rb.ExplicitCenterOfMass : volume > 1e-12f ? weighted / volume : Vector3.Zero;
        b.CenterOfMass = centre;

        // The shapes around the centre of mass, which is where Jitter2 keeps the body.
        foreach (var c in b.Colliders)
        {
            // Mesh colliders give shapes on kinematic bodies only. On a simulated body they add
            // neither contacts nor mass.
            if (c is MeshCollider mesh && !rb.IsKinematic)
            {
                mesh.WarnOnSimulatedBody();
                continue;
            }
            scratchShapes.Clear();
            // Shifted by minus the centre, so the body's origin is its centre of mass. Code that
            // turns a body position into an object position has to undo this shift.
            c.AddShapes(scratchShapes, c.BuiltScale, c.BuiltRelativePosition - centre, c.BuiltRelativeRotation);
            AddToBody(b, c);
        }
        // Runs after the shapes are on the body, as it sums the inertia over each collider's
        // Shapes.
        SetMass(b, rb);

        JVector target = position + Vector3.Transform(centre, rotation);
        // The limit is a squared length, so differences up to 0.00001 units leave the body's
        // position untouched.
        if ((body.Position - target).LengthSquared() > 1e-10f) body.Position = target;
        JQuaternion q = rotation;
        // The absolute value is taken because q and −q are the same rotation.
        if (MathF.Abs(JQuaternion.Dot(in q, body.Orientation)) < 1f - 1e-7f) body.Orientation = q;
    }

    /// <summary>Takes every shape off a Jitter2 body one by one (its bulk call allocates a set each time).</summary>
    private static void RemoveShapesOf(Jitter2.Dynamics.RigidBody body)
    {
        var shapes = body.Shapes;
        // Goes backwards so that a removal does not shift the entries still to come. Preserve
        // skips the mass update on each removal; SetMass sets the mass of a rigid body afterwards.
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Expects the collider's shapes in scratchShapes and leaves it empty.
    /// </summary>
    private void AddToBody(BodyBinding b, Collider c)
    {
        // The layer that NoticeLayer compares against from now on.
        c.BuiltLayer = c.Object.Layer;
        foreach (var s in scratchShapes)
        {
            // A shape that Jitter2 refuses is logged and left out, and the other shapes are still
            // added. It is recorded as owned only once the body has accepted it.
            try
            {
                b.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
                shapeOwners[s.ShapeId] = c;
            }
            catch (Exception e)
            {
                Log.Warn($"{c.GetType().Name} on '{c.Object.Name}': a shape could not be added ({e.Message}).");
            }
        }
        scratchShapes.Clear();
    }

    /// <summary>
    /// Adds up the inertia of the solid shapes and scales it to the body's mass. Trigger or not, it
    /// is HasMass that decides which colliders count.
    /// </summary>
    private static void SetMass(BodyBinding b, RigidBody rb)
    {
        float mass = rb.Mass;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float volume = 0f;
        foreach (var c in b.Colliders)
        {
            if (!c.HasMass) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var inertia, out _, out float m);
                sum += inertia;
                volume += m;
            }
        }
        // Colliders give the shape of the inertia; the body's mass gives its size.
        var fallback = JSymmetricMatrix.CreateScale(mass * 0.4f, mass * 0.4f, mass * 0.4f);
        // The shapes are measured as mass equal to volume, so mass / volume rescales them: a mass
        // of 10 over a volume of 2 multiplies the summed inertia by 5.
        var tensor = volume > 1e-12f ? sum * (mass / volume) : fallback;
        try
        {
            b.Body.SetMassInertia(in tensor, mass);
        }
        catch (Exception)
        {
            b.Body.SetMassInertia(in fallback, mass);
        }
    }

    // ===================================================================== the step

    private void Step()
    {
        if (disposed) return;
        float dt = Clock.FixedStep;
        // Written as a negation so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f)) return;
        long started = Stopwatch.GetTimestamp();
        try
        {
            StepOnce(dt);
        }
        finally
        {
            // In a finally block, so a step that throws is still timed and added to the total.
            long ticks = Stopwatch.GetTimestamp() - started;
            // Multiplies before dividing to keep the fraction: 500 ticks at 1,000,000 per second
            // become 5,000 ticks of 100 ns, or 0.5 ms.
            LastStepTime = TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
            StepTimeTotal += LastStepTime;
        }
    }

    private void StepOnce(float dt)
    {
        if (bodiesUnsorted)
        {
            bodies.Sort(ParentsFirst);
            bodiesUnsorted = false;
        }
        // Parked and returning bodies are settled before the sync loops walk the lists.
        SettleParking();
        int layerChanges = Engine.Objects.LayerChanges;
        // Compares one engine-wide counter, so the layer of each collider is looked at only in
        // steps where some layer changed.
        layersMayHaveChanged = layerChanges != seenLayerChanges;
        seenLayerChanges = layerChanges;
        SyncStatics(dt);
        SyncBodies(dt);
        StepJoints(dt);
        // Comes after both syncs because NoticeLayer may set the flag there, and before the solve
        // so that forbidden contacts no longer push.
        if (contactsNeedFiltering) DropFilteredContacts();
        ApplyMaterials();

        jitter.Step(dt, multiThread: false);
        StepCount++;

        // Poses are written before the events go out, so callbacks find the objects where this
        // step left them.
        WriteBack();
        CollectEvents();
        Dispatch();
    }

    /// <summary>Static colliders whose object moved: placed there, or driven like a kinematic body while they keep moving.</summary>
    private void SyncStatics(float dt)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var b = statics[i];
            var c = b.Colliders[0];
            if (layersMayHaveChanged) NoticeLayer(c);
            var placement = c.Object.Placement;
            if (placement.Version == b.SyncedVersion)
            {
                // The object stopped moving. Without this the body would keep its last velocity
                // and glide on past its object.
                if (b.Moving)
                {
                    b.Body.Velocity = JVector.Zero;
                    b.Body.AngularVelocity = JVector.Zero;
                    b.PreVelocity = b.PreAngularVelocity = Vector3.Zero;
                    b.Moving = false;
                }
                continue;
            }
            if (FindBody(c) is not null)
            {
                reattach.Add(c); // moved under a body
                continue;
            }
            // The version is recorded all the same, so this pose is not looked at again until the
            // placement changes.
            if (!UsablePose(b, placement.Position, placement.Rotation))
            {
                b.SyncedVersion = placement.Version;
                continue;
            }
            var scale = ScaleOf(c.Object);
            // A new scale needs new shapes. Rebuild also places the body and records the version,
            // so nothing more is left to do.
            if (scale != c.BuiltScale)
            {
                Rebuild(b);
                continue;
            }
            c.PrimitivePose(scale, out var centre, out var turn);
            var rotation = placement.Rotation;
            var position = placement.Position + Vector3.Transform(centre, rotation);
            rotation = Quaternion.Normalize(rotation * turn);
            // True if the object also moved in the step before. Last moved at step 10 and now at
            // 11 counts as animated and is driven; last moved at 10 and now at 50 is a single move
            // and is just placed.
            bool animated = StepCount - b.LastMovedStep <= 1;
            b.LastMovedStep = StepCount;
            // Once driven, a collider stays kinematic here: when it stops, only its velocities are
            // zeroed, and its next move is driven as well.
            if (animated || b.Driven)
            {
                if (!b.Driven)
                {
                    b.Body.MotionType = MotionType.Kinematic;
                    b.Driven = true;
                }
                Drive(b.Body, position, rotation, dt);
                b.Moving = true;
                // Taken after Drive and before the solve, so these are the velocities and position
                // the body goes into the step with.
                b.PreVelocity = b.Body.Velocity;
                b.PreAngularVelocity = b.Body.AngularVelocity;
                b.PrePosition = b.Body.Position;
            }
            else Place(b, position, rotation);
            b.SyncedVersion = placement.Version;
        }
        if (reattach.Count == 0) return;
        foreach (var c in reattach)
        {
            // Detach removes the static body, and Attach then finds the rigid body above.
            Detach(c);
            Attach(c);
        }
        reattach.Clear();
    }

    /// <summary>Kinematic bodies follow their placement; simulated ones take teleports and forces.</summary>
    private void SyncBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Component!;
            var body = b.Body;
            var placement = b.Object.Placement;
            if (layersMayHaveChanged)
                for (int k = 0; k < b.Colliders.Count; k++) NoticeLayer(b.Colliders[k]);
            // A kinematic body reads its placement every step anyway, so it skips the version (a walk up
            // its parents, costly for a crowd's bones); a simulated one is checked only when moved.
            if ((rb.IsKinematic || placement.Version != b.SyncedVersion) && ScaleOf(b.Object) != b.BuiltScale)
                Rebuild(b);
            else if (b.HasChildColliders && ChildCollidersMoved(b))
                Rebuild(b);

            bool usable = UsablePose(b, placement.Position, placement.Rotation);
            if (rb.IsKinematic)
            {
                // A pending move wins over the placement, and a placement that is not a number
                // falls back to where the body is.
                var rotation = rb.PendingRotation ?? (usable ? placement.Rotation : body.Orientation);
                // The body's position is its centre of mass, so the rotated offset is taken off to
                // get the object's origin.
                var position = rb.PendingPosition ?? (usable ? placement.Position : (Vector3)body.Position - Vector3.Transform(b.CenterOfMass, body.Orientation));
                var target = position + Vector3.Transform(b.CenterOfMass, rotation);
                // Unchanged placement gives bit-identical targets; anything else is a move.
                bool still = b.HasTarget && target == b.TargetPosition && rotation == b.TargetRotation;
                b.HasTarget = true;
                b.TargetPosition = target;
                b.TargetRotation = rotation;
                if (!still)
                {
                    Drive(body, target, rotation, dt);
                    b.Moving = true;
                }
                else if (b.Moving)
                {
                    // Done once, in the first step without a move, so that the velocity from the
                    // last Drive does not carry the body past its target.
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    b.Moving = false;
                }
            }
            else
            {
                if (rb.PendingPosition is not null || rb.PendingRotation is not null)
                {
                    // A pending move may set only the position or only the rotation; the missing
                    // half is taken from the body's present pose.
                    var rotation = rb.PendingRotation ?? (Quaternion)body.Orientation;
                    var position = rb.PendingPosition ?? (Vector3)body.Position - Vector3.Transform(b.CenterOfMass, body.Orientation);
                    Teleport(b, position, rotation);
                }
                else if (placement.Version != b.SyncedVersion && usable)
                    Teleport(b, placement.Position, placement.Rotation); // moved by game code
                // Follows the teleport, which leaves velocities alone, so a moved body keeps its
                // speed and takes this step's forces on top.
                ApplyForces(b, rb, dt);
                UpdateDamping(b, rb, dt);
            }
            // Taken once forces and drives are in but before the solve, so these are velocities
            // that no contact of this step has altered yet.
            b.PreVelocity = body.Velocity;
            b.PreAngularVelocity = body.AngularVelocity;
            b.PrePosition = body.Position;
        }
    }

    /// <summary>A placement that is not a number is logged once and left out; the body stays where it was.</summary>
    private static bool UsablePose(BodyBinding b, Vector3 position, Quaternion rotation)
    {
        if (float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W)) return true;
        if (!b.WarnedBadPose)
            Log.Warn($"Physics: '{b.Object.Name}' has a placement that is not a number; its physics stays where it was.");
        b.WarnedBadPose = true;
        return false;
    }

    /// <summary>An object changed layer: contacts the matrix now forbids are dropped before the step.</summary>
    private void NoticeLayer(Collider c)
    {
        int layer = c.Object.Layer;
        if (layer == c.BuiltLayer) return;
        // Updated at once, so one layer change asks for one filtering pass.
        c.BuiltLayer = layer;
        contactsNeedFiltering = true;
    }

    private static bool ChildCollidersMoved(BodyBinding b)
    {
        var placement = b.Object.Placement;
        var position = placement.Position;
        // Poses are compared in the body's frame, so a body that moves with all its children
        // counts as unchanged; only a child shifted against the body calls for a rebuild.
        var inverse = Quaternion.Inverse(placement.Rotation);
        foreach (var c in b.Colliders)
        {
            if (c.Object == b.Object) continue;
            var p = c.Object.Placement;
            var relative = Vector3.Transform(p.Position - position, inverse);
            if ((relative - c.BuiltRelativePosition).LengthSquared() > 1e-10f) return true;
            var turn = inverse * p.Rotation;
            if (MathF.Abs(Quaternion.Dot(turn, c.BuiltRelativeRotation)) < 1f - 1e-8f) return true;
            if (ScaleOf(c.Object) != c.BuiltScale) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the pose of the object, not of the body, and adds the rotated centre of mass.
    /// Velocities are kept.
    /// </summary>
    private static void Teleport(BodyBinding b, Vector3 position, Quaternion rotation)
    {
        b.Body.Position = position + Vector3.Transform(b.CenterOfMass, rotation);
        b.Body.Orientation = Quaternion.Normalize(rotation);
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target in one step (or puts it there if it jumped).</summary>
    private static void Drive(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        // The position given is that of the Jitter2 body itself, so callers add the centre of mass
        // or primitive offset first.
        var delta = position - (Vector3)body.Position;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(body.Orientation));
        // Takes the short way round: W = −0.966 would read as 330°, and the negated quaternion,
        // which is the same rotation, reads as 30°.
        if (turn.W < 0f) turn = -turn;
        // Rounding can push W just past 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        // A jump of over 2 units or 90° is put in place with no velocity, so the body does not
        // sweep through others at great speed.
        if (delta.Length() > TeleportDistance || angle > MathF.PI / 2f)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // A move of 0.1 in a step of 0.02 s becomes a velocity of 5, which covers exactly that
        // distance in the step.
        body.Velocity = delta / dt;
        // The vector part of a unit quaternion is the axis times the sine of the half angle.
        // Dividing by that sine gives the axis, which is meaningless when the sine is near zero,
        // so such a turn gets no spin.
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
        body.AngularVelocity = sinHalf > 1e-6f
            ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt)
            : Vector3.Zero;
    }

    private static void ApplyForces(BodyBinding b, RigidBody rb, float dt)
    {
        var body = b.Body;
        // Forces are divided by mass and scaled by the step, accelerations only scaled, velocity
        // changes added whole. A force of 10 on a mass of 2 over 0.02 s adds 0.1.
        if (rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero || rb.PendingVelocityChange != Vector3.Zero)
            body.Velocity = (Vector3)body.Velocity + (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt + rb.PendingVelocityChange;
        if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero || rb.PendingSpinChange != Vector3.Zero)
            body.AngularVelocity = (Vector3)body.AngularVelocity
                                   + (b.ApplyInverseInertia(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt + rb.PendingSpinChange;
        // What was gathered is spent in this one step; a lasting force has to be added again for
        // each step.
        rb.PendingForce = rb.PendingTorque = rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
        rb.PendingVelocityChange = rb.PendingSpinChange = Vector3.Zero;
        ClampSpin(body, rb);
    }

    private static void ClampSpin(Jitter2.Dynamics.RigidBody body, RigidBody rb)
    {
        Vector3 spin = body.AngularVelocity;
        var clamped = rb.ClampSpin(spin);
        if (clamped != spin) body.AngularVelocity = clamped;
    }

    /// <summary>Drag as Jitter2's per-step damping: about <c>drag × dt</c> of the speed goes each step.</summary>
    private static void UpdateDamping(BodyBinding b, RigidBody rb, float dt)
    {
        // Exact comparison is enough, since the stored values are copies of the very ones
        // compared.
        if (b.DampingStep == dt && b.DampingDrag == rb.Drag && b.DampingAngularDrag == rb.AngularDrag) return;
        b.DampingStep = dt;
        b.DampingDrag = rb.Drag;
        b.DampingAngularDrag = rb.AngularDrag;
        // The division keeps the share below 1 however large the drag is: 2 at 0.02 s gives 0.04 /
        // 1.04, about 0.038, and 1000 gives 20 / 21, about 0.95, where the plain product would be
        // 20.
        b.Body.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
    }

    /// <summary>After the step: simulated bodies write their pose to their objects, parents first.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Component!;
            var placement = b.Object.Placement;
            if (rb.IsKinematic)
            {
                // A kinematic body follows its placement, so only a move asked for through the
                // component has to be written to the object.
                if (rb.PendingPosition is { } p) placement.Position = p;
                if (rb.PendingRotation is { } r) placement.Rotation = r;
            }
            else
            {
                var body = b.Body;
                Quaternion rotation = body.Orientation;
                // Undoes the centre-of-mass shift made in RebuildBody.
                var position = (Vector3)body.Position - Vector3.Transform(b.CenterOfMass, rotation);
                // Written only when different, so a body at rest does not touch its placement.
                if (position != placement.Position) placement.Position = position;
                if (rotation != placement.Rotation) placement.Rotation = rotation;
                // The solve may have raised the spin above the limit that ApplyForces kept before
                // the step.
                ClampSpin(body, rb);
            }
            // A pending pose is used up by one step, for either kind of body.
            rb.PendingPosition = null;
            rb.PendingRotation = null;
        }
        // Versions last: a parent's move changes its children's versions too. Kinematic bodies never look at theirs.
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].Component!.IsKinematic) bodies[i].SyncedVersion = bodies[i].Object.Placement.Version;
    }

    /// <summary>
    /// Moves static colliders and simulated bodies to where their objects are now, for queries made
    /// between a move and the next physics step (the step does this by itself).
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        foreach (var b in statics)
        {
            var placement = b.Object.Placement;
            if (placement.Version == b.SyncedVersion) continue;
            var c = b.Colliders[0];
            var scale = ScaleOf(c.Object);
            if (scale != c.BuiltScale)
            {
                Rebuild(b);
                continue;
            }
            c.PrimitivePose(scale, out var centre, out var turn);
            var rotation = placement.Rotation;
            Place(b, placement.Position + Vector3.Transform(centre, rotation), Quaternion.Normalize(rotation * turn));
            // With the version recorded, the next step sees no move here, so the collider is not
            // driven and does not push what it meets.
            b.SyncedVersion = placement.Version;
        }
        foreach (var b in bodies)
        {
            var placement = b.Object.Placement;
            // Kinematic bodies are left to the step, which has to see the move in order to give
            // them a velocity.
            if (b.Component!.IsKinematic || placement.Version == b.SyncedVersion) continue;
            Teleport(b, placement.Position, placement.Rotation);
            b.SyncedVersion = placement.Version;
        }
    }

    /// <summary>
    /// Unlike Teleport, takes the pose of the Jitter2 body with the primitive's offset already in
    /// it.
    /// </summary>
    private static void Place(BodyBinding b, Vector3 position, Quaternion rotation)
    {
        b.Body.Position = position;
        b.Body.Orientation = rotation;
    }

    /// <summary>Removes existing contacts that the layer matrix or pair list now forbids, waking the bodies.</summary>
    private void DropFilteredContacts()
    {
        contactsNeedFiltering = false;
        // Keys are gathered first and removed afterwards, since removing an arbiter changes the
        // contact data being walked.
        foreach (ref var cd in jitter.RawData.Contacts)
        {
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!filter.AllowsContact(a, b)) doomedContacts.Add(cd.Key);
        }
        foreach (var key in doomedContacts)
        {
            if (!jitter.GetArbiter(key.Key1, key.Key2, out var arbiter)) continue;
            // A sleeping body may have been resting on this contact and would hang in the air if
            // it were not woken.
            if (arbiter.Body1.MotionType != MotionType.Static) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType != MotionType.Static) arbiter.Body2.SetActivationState(true);
            jitter.Remove(arbiter);
        }
        doomedContacts.Clear();
    }

    /// <summary>
    /// Friction and bounce of each contact from the two colliders' materials; static friction while the
    /// surfaces hardly slide, dynamic friction once they do.
    /// </summary>
    private void ApplyMaterials()
    {
        // The loop variable is a reference into Jitter2's own contact memory, so the values set
        // here are the ones the coming solve reads.
        foreach (ref var cd in jitter.RawData.ActiveContacts)
        {
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            var ma = a.Material;
            var mb = b.Material;
            // The limit is a squared speed, so surfaces count as resting below 0.1 units per
            // second.
            bool resting = SlideSpeedSquared(ref cd) < 0.01f;
            cd.Friction = PhysicsMaterial.Combine(ma.FrictionCombine, mb.FrictionCombine,
                resting ? ma.StaticFriction : ma.DynamicFriction, resting ? mb.StaticFriction : mb.DynamicFriction);
            cd.Restitution = Math.Clamp(PhysicsMaterial.Combine(ma.BounceCombine, mb.BounceCombine, ma.Bounciness, mb.Bounciness), 0f, 1f);
        }
    }

    private static float SlideSpeedSquared(ref ContactData cd)
    {
        // Finds the sliding speed at the first contact point in use, which stands for the whole
        // contact.
        uint valid = cd.UsageMask & ContactData.MaskContactAll;
        // With no point in use the result is the largest float, so the caller picks dynamic
        // friction.
        if (valid == 0) return float.MaxValue;
        ref var k = ref (valid & 1) != 0 ? ref cd.Contact0 : ref (valid & 2) != 0 ? ref cd.Contact1 : ref (valid & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
        ref var d1 = ref cd.Body1.Data;
        ref var d2 = ref cd.Body2.Data;
        // Velocity of the touching point: that of the body plus its spin crossed with the arm from
        // its centre.
        var v1 = (Vector3)d1.Velocity + Vector3.Cross(d1.AngularVelocity, k.RelativePosition1);
        var v2 = (Vector3)d2.Velocity + Vector3.Cross(d2.AngularVelocity, k.RelativePosition2);
        var relative = v2 - v1;
        Vector3 n = k.Normal;
        // Takes out the part along the normal. A relative velocity of (3, −4, 0) on a normal of
        // (0, 1, 0) leaves (3, 0, 0), and 9 is returned.
        var slide = relative - n * Vector3.Dot(relative, n);
        return slide.LengthSquared();
    }

    // ===================================================================== joints

    internal void AddJoint(Joint joint)
    {
        if (disposed || joints.Contains(joint)) return;
        joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        // A joint that is not listed here is not torn down, so a second call does nothing.
        if (!joints.Remove(joint)) return;
        joint.TearDown(this);
    }

    private void StepJoints(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            // A joint that throws is logged and disabled, so the other joints and the step itself
            // go on.
            try { joints[i].StepJoint(this, dt); }
            catch (Exception e)
            {
                Log.Error($"{joints[i].GetType().Name} on '{joints[i].Object.Name}' failed and was switched off: {e.Message}");
                joints[i].Enabled = false;
            }
        }
    }

    // ===================================================================== helpers for components

    /// <summary>The point of the body's solid colliders nearest to <paramref name="point"/> (its centre of mass if it has none).</summary>
    internal Vector3 ClosestPointOnBody(BodyBinding b, Vector3 point)
    {
        Vector3 best = b.Body.Position;
        float bestDistance = float.MaxValue;
        foreach (var c in b.Colliders)
        {
            // Triggers are not solid, so a body with nothing but triggers gives its centre of
            // mass.
            if (c.IsTrigger) continue;
            var candidate = ClosestPoint(c, point);
            float d = Vector3.DistanceSquared(candidate, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set first, so that AddBody, AddCollider, AddJoint and Step return early from here on.
        disposed = true;
        Engine.Unhook(FramePhase.PhysicsStep, stepHook);
        foreach (var b in bodies) Release(b);
        foreach (var b in statics) Release(b);
        foreach (var b in parked) Release(b);
        parked.Clear();
        unparked.Clear();
        rejoined.Clear();
        foreach (var j in joints) j.Forget();
        bodies.Clear();
        statics.Clear();
        triggers.Clear();
        joints.Clear();
        shapeOwners.Clear();
        // Comes after the bindings are released, so no component still refers to a body of the
        // disposed world.
        jitter.Dispose();
        if (current == this) current = null;

        static void Release(BodyBinding b)
        {
            // Clears the links held by the components. RemoveBody and RemoveCollider then return
            // at their first check when called later.
            if (b.Component is { } rb) rb.Binding = rb.Parked = null;
            foreach (var c in b.Colliders)
            {
                c.Binding = null;
                c.World = null;
                c.Shapes.Clear();
            }
        }
    }
}
