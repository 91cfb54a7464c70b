/*
 * Takes a casing from the object pool, places it at the ejection port and pushes it away from the
 * gun. EjectShell either throws at once or starts the SpawnShell routine, and both ways end in
 * ThrowShell. There the casing is given its references, parent, scale and impulse before
 * InitializeShell is called on it.
 */
using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>The weapon throws a spent casing from its ejection port with each shot.</summary>
public partial class WeaponBehavior
{
    public int shellRBPoolIndex = -1;
    public SceneObject? shell;
    public Vector3 shellEjectDirection, shellScale = Vector3.One;
    public Placement? shellEjectPosition, shellEjectPositionZoom, shellEjectPos;
    public float shellEjectDelay, shellForce = 0.05f, shellUp = 0.8f, shellSide = 1f, shellForward = 0.3f;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;
    public int shellDuration = 5;

    /// <summary>Ejects a casing now, or after the ejection delay.</summary>
    public void EjectShell()
    {
        if (shellEjectDelay > 0f) StartRoutine(SpawnShell());
        else ThrowShell();
    }

    public IEnumerator SpawnShell()
    {
        // The delay is tested again because this routine is public and can be started without
        // EjectShell.
        if (shellEjectDelay > 0f) yield return Wait.Seconds(shellEjectDelay);
        ThrowShell();
    }

    private void ThrowShell()
    {
        var pool = ZenkObjectPool.instance;
        // The hip port is required even when the zoom port is used, since the casing's parent is
        // read from it below.
        if (!pool || shellEjectPosition is null) return;
        bool third = host.thirdPerson;
        // Chosen at the moment of the throw, so zooming during the delay changes the port.
        shellEjectPos = shellEjectPositionZoom is not null && host.zoomed ? shellEjectPositionZoom : shellEjectPosition;
        var port = shellEjectPos;
        shell = pool!.SpawnPooledObj(shellRBPoolIndex, port.Position, port.Rotation);
        if (shell is null) return;
        var casing = shell.GetComponent<ShellEjection>();
        var body = shell.GetComponent<RigidBody>();
        if (casing)
        {
            casing!.playerObj = playerObj;
            casing.dzAiming = MouseLookComponent && MouseLookComponent!.dzAiming;
            casing.PlayerRigidbodyComponent = playerObj ? playerObj!.GetComponent<RigidBody>() : null;
            casing.WeaponBehaviorComponent = this;
            casing.RigidbodyComponent = body;
            casing.FPSPlayerComponent = FPSPlayerComponent;
            casing.gunObj = Object;
            casing.RBPoolIndex = shellRBPoolIndex;
        }
        // It rides with the gun for a moment, so a moving player does not leave it behind.
        if (shellEjectPosition.Object.Parent is { } rider) shell.SetParent(rider, keepWorld: true);
        // In third person a scale of 1 becomes 2, while one of 4 shrinks to 3.
        shell.Placement.LocalScale = !third ? shellScale : shellScale.X > 3f ? shellScale * 0.75f : shellScale * 2f;
        float r1 = Rng.Value, r2 = Rng.Value, r3 = Rng.Value;
        // With random values from 0 to 1, the side part varies from 0.7 to 1.1 of its setting, up
        // from 0.6 to 1.1 and forward from 0.4 to 0.6.
        shellEjectDirection = new Vector3(shellSide * (0.7f + 0.4f * r1), shellUp * (0.6f + 0.5f * r2), shellForward * (0.4f + 0.2f * r3));
        if (body)
        {
            var push = Placement.TransformDirection(shellEjectDirection) * shellForce;
            // Only the casings doubled in size above get the stronger push.
            if (third && shellScale.X <= 3f) push *= 1.5f;
            body!.AddForce(push, ForceMode.Impulse);
        }
        // Comes last, so the casing starts with its fields, parent and scale already set.
        if (casing) casing!.InitializeShell();
    }
}
