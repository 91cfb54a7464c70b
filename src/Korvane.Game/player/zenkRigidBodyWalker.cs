using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// Walks the player's capsule body: the move stick moves relative to the view's yaw,
/// "Jump" from the ground. Velocity is set directly on the body each physics step so walking
/// feels firm, while gravity and collisions stay the physics engine's.
/// </summary>
[RunOrder(PlayerFrameOrder.Walker)]
public class zenkRigidBodyWalker : Component
{
    public float walkSpeed = 4.2f;
    public float sprintSpeed = 6.8f;
    public float jumpSpeed = 4.6f;
    public float acceleration = 40f;

    /// <summary>This step's move input (x right, y forward), each −1..1.</summary>
    public float inputX, inputY;
    public bool grounded;
    public bool moving;
    public bool jumping;

    public SmoothMouseLook? look;

    private RigidBody? body;
    private CapsuleCollider? capsule;
    private bool jumpQueued;

    // Everything solid except the player's own layers.
    private static readonly int GroundMask = LayerMask.AllBut(11) & LayerMask.AllBut(8) & LayerMask.AllBut(20);

    public InputControl? InputComponent;

    protected override void OnStart()
    {
        InputComponent = GetComponent<InputControl>();
        body = GetComponent<RigidBody>();
        capsule = GetComponent<CapsuleCollider>();
        look ??= SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
    }

    protected override void OnFrame()
    {
        bool inControl = InputComponent && !PlayerPref.IsGameOver;
        inputX = inControl ? InputComponent!.moveX : 0f;
        inputY = inControl ? InputComponent!.moveY : 0f;
        if (inControl && InputComponent!.jumpPress) jumpQueued = true;
    }

    /// <summary>Jumps at the next physics step if the player stands on the ground (the on-screen jump button).</summary>
    public void Jump()
    {
        if (!PlayerPref.IsGameOver) jumpQueued = true;
    }

    protected override void OnPhysicsStep()
    {
        if (body is null) return;
        float half = capsule is null ? 0.9f : capsule.Height * 0.5f;
        var origin = Object.Placement.Position;
        grounded = Physics.Raycast(origin, -Vector3.UnitY, half + 0.12f, GroundMask, QueryTriggers.Ignore);

        var forward = look ? look!.FlatForward : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var wish = right * inputX + forward * inputY;
        float amount = MathF.Min(1f, wish.Length());
        moving = amount > 0.05f;
        var direction = moving ? Vector3.Normalize(wish) : Vector3.Zero;
        float speed = amount > 0.95f ? sprintSpeed : walkSpeed * amount / 0.95f;

        var velocity = body.Velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var target = direction * speed;
        float step = (grounded ? acceleration : acceleration * 0.25f) * Clock.Delta;
        flat = MathX.MoveTowards(flat, target, step);
        velocity.X = flat.X;
        velocity.Z = flat.Z;
        jumping = !grounded;
        if (jumpQueued && grounded)
        {
            velocity.Y = jumpSpeed;
            jumping = true;
        }
        jumpQueued = false;
        body.Velocity = velocity;
    }
}
