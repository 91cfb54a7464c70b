namespace Korvane.Game;

/// <summary>
/// The weapon's aiming values: where it sits at the hip, through the sights, sprinting and
/// crouched, its free-aim zoom, its kick-back and sway.
/// </summary>
public partial class WeaponBehavior
{
    // ----- poses (local position of the weapon object under the rack) -----
    public float weaponUnzoomXPosition = -0.02f, weaponUnzoomYPosition = 0.0127f, weaponUnzoomZPosition;
    public float weaponZoomXPosition = -0.07f, weaponZoomYPosition = 0.032f, weaponZoomZPosition;
    public float weaponBackstabXPosition = -0.07f, weaponBackstabYPosition = 0.032f, weaponBackstabZPosition;
    public float weaponCrouchYPosition = -0.005f;
    public float weaponSprintXPosition = 0.075f, weaponSprintYPosition = 0.0075f, weaponSprintZPosition;

    // ----- zoom -----
    public float zoomFOVDz = 53f, zoomSensitivity = 0.3f;
    public bool shootFromBlock;

    // ----- sway and bob -----
    public float strafeSideUnzoom = 0.5f, strafeSideZoom = 0.2f, strafeSideSprint = 0.2f;
    public float idleSwayAmt = 1f, swimIdleSwayAmt = 1f, zoomIdleSwayAmt = 1f;
    public float zBobWalk = 0.5f, zBobSprint = 0.5f, pivotBob = 2f, pivotBobSpeed = 1f;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f, pullBackAmt;
    /// <summary>Noise strength per posture: hip, aimed, crouched, prone, sprinting.</summary>
    public float[] perlinBobAmts = [];
    public float swayAmountUnzoomed = 1f, swayAmountZoomed = 1f;
    /// <summary>The free-aim window in degrees: to each side, up and down.</summary>
    public float horizontalDZ = 48f, verticalDZUpper = 31f, verticalDZLower = 12f;

    /// <summary>A gun: neither a melee weapon nor the empty hands.</summary>
    public bool IsGun => !unarmed && !IsMelee;

    /// <summary>The normalised time of the sprint-lowering clip (past 0.35 the weapon is too low to aim).</summary>
    public float SprintPoseTime => SprintClipTime;
}
