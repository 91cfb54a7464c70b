/*
 * Turns the weapon in two layers that share only the smoothed frame time. GunAngles writes
 * absolute local angles to the weapon object, while WeaponRoll works in increments on the mesh: it
 * reads the roll the mesh has now, works out this frame's turn and adds it on top. The mesh's own
 * transform is therefore the state carried between frames. LinkRoll has to record the rest pose
 * before the first turn, because later rolls are measured from it.
 */
using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The weapon's late step, after every other update of the frame: the gun angles ease toward their
/// target, and the model rolls about its barrel with strafing, sway and bob, or into a block.
/// </summary>
public partial class WeaponBehavior
{
    public Vector3 gunAngles, gunAnglesTarget, gunAngleVel;
    public bool doWeaponRoll = true;
    public float rollRot, rollNeutralAngle, rollVel, rollBobAmt;
    public float zoomRollBob = 6f, walkRollBob = 1.5f, sprintRollBob = 3.5f;
    public float rollSmoothSpeed = 0.15f, rollSmoothSpeedAmt, initialRollAngle, weapRollAmt = 1f;
    public float blockRoll = 30f, backstabRoll = 30f, rollSwayAmt = 30f, strafeRoll, strafeSmoothed;
    public Vector3 weaponMeshInitalPos;
    public HorizontalBob? HorizontalBobComponent;
    public Ironsights? IronsightsComponent;
    private bool rollLinked;

    protected override void OnAfterFrame()
    {
        float sdt = Clock.SmoothDelta;
        if (!unarmed && sdt > 0f) GunAngles(sdt);
        if (doWeaponRoll && !unarmed) WeaponRoll(sdt);
    }

    private void GunAngles(float sdt)
    {
        const float smooth = 0.14f;
        // Each axis keeps its own velocity in gunAngleVel between frames; sharing or clearing it
        // would make the easing jerk.
        gunAngles.X = MathX.SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, smooth, float.PositiveInfinity, sdt);
        gunAngles.Y = MathX.SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y, ref gunAngleVel.Y, smooth, float.PositiveInfinity, sdt);
        gunAngles.Z = MathX.SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, smooth, float.PositiveInfinity, sdt);
        Placement.LocalEulerAngles = gunAngles;
    }

    private void LinkRoll()
    {
        // Runs once, before the mesh is first turned, so the angle and position stored here are
        // the rest pose. Components already assigned are kept.
        rollLinked = true;
        if (playerObj is { } player && player)
        {
            HorizontalBobComponent ??= player.GetComponent<HorizontalBob>();
            IronsightsComponent ??= player.GetComponent<Ironsights>();
        }
        if (weaponMesh)
        {
            weaponMeshInitalPos = weaponMesh!.Placement.LocalPosition;
            initialRollAngle = Signed(weaponMesh.Placement.LocalEulerAngles.Z);
        }
    }

    private void WeaponRoll(float sdt)
    {
        if (Clock.Scale <= 0f || Clock.Delta <= 0f || sdt <= 0f || !weaponMesh) return;
        if (MouseLookComponent && MouseLookComponent!.dzAiming) return;
        if (!rollLinked) LinkRoll();
        float k = 60f * sdt, now = Clock.Time;
        bool zoomed = host.zoomed, gun = IsGun;
        rollBobAmt = host.canRun ? sprintRollBob : zoomed && !reloading && gun ? zoomRollBob : walkRollBob;
        rollSmoothSpeedAmt = IsMelee && zoomed ? 0.2f : rollSmoothSpeed;
        // Order decides: for fireRate seconds after a shot the extra roll is 0, even while
        // blocking, then backstab outranks block.
        weapRollAmt = now <= shootStartTime + fireRate ? 0f
            : host.canBackstab ? backstabRoll
            : zoomIsBlock && zoomed ? blockRoll
            : 0f;
        strafeSmoothed = MathX.Lerp(strafeSmoothed, host.inputX, 7f * sdt);
        var model = weaponMesh!.Placement;
        // Toward the neutral roll: the pull brings the model back as the roll rate acts every frame.
        rollNeutralAngle = MathX.DeltaAngle(Signed(model.LocalEulerAngles.Z), initialRollAngle + weapRollAmt);
        float target = k * rollNeutralAngle * rollSmoothSpeedAmt;
        if (!zoomed || zoomIsBlock)
        {
            float side = IronsightsComponent ? IronsightsComponent!.side : 0f;
            float bob = HorizontalBobComponent ? HorizontalBobComponent!.dampOrg : 0f;
            target += k * side * rollSwayAmt - k * strafeSmoothed * strafeRoll + k * bob * -2.5f * rollBobAmt;
        }
        else model.LocalPosition = MathX.MoveTowards(model.LocalPosition, weaponMeshInitalPos, 0.05f * sdt);
        // rollRot is a step for this frame, not an angle to reach.
        rollRot = MathX.SmoothDampAngle(rollRot, target, ref rollVel, sdt, float.PositiveInfinity, sdt);

        var axisFrom = muzzleFlash ? muzzleFlash!.Placement : shotOrigin ? shotOrigin!.Placement : null;
        if (axisFrom is null || MathF.Abs(rollRot) < 1e-5f) return;
        // Turning about a point off the mesh's origin also moves the mesh, which is why aiming
        // slides it back to its stored position above.
        model.RotateAround(axisFrom.Position, axisFrom.Forward, rollRot);
    }

    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so 350 becomes -10 and 180 stays as it is.
    /// </summary>
    private static float Signed(float e) => e > 180f ? e - 360f : e;
}
