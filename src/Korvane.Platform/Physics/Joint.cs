using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/>, or to a fixed point of the world
/// when there is none. Anchors are in the local space of their objects (the connected anchor is a world
/// point without a connected body). The joint acts while both bodies are in the world.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;
    private bool needsAutoAnchor = true;
    private bool dirty = true;
    private bool warnedNoBody;

    private PhysicsWorld? world;
    private BodyBinding? ownBinding;
    private BodyBinding? connectedBinding;
    private bool setUp;
    private bool ignoringBodies;

    private protected Joint() { }

    /// <summary>The other body; none ties this one to the world at <see cref="ConnectedAnchor"/>.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            needsAutoAnchor = true;
            dirty = true;
        }
    }

    /// <summary>The joint point on this object, in its local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; needsAutoAnchor |= autoConfigure; dirty = true; }
    }

    /// <summary>The joint point on the connected body's object (local), or in the world without one.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; dirty = true; }
    }

    /// <summary>
    /// When set (the default), the connected anchor is taken from where this anchor is when the joint is
    /// set up or its connected body changes, so the bodies are held as they are.
    /// </summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; needsAutoAnchor = value; dirty = true; }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; dirty = true; }
    }

    /// <summary>The rigid body this joint is on.</summary>
    public RigidBody? Body => GetComponent<RigidBody>();

    public Vector3 WorldAnchor => Placement.TransformPoint(anchor);

    public Vector3 WorldConnectedAnchor =>
        connectedBody is not null ? connectedBody.Placement.TransformPoint(connectedAnchor) : connectedAnchor;

    /// <summary>Asks for the joint to be set up again at the next step (after changing its limits).</summary>
    private protected void Changed() => dirty = true;

    protected override void OnEnabled()
    {
        world = PhysicsWorld.For(Object.Engine);
        world?.AddJoint(this);
        dirty = true;
    }

    protected override void OnDisabled() => world?.RemoveJoint(this);

    internal void StepJoint(PhysicsWorld w, float dt)
    {
        var own = GetComponent<RigidBody>()?.Binding;
        var other = connectedBody?.Binding;
        if (own is null)
        {
            if (!warnedNoBody) Log.Warn($"{GetType().Name} on '{Object.Name}' needs a rigid body on the same object; it does nothing.");
            warnedNoBody = true;
        }
        bool ready = own is not null && (connectedBody is null || other is not null) && other != own;
        if (!ready)
        {
            if (setUp) TearDown(w);
            return;
        }
        warnedNoBody = false;
        if (dirty || !setUp || own != ownBinding || other != connectedBinding || !ConstraintsValid())
        {
            TearDown(w);
            SetUp(w, own!, other);
        }
        Act(own!, other, dt);
    }

    private void SetUp(PhysicsWorld w, BodyBinding own, BodyBinding? other)
    {
        var worldAnchor = WorldAnchor;
        if (autoConfigure && needsAutoAnchor)
        {
            connectedAnchor = connectedBody is not null ? connectedBody.Placement.InverseTransformPoint(worldAnchor) : worldAnchor;
            needsAutoAnchor = false;
        }
        ownBinding = own;
        connectedBinding = other;
        if (!enableCollision && other is not null)
        {
            w.IgnoreBodies(own, other);
            ignoringBodies = true;
        }
        CreateConstraints(w, own, other, worldAnchor, WorldConnectedAnchor);
        setUp = true;
        dirty = false;
    }

    internal void TearDown(PhysicsWorld w)
    {
        if (setUp) RemoveConstraints(w);
        if (ignoringBodies && ownBinding is not null && connectedBinding is not null)
            w.StopIgnoringBodies(ownBinding, connectedBinding);
        ignoringBodies = false;
        setUp = false;
        ownBinding = connectedBinding = null;
    }

    /// <summary>The world went away; its constraints went with it.</summary>
    internal void Forget()
    {
        setUp = false;
        ignoringBodies = false;
        ownBinding = connectedBinding = null;
        world = null;
    }

    private protected virtual void CreateConstraints(PhysicsWorld w, BodyBinding own, BodyBinding? other, Vector3 worldAnchor, Vector3 worldConnectedAnchor) { }

    private protected virtual void RemoveConstraints(PhysicsWorld w) { }

    private protected virtual bool ConstraintsValid() => true;

    /// <summary>Work done before every step while set up (the spring's pull).</summary>
    private protected virtual void Act(BodyBinding own, BodyBinding? other, float dt) { }
}
