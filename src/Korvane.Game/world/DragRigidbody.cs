using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Carrying loose objects: holding use for <see cref="HoldSeconds"/> on a loose body within reach
/// lifts it on a spring in front of the aim, with the weapon lowered; fire throws it, the same speed
/// whatever it weighs. Letting go, aiming, dying, the body drifting out of reach or (when set) the
/// body touching the player drops it. A short tap of use stays the ordinary use.
/// </summary>
public class DragRigidbody : Component, IContactHandler
{
    public const float HoldSeconds = 0.3f;
    /// <summary>A body further than this many reaches from the camera has been pulled or knocked away.</summary>
    public const float LostReach = 1.4f;
    /// <summary>Bodies lighter than 1 kg are thrown as if they weighed this.</summary>
    public const float LightMass = 0.5f;

    public zenkRigidBodyWalker? FPSWalkerComponent;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public Placement? mainCamTransform;
    public float spring = 75f;
    public float damper = 1f;
    public float drag = 10f;
    public float angularDrag = 5f;
    public float distance;
    public float reachDistance = 2.5f;
    public float reachDistanceAmt;
    public float throwForce = 7f;
    public bool attachToCenterOfMass;
    public SpringJoint? springJoint;
    public float oldDrag, oldAngularDrag;
    public bool dragState;
    public Vector3 dragDirRayCast, dragDirRay;
    public bool dropOnPlayerCollision;
    public int layersToDrag;

    protected override void OnStart()
    {
        FPSWalkerComponent ??= GetComponent<zenkRigidBodyWalker>();
        FPSPlayerComponent ??= GetComponent<zenkplayer>();
        InputComponent ??= GetComponent<InputControl>();
        mainCamTransform ??= Camera.Main is { } camera && camera ? camera.Placement : null;
        float height = FPSWalkerComponent?.capsule is { } capsule && capsule ? capsule.Height : 2f;
        float heightMod = FPSWalkerComponent?.playerHeightMod ?? 0f;
        reachDistanceAmt = reachDistance / (1f - heightMod / MathF.Max(0.01f, height));
    }

    protected override void OnFrame()
    {
        var player = FPSPlayerComponent;
        var input = InputComponent;
        if (player is null || input is null || mainCamTransform is null || !input.useHold) return;
        float now = Clock.Time;
        if (now < player.usePressTime + HoldSeconds || now < player.useReleaseTime + HoldSeconds) return;
        if (dragState || player.pressButtonUpState || player.zoomed || player.hitPoints < 1f) return;

        dragDirRayCast = AimDirection();
        if (!Physics.Raycast(mainCamTransform.Position, dragDirRayCast, out var hit, Reach, layersToDrag))
        {
            // Nothing in reach: this press is spent until use is let go.
            player.pressButtonUpState = true;
            player.useReleaseTime = -8f;
            return;
        }
        var body = hit.Body;
        if (body is null || !body || body.IsKinematic || player.pressButtonUpState) return;

        springJoint ??= MakeDragger();
        var dragger = springJoint.Object;
        dragger.Placement.Position = hit.Point;
        springJoint.Anchor = attachToCenterOfMass
            ? dragger.Placement.InverseTransformPoint(body.WorldCenterOfMass)
            : Vector3.Zero;
        springJoint.Spring = spring;
        springJoint.Damper = damper;
        springJoint.MaxDistance = distance;
        springJoint.ConnectedBody = body;
        StartRoutine(Carry(hit.Distance), nameof(Carry));
    }

    private float Reach => reachDistanceAmt + (FPSPlayerComponent?.CameraControlComponent?.zoomDistance ?? 0f);

    private Vector3 AimDirection()
    {
        var cameraControl = FPSPlayerComponent?.CameraControlComponent;
        bool thirdPerson = cameraControl is not null && cameraControl && cameraControl.thirdPersonActive;
        var weapon = FPSPlayerComponent?.WeaponBehaviorComponent;
        return !thirdPerson && weapon is not null && weapon.weaponLookDirection != Vector3.Zero
            ? weapon.weaponLookDirection
            : mainCamTransform!.Forward;
    }

    private SpringJoint MakeDragger()
    {
        var dragger = new SceneObject("Rigidbody dragger");
        dragger.AddComponent<RigidBody>(b => b.IsKinematic = true);
        return dragger.AddComponent<SpringJoint>();
    }

    private IEnumerator Carry(float holdDistance)
    {
        var joint = springJoint!;
        var body = joint.ConnectedBody!;
        if (!dragState)
        {
            oldDrag = body.Drag;
            oldAngularDrag = body.AngularDrag;
            dragState = true;
        }
        if (!body.UseGravity)
        {
            // Something hanging comes loose when it is taken.
            var sound = body.GetComponent<SoundSource>();
            if (sound && sound!.Enabled)
            {
                sound.Pitch = WorldLinks.ScaledPitch(0.75f);
                sound.Play();
            }
            body.UseGravity = true;
        }
        body.Drag = drag;
        body.AngularDrag = angularDrag;

        var player = FPSPlayerComponent!;
        var walker = FPSWalkerComponent;
        // At or past the hold time, as for the pick-up: a strict test here would drop what was just
        // taken on the very frame the hold came due, and spend the press.
        while (InputComponent!.useHold && Clock.Time >= player.usePressTime + HoldSeconds && joint.ConnectedBody
               && !player.zoomed && player.hitPoints > 0f)
        {
            dragDirRay = AimDirection();
            var eye = mainCamTransform!.Position;
            joint.Placement.Position = eye + dragDirRay * holdDistance;
            if (!InputComponent.firePress)
            {
                if (Vector3.Distance(body.Placement.Position, eye) >= Reach * LostReach) break;
                if (walker is not null) walker.holdingObject = true;
                yield return null;
                continue;
            }
            float mass = body.Mass >= 1f ? body.Mass : LightMass;
            body.AddForceAtPosition(dragDirRay * throwForce * mass, joint.Placement.Position, ForceMode.Impulse);
            // The press that threw does not fire the weapon as well.
            if (player.WeaponBehaviorComponent is WeaponBehavior weapon) weapon.shootStartTime = Clock.Time;
            break;
        }

        if (joint.ConnectedBody) DropObject();
        else if (walker is not null)
        {
            walker.holdingObject = false;
            walker.dropTime = Clock.Time;
        }
        dragState = false;
        player.pressButtonUpState = true;
    }

    /// <summary>Lets go of the held body, giving it back its own drag.</summary>
    public void DropObject()
    {
        if (FPSWalkerComponent is { } walker)
        {
            walker.holdingObject = false;
            walker.dropTime = Clock.Time;
        }
        if (springJoint?.ConnectedBody is { } body && body)
        {
            body.Drag = oldDrag;
            body.AngularDrag = oldAngularDrag;
        }
        if (springJoint is not null) springJoint.ConnectedBody = null;
        dragState = false;
    }

    public void ContactBegan(Contact contact) => ContactStayed(contact);

    public void ContactStayed(Contact contact)
    {
        if (dropOnPlayerCollision && dragState && contact.OtherBody is { } body && body == springJoint?.ConnectedBody)
        {
            StopRoutine(nameof(Carry));
            DropObject();
            if (FPSPlayerComponent is { } player) player.pressButtonUpState = true;
        }
    }
}
