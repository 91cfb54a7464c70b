/*
 * Orbits the camera round the player, and dips the weapon after a landing. OnFrame calls
 * ThirdPerson after Follow has set camPos, and LandingDip last, in either view. The camera's
 * distance is smoothedDistance, which eases toward the wheel's zoom, plus currentDistance, the
 * zero or negative correction that AdjustLineOfSight supplies for obstacles. tpState marks that
 * the entry setup has run. On the way out, tpSwitching shrinks the orbit and then clears
 * thirdPersonActive, so the next frame's FirstPerson finds tpState still set and restores the
 * mouse look.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>The third-person orbit and the landing dip.</summary>
public partial class CameraControl
{
    private void ThirdPerson(SceneObject look, float now, float sdt)
    {
        var mouse = MouseLookComponent;
        var walker = FPSWalkerComponent;
        var player = playerObjTransform!;
        if (!tpState)
        {
            if (mouse)
            {
                mouse!.playerMovedTime = now;
                mouse.rotationX = look.Placement.EulerAngles.Y;
                mouse.originalRotation = Quaternion.Identity;
            }
            camRotation = look.Placement.Rotation;
            currentDistance = 0f;
            // Starts close in, at 0.65 - 0.2 = 0.45, or -0.35 when sprinting, and eases out to
            // half of maxZoom.
            smoothedDistance = tpModeSwitchZoomDist - (walker && walker!.sprintActive ? 1f : 0.2f);
            zoomDistance = maxZoom * 0.5f;
            tpState = true;
            if (VisibleBodyComponent) VisibleBodyComponent!.camModeSwitchedTime = now;
        }

        if (weaponObj) weaponObj!.Placement.Rotation = myTransform!.Rotation;
        if (mouse)
        {
            mouse!.thirdPerson = true;
            horizontal = mouse.rotationX;
            vertical = mouse.rotationY + mouse.recoilY;
        }
        vertical = SmoothMouseLook.ClampAngle(vertical, verticalMin, verticalMax);
        horizontal = SmoothMouseLook.ClampAngle(horizontal, -360f, 360f);

        smoothedDistance = MathX.Lerp(smoothedDistance, zoomDistance, 9f * sdt);
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);
        float scale = Clock.Scale;
        // The turn covers 0.35 of the remaining angle at a 1/60 s step and scale 1. OnFrame runs
        // this only with a scale above 0, so the division holds.
        camRotation = Rotations.Slerp(camRotation, Rotations.FromEuler(-vertical, horizontal, 0f), 0.35f * sdt * 60f / scale);
        if (smoothedDistance != 0f)
            direction = Vector3.Normalize(Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation));

        if (tpSwitching)
        {
            offsetAmt.X = MathX.Lerp(offsetAmt.X, 0f, 6f * sdt);
            offsetAmt.Y = MathX.Lerp(offsetAmt.Y, fpZoomHeadHeight, 6f * sdt);
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = MathX.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, float.PositiveInfinity, sdt);
            // The easing only approaches 0.65, so the switch ends within 0.2 of it, at 0.85,
            // rather than waiting for equality.
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                smoothedDistance = targetDistance = currentDistance = zoomDistance = 0f;
                float half = walker && walker!.capsule ? walker.capsuleHeight * 0.5f : 1f;
                targetPos2 = camPos + player.Up * (offsetAmt.Y * half);
                thirdPersonActive = tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // With the target at -2.5, the Min below lets the correction be no higher than -2 at
            // once, and the last half unit is eased.
            float eased = MathX.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, float.PositiveInfinity, sdt);
            // An obstacle pulls the camera in at once; it eases back out.
            currentDistance = MathF.Min(targetDistance + 0.5f, eased);
            offsetAmt = new Vector2(MathX.Lerp(offsetAmt.X, offset.X, 6f * sdt), MathX.Lerp(offsetAmt.Y, offset.Y, 6f * sdt));
            float wheel = Korvane.Platform.Input.Cursor.Captured ? Korvane.Platform.Input.InputKit.GetAxis("Mouse Scroll Wheel") : 0f;
            zoomDistance = Math.Clamp(zoomDistance - WheelZoom * wheel, minZoom, maxZoom);
        }

        var orbit = camPos + direction * (currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;
        var input = InputComponent;
        bool moveInput = input && (MathF.Abs(input!.moveX) > 0.1f || MathF.Abs(input.moveY) > 0.1f);
        bool busy = input && (input!.fireHold || input.grenadeHold);
        bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
        // The camera circles alone while the toggle is held, or while the player neither moves,
        // fires, holds a grenade nor zooms. Otherwise the look object carries it, and angleState
        // remembers which of the two ran last.
        bool freeOrbit = rotating || (!moveInput && !busy && !zoomed);
        if (freeOrbit)
        {
            if (angleState)
            {
                look.Placement.Rotation = myTransform!.Rotation;
                angleState = false;
            }
            idleRotating = true;
            if (rotating && moveInput)
            {
                rotated = true;
                idleRotating = false;
            }
            if (mouse) mouse!.tpIdleCamRotate = true;
            // The camera alone circles the player; the look object, which carries the aim, stays.
            myTransform!.SetPositionAndRotation(orbit, camRotation);
        }
        else
        {
            if (!angleState)
            {
                // After an orbit held while moving, the yaw goes back to the look object's,
                // dropping the orbit's turn. horizontal was already read above, so this shows from
                // the next frame.
                if (rotated && mouse)
                {
                    mouse!.rotationX = look.Placement.EulerAngles.Y;
                    rotated = false;
                }
                myTransform!.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                if (VisibleBodyComponent) VisibleBodyComponent!.camModeSwitchedTime = now;
                angleState = true;
            }
            idleRotating = false;
            if (mouse) mouse!.tpIdleCamRotate = false;
            look.Placement.SetPositionAndRotation(orbit, camRotation);
            myTransform!.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>How far the orbit camera must come in to stay clear of what lies between it and the pivot (0 or negative).</summary>
    public float AdjustLineOfSight(Vector3 pivot, Vector3 towardCamera)
    {
        if (zoomDistance <= 0f || towardCamera.LengthSquared() < 1e-6f) return 0f;
        // With zoom 5 and a hit at 3, the result is 3 - 5 - 0.5 = -2.5, which leaves the camera at
        // 2.5, half a unit before the hit.
        if (Physics.SphereCast(pivot, sphereSizeTpCol, towardCamera, out hit, zoomDistance, clipMask, QueryTriggers.Ignore))
            return hit.Distance - zoomDistance + rayTestPadding;
        return 0f;
    }

    private void LandingDip()
    {
        float now = Clock.Time;
        landElapsedTime = now - landStartTime;
        var walker = FPSWalkerComponent;
        bool airborne = walker && (walker!.fallingDistance >= 1.25f || walker.jumping);
        if (!airborne)
        {
            // Starts one dip per landing. landState is re-armed only in the air and once landTime
            // has passed, so a quick hop can't restart a running dip.
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landElapsedTime >= landTime) landState = false;

        // The first half lowers and the second raises by the same rate, so the value ends near 0.
        // With the defaults it bottoms at about -20 * 0.175 = -3.5, making gunDown about -0.036,
        // or half that when zoomed.
        if (landElapsedTime < landTime)
        {
            float step = landAmt * Clock.Delta;
            landValue += landElapsedTime <= landTime * 0.5f ? -step : step;
        }
        else landValue = 0f;
        bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
        gunDown = landValue / (zoomed ? 192f : 96f);
        jumpAmt = now > movingTime + UnsmoothedSeconds ? gunDown : 0f;
    }
}
