using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The view's up-and-down bob while walking, and its small pitch, yaw and roll. It paces the
/// footsteps: one step each time its cycle comes round. <see cref="dampOrg"/> is the smoothed
/// height of the view above the body's centre (the stance's rest height plus the bob), which the
/// camera uses to stand the view at eye height. The aiming side sets the amounts and the speed
/// for the posture each frame; the construction values are those of walking.
/// </summary>
[RunOrder(PlayerFrameOrder.Bob)]
public class VerticalBob : Component
{
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public Footsteps? FootstepsComponent;
    /// <summary>The weapons' pivot: each step of the walk plays its bob clip.</summary>
    public WeaponPivot? WeaponPivotComponent;

    public float timer, timerRoll;
    public float bobbingSpeed = 12f;
    public float bobbingAmount = 0.125f, rollingAmount = 0.2f, yawingAmount = 0.2f, pitchingAmount = 0.17f;
    public float midpoint;
    public float idleYBob;
    /// <summary>Idle breathing: on land and swimming (0 switches it off).</summary>
    public float idleBobAmt = 1f, swimBobAmt = 1f;
    public float translateChange, translateChangeRoll, translateChangePitch, translateChangeYaw;
    public float waveslice, wavesliceRoll;
    public float dampOrg, dampTo, dampVelocity;
    public Vector3 tempLocalEulerAngles;
    public float totalAxes, horizontal, vertical, inputSpeed;
    public bool doOnce;

    protected override void OnStart()
    {
        FPSWalkerComponent ??= GetComponent<zenkRigidBodyWalker>();
        FootstepsComponent ??= GetComponent<Footsteps>();
        var weapons = Camera.Main ? Camera.Main!.GetComponent<CameraControl>()?.weaponObj : null;
        WeaponPivotComponent ??= weapons ? weapons!.GetComponentInChildren<WeaponPivot>() : null;
        dampOrg = FPSWalkerComponent ? FPSWalkerComponent!.midPos : 0.9f;
    }

    protected override void OnFrame()
    {
        float sdt = Clock.SmoothDelta;
        if (Clock.Scale <= 0f || sdt <= 0f || !FPSWalkerComponent) return;
        var walker = FPSWalkerComponent!;
        midpoint = walker.midPos;
        horizontal = walker.inputX;
        vertical = walker.inputY;
        if (walker.moving && walker.grounded)
        {
            waveslice = MathF.Sin(timer);
            wavesliceRoll = MathF.Sin(timerRoll);
            inputSpeed = MathF.Max(MathF.Abs(horizontal), MathF.Abs(vertical));
            timer += inputSpeed * bobbingSpeed * sdt;
            timerRoll += bobbingSpeed * 0.5f * sdt;
            if (timer > MathF.Tau)
            {
                timer -= MathF.Tau;
                if (!walker.noClimbingSfx && FootstepsComponent) FootstepsComponent!.FootstepSfx();
                if (WeaponPivotComponent && WeaponPivotComponent!.IsActiveAndEnabled) WeaponPivotComponent.PlayAnim();
            }
            if (timerRoll > MathF.Tau) timerRoll -= MathF.Tau;
        }
        else
        {
            timer = timerRoll = 0f;
            waveslice = wavesliceRoll = 0f;
            tempLocalEulerAngles = Vector3.Zero;
        }

        if (waveslice != 0f)
        {
            totalAxes = Math.Clamp(MathF.Abs(horizontal) + MathF.Abs(vertical), 0f, 1f);
            translateChange = waveslice * bobbingAmount * totalAxes;
            translateChangeRoll = wavesliceRoll * rollingAmount * totalAxes;
            translateChangePitch = waveslice * pitchingAmount * totalAxes;
            translateChangeYaw = wavesliceRoll * yawingAmount;
            dampTo = midpoint + translateChange / sdt * 0.01f;
            tempLocalEulerAngles = new Vector3(translateChangePitch, translateChangeYaw, translateChangeRoll);
        }
        else
        {
            translateChange = 0f;
            float t = Clock.Time;
            idleYBob = walker.swimming
                ? (swimBobAmt > 0f ? MathF.Sin(1.65f * t) * 0.08f * swimBobAmt : 0f)
                : (idleBobAmt > 0f ? MathF.Sin(1.25f * t) * 0.015f * idleBobAmt : 0f);
            dampTo = midpoint + idleYBob;
        }
        dampOrg = MathX.SmoothDamp(dampOrg, dampTo, ref dampVelocity, walker.camDampSpeed, float.PositiveInfinity, Clock.Delta);
    }
}
