/*
 * Moves the player's body one physics step at a time. OnPhysicsStep shapes the input, works out
 * sprint, speed, stance height and lean while grounded, then tests the ground and pushes the body.
 * The order carries meaning: the stance part uses the grounded flag left by the previous step,
 * while Drive uses the one GroundTest has just set; Sprint sets the canRun that Speed reads, and
 * Speed eases the factors that Drive multiplies. ContactStayed and ContactEnded keep
 * capsuleTooSteep, which Drive combines with SlopeRay's rayTooSteep.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>The walker's physics step: input rules, ground and slope tests, sprint, speed, stance height, lean, water, ladders and the drive.</summary>
public partial class zenkRigidBodyWalker
{
    /// <summary>
    /// Grace times after the ground is lost: Drive still steers for the first, and ReadInput still
    /// lets a wall stop forward input for the second.
    /// </summary>
    private const float StickyGroundSeconds = 0.45f, BlockedGroundSeconds = 0.5f;
    /// <summary>
    /// Where the body's centre will rest, set by GroundTest; infinity means no ground was hit, and
    /// a landing then uses the present height.
    /// </summary>
    private float landingHeight = float.PositiveInfinity;

    protected override void OnPhysicsStep()
    {
        if (Clock.Scale <= 0f || myTransform is null || !RigidbodyComponent || !InputComponent) return;
        var body = RigidbodyComponent!;
        var input = InputComponent!;
        body.WakeUp(); // the player's body never sleeps: a platform starting under it must carry it
        float now = Clock.Time, dt = Clock.Delta;
        WeaponBehaviorComponent = FPSPlayerComponent ? FPSPlayerComponent!.WeaponBehaviorComponent : null;

        var position = myTransform.Position;
        p1 = position;
        p2 = p1 + upVec * ((prone ? 0.4f : 0.45f) * capsuleHeight);
        bool low = prone || crouched;
        var sweepBase = low ? position : position - upVec * (0.3f * capsuleCheckRadius);
        var sweepTop = position + upVec * (capsuleCheckRadius * (low ? 0.25f : 0.75f));
        capsuleCastDist = low ? 0.25f * capsuleCheckRadius : 0.2f * playerHeightMod + 0.5f;
        velocity = body.Velocity;

        // A dead player's axes are not read and keep their last values; Drive returns early for
        // the dead, so they no longer push the body.
        if (Alive) ReadInput(input, now, dt, sweepBase, sweepTop);
        if (Restarting) inputX = inputY = inputXSmoothed = inputYSmoothed = 0f;
        // Drive moves the body by the smoothed axes, while the rules for sprint, strafing and
        // climbing test the unsmoothed ones.
        inputXSmoothed = MathX.Lerp(inputXSmoothed, inputX, dt * InputXLerpSpeed);
        inputYSmoothed = MathX.Lerp(inputYSmoothed, inputY, dt * InputYLerpSpeed);

        hideWeapon = (holdingBreath && lowerGunForSwim) || (climbing && lowerGunForClimb) || (holdingObject && lowerGunForHold);

        if (grounded)
        {
            if (falling)
            {
                // The ground is found a little before the feet touch it: the drop is measured to where the body will rest.
                float landing = float.IsFinite(landingHeight) ? landingHeight : position.Y;
                float drop = fallStartLevel - landing;
                fallingDistance = 0f;
                landStartTime = now;
                if (drop > LandingEffectDrop) LandingEffects();
                // The same test as drop > fallDamageThreshold. Water or a ladder spares the player
                // the damage but not the landing effects.
                if (landing < fallStartLevel - fallDamageThreshold && !inWater && !climbing) CalculateFallingDamage(drop);
                falling = false;
            }
            Sprint(input, now, dt);
            Speed(dt);
            StanceHeight(dt);
            Lean(input, dt);
            airTimeState = false;
        }
        else
        {
            if (!airTimeState)
            {
                // Stamped once per flight; the grace times count from here.
                airTime = now;
                airTimeState = true;
            }
            fallingDistance = fallStartLevel - position.Y;
            if (!falling)
            {
                falling = true;
                // The height where the ground was lost, not the top of a jump, so the rise of a
                // jump adds nothing to the drop.
                fallStartLevel = position.Y;
            }
        }

        if ((climbing || swimming) && !jumping) verticalSpeedAmt = ClimbOrSwimSpeed();
        Breath(now);
        GroundTest();
        SlopeRay();
        Drive(input, body, now, dt);
        Gravity(input, body, now, dt);
        // Upward speed is capped, so a jump off a rising lift or a push from below cannot launch the player.
        var v = body.Velocity;
        if (v.Y > verticalSpeedLimit) body.Velocity = new Vector3(v.X, verticalSpeedLimit, v.Z);
        // Measured again because on the first airborne step the value above still used the
        // previous fall's start level. A body above its start level reads 0.
        if (climbing || falling) fallingDistance = MathF.Max(0f, fallStartLevel - myTransform.Position.Y);
        // Catching a ladder in mid-fall moves the start level to the present height, so the
        // landing handled on the next step measures hardly any drop.
        if (climbing) fallStartLevel = myTransform.Position.Y;
    }

    private float LookPitch => SmoothMouseLookComponent ? SmoothMouseLookComponent!.inputY : 0f;

    private void ReadInput(InputControl input, float now, float dt, Vector3 sweepBase, Vector3 sweepTop)
    {
        // Lying prone and looking up too far stops movement on both axes, and the smoothed values
        // are zeroed too so the body does not creep on.
        bool proneLookingUp = prone && LookPitch > ProneLookUpLimit;
        var forward = myTransform!.Forward;
        // The swept capsule has less than half the check radius, so it mainly meets what lies
        // straight ahead. A hit on something with a physics body does not stop the input below,
        // which lets the player push against it.
        bool blocked = Physics.CapsuleCast(sweepBase, sweepTop, 0.45f * capsuleCheckRadius, forward, out capHit,
            capsuleCastDist, clipMask, QueryTriggers.Ignore);
        float y = input.moveY;
        InputYLerpSpeed = swimming ? 3f : InputLerpSpeed;
        if (!blocked || climbing)
        {
            if (sprintActive && canRun)
            {
                // With forwardSprintOnly a run goes at full forward input, however lightly the
                // stick is pushed.
                if (forwardSprintOnly) inputY = 1f;
                else if (y > 0.05f) inputY = MathX.Lerp(inputY, 1f, dt * InputYLerpSpeed);
                else if (y < -0.05f) inputY = MathX.Lerp(inputY, y, dt * InputYLerpSpeed);
                else inputY = y;
            }
            else inputY = y;
        }
        else if (capHit.Body is null && (grounded || now < airTime + BlockedGroundSeconds))
        {
            // A solid, unmoving obstacle ahead: only stepping back gets through, and at once.
            inputY = y < 0f ? y : 0f;
            InputYLerpSpeed = 128f;
        }
        else inputY = y;
        if (proneLookingUp) inputY = inputYSmoothed = 0f;

        InputXLerpSpeed = swimming ? 3f : InputLerpSpeed;
        float x = input.moveX;
        // Small sideways input is dropped while running, which keeps the run straight; beyond 0.4
        // it passes in full.
        inputX = sprintActive && canRun && MathF.Abs(x) <= 0.4f ? 0f : x;
        if (proneLookingUp) inputX = inputXSmoothed = 0f;
    }

    // ----- sprint -----

    private void Sprint(InputControl input, float now, float dt)
    {
        if (!allowSprinting) return;
        bool forward = inputY > 0f;
        bool movingForSprint = forwardSprintOnly ? forward && moving : moving;
        if (movingForSprint)
        {
            // One button serves as hold and as toggle. A press flips sprintActive; letting go
            // after more than sprintDelay ends the sprint, while a short tap leaves it on until
            // the next press. The two state flags make each press and release count once.
            bool held = input.sprintHold;
            if (!held)
            {
                if (!sprintEndState)
                {
                    sprintEnd = now;
                    sprintEndState = true;
                    sprintStartState = false;
                    // Game time runs slower in slow motion, so the delay shrinks with it and a tap
                    // stays equally long for the player.
                    if (now - sprintStart > sprintDelay * Clock.Scale) sprintActive = false;
                }
            }
            else if (!sprintStartState)
            {
                sprintStart = now;
                sprintStartState = true;
                sprintEndState = false;
                if (sprintEnd - now < sprintDelay * Clock.Scale) sprintActive = !sprintActive;
            }
        }
        else if (!input.sprintHold)
        {
            // Standing still with the button up clears the toggle, and the next press counts as a
            // new one.
            sprintActive = false;
            sprintStartState = false;
            sprintEndState = true;
        }

        var weapon = WeaponBehaviorComponent;
        bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
        bool exhausted = limitedSprint && staminaForSprintAmt <= 0f;
        if (sprintActive && (input.fireHold || (input.zoomHold && (weapon?.canZoom ?? true)) || (zoomed && input.fireHold)
            || (forwardSprintOnly && (!forward || (MathF.Abs(inputX) > 0.5f && inputY <= 0f)))
            || (jumping && jumpCancelsSprint) || swimming || climbing || (weapon?.meleeActive ?? false) || exhausted
            || (input.reloadPress && !sprintReload)))
        {
            // With the button still held sprintStartState stays set, so the sprint does not come
            // back by itself: the player has to let go and press again.
            sprintActive = false;
            cancelSprint = true;
        }
        if (exhausted)
        {
            if (!staminaDepleted && catchBreathSound && !breathFxState)
            {
                PlaySfx(FPSPlayerComponent ? FPSPlayerComponent!.catchBreath : null, 1f);
                breathFxState = true;
            }
            // Set after the sound test above, so the sound is tried only on the step where stamina
            // runs out.
            staminaDepleted = true;
        }
        // After a shot or a reload the block is lifted in the same step; with zoom held it lasts
        // until zoom is let go.
        if (cancelSprint && !sprintActive && !input.zoomHold) cancelSprint = false;

        // sprintActive is the wish to sprint; canRun, set from this, says the player really is
        // running. Speed needs both.
        bool running = (forwardSprintOnly ? forward && moving : moving) && sprintActive && !crouched && !prone && !cancelSprint && grounded;
        if (running)
        {
            canRun = true;
            if (FPSPlayerComponent) FPSPlayerComponent!.zoomed = false;
            if (limitedSprint) staminaForSprintAmt = MathF.Max(0f, staminaForSprintAmt - dt);
            sprintStopState = false;
        }
        else
        {
            canRun = false;
            if (!sprintStopState)
            {
                // Stamped once when the run stops; the wait in RegainStamina counts from it.
                sprintStopTime = now;
                sprintStopState = true;
            }
            if (limitedSprint) RegainStamina(now, dt);
        }
    }

    private void RegainStamina(float now, float dt)
    {
        if (sprintRegenWait && staminaDepleted)
        {
            // Out of breath: nothing until the wait is over, then all of it at once.
            if (now > sprintStopTime + sprintRegenTime)
            {
                staminaForSprintAmt = staminaForSprint;
                staminaDepleted = false;
                breathFxState = false;
            }
        }
        else
        {
            // Stamina is counted in seconds: running spends one a second and this returns one a
            // second, so 3 s of running need 3 s without it.
            staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
            if (staminaForSprintAmt > 0f) staminaDepleted = false;
        }
    }

    // ----- speed and stance -----

    private void Speed(float dt)
    {
        if (canRun && sprintActive)
        {
            if (MathF.Abs(speed - sprintSpeed) > 0.1f) speed = MathX.MoveTowards(speed, sprintSpeed, 12f * dt);
        }
        else
        {
            float target = swimming ? swimSpeed : walkSpeed * moveSpeedMult;
            if (MathF.Abs(speed - target) > 0.1f) speed = MathX.MoveTowards(speed, target, 16f * dt);
            else speed = target;
        }
        // Each factor moves by at most 1 a second, so going from 1 to 0.5 takes half a second and
        // a change of posture does not jerk the speed.
        zoomSpeedAmt = MathX.MoveTowards(zoomSpeedAmt, zoomSpeed ? zoomSpeedPercentage : 1f, dt);
        // && binds before ||: crouching counts at once, and a lowered view counts too unless the
        // player is prone, which has its own factor.
        crouchSpeedAmt = MathX.MoveTowards(crouchSpeedAmt, crouched || midPos < standingCamHeight && !prone ? crouchSpeedPercentage : 1f, dt);
        proneSpeedAmt = MathX.MoveTowards(proneSpeedAmt, prone && midPos < standingCamHeight ? proneSpeedPercentage : 1f, dt);
        speedAmtY = MathX.MoveTowards(speedAmtY, inputY < 0f ? backwardSpeedPercentage : 1f, dt);
        bool strafing = MathF.Abs(inputX) > MoveThreshold && MathF.Abs(inputY) <= MoveThreshold;
        speedAmtX = MathX.MoveTowards(speedAmtX, strafing ? strafeSpeedPercentage : 1f, dt);
    }

    private void StanceHeight(float dt)
    {
        if (Clock.SceneTime < 0.5f) return;
        // Taller bodies change height faster in proportion. With playerHeightMod at 0, k is 1: the
        // capsule grows 3.6 units a second and shrinks 4.
        float k = playerHeightMod / ReferenceBodyHeight + 1f;
        bool alive = Alive;
        if (!prone && !crouched && alive)
        {
            // midPos jumps to the new height at once; VerticalBob smooths the view towards it.
            midPos = standingCamHeight;
            capsuleHeight = MathF.Min(standingCapsuleheight, capsuleHeight + k * 0.9f * 4f * dt);
        }
        else if (!prone && alive)
        {
            midPos = crouchingCamHeight;
            capsuleHeight = MathF.Max(crouchingCapsuleHeight, capsuleHeight - k * 4f * dt);
        }
        else
        {
            midPos = proneCamHeight;
            // Prone and dead bodies take their height at once, without easing.
            capsuleHeight = crouchingCapsuleHeight / 1.15f;
        }
        // The collider follows the eased height in a few steps, not every step: each change rebuilds the body.
        if (MathF.Abs(capsuleHeight - appliedCapsuleHeight) >= CapsuleRebuildStep
            || (capsuleHeight != appliedCapsuleHeight && (capsuleHeight == standingCapsuleheight || capsuleHeight == crouchingCapsuleHeight || prone || !alive)))
        {
            // Kept for the shift below: on the ground, shrinking from 2 to 1.5 lowers the centre
            // by 0.25.
            float old = appliedCapsuleHeight;
            SetCapsuleHeight(capsuleHeight);
            // Keep the feet where they are: the body's centre moves by half the change.
            if (grounded) myTransform!.Position += upVec * ((capsuleHeight - old) * 0.5f);
        }
    }

    private void Lean(InputControl input, float dt)
    {
        if (!allowLeaning)
        {
            if (leanCol) leanCol!.Enabled = false;
            leanAmt = 0f;
        }
        else if (leanDistance > 0f)
        {
            // Both lean keys together cancel out, like none.
            bool one = input.leanLeftHold != input.leanRightHold;
            // Upright is the default; the lean is set only if every test below passes.
            leanAmt = 0f;
            if (Clock.SceneTime > 0.5f && Alive && !sprintActive && !prone && grounded && one)
            {
                leanFactorAmt = crouched ? crouchLeanAmt : standLeanAmt;
                var position = myTransform!.Position;
                var from = crouched ? position : position + upVec * capsuleCheckRadius;
                var to = position + upVec * (capsuleHeight * 0.5f - capsuleCheckRadius);
                var side = myTransform.Right * (input.leanLeftHold ? -1f : 1f);
                float reach = leanDistance * leanFactorAmt;
                leanCheckPos = from;
                leanCheckPos2 = to;
                // The whole reach must be free: an obstacle anywhere along it means no lean at
                // all, not a shorter one.
                if (!Physics.CapsuleCast(from, to, 0.8f * capsuleCheckRadius, side, out hit2, reach, clipMask, QueryTriggers.Ignore))
                    leanAmt = input.leanLeftHold ? -reach : reach;
            }
            if (leanCol)
            {
                leanCol!.Enabled = MathF.Abs(leanAmt) > 0.1f;
                leanCol.Height = crouched ? 0.75f : 1.5f;
            }
        }
        // Runs with leaning switched off too, so a lean in progress eases back to 0.
        leanPos = MathX.SmoothDamp(leanPos, leanAmt, ref leanVel, 0.1f, float.PositiveInfinity, dt);
        if (leanObj) leanObj!.Placement.LocalPosition = new Vector3(leanPos, leanObj.Placement.LocalPosition.Y, 0f);
    }

    // ----- water, ladders, breath -----

    private float ClimbOrSwimSpeed()
    {
        if (inputY <= 0f && !climbing) return 0f;
        // Vertical speed follows the look. On a ladder with climbSpeed 4, looking up 48 degrees
        // gives 1 + 0.2 = 1.2, level gives 0.2 and down 48 gives -0.8.
        float pitch = LookPitch;
        if (climbing)
            return inputY > 0f ? Math.Clamp(0.25f * climbSpeed * pitch / 48f + 0.2f, -climbSpeed, climbSpeed) : 0f;
        if (belowWater)
        {
            bool groundBelow = Physics.CapsuleCast(p1, p2, 0.9f * capsuleCheckRadius, -upVec, out _, capsuleCastHeight, clipMask, QueryTriggers.Ignore);
            // Under water with swimSpeed 4, level gives 1, up 24 degrees gives 3 and down 24 gives
            // -1. Looking down with ground close below gives 0, so the swimmer is not driven into
            // the floor.
            return pitch < -15f && groundBelow ? 0f : swimSpeed * pitch / 48f + 1f;
        }
        // At the surface only a steep look down dives: at -60 degrees and swimSpeed 4 the result
        // is 1 - 5 = -4.
        return pitch < -55f ? 1f - swimSpeed * MathF.Abs(pitch) / 48f : 0f;
    }

    private void Breath(float now)
    {
        if (FPSPlayerComponent && FPSPlayerComponent!.invulnerable) return;
        if (holdingBreath)
        {
            // Drowning begins at two thirds of the breath and harm at its end: with 15 s of
            // breath, at 10 s and 15 s, then every 1.75 s. The flag makes the player gasp on
            // surfacing, so a short dive ends silently.
            if (now - diveStartTime > holdBreathDuration / 1.5f) drowning = true;
            if (now - diveStartTime > holdBreathDuration && now > drownStartTime)
            {
                FPSPlayerComponent?.ApplyDamage(drownDamage, null, false);
                drownStartTime = now + 1.75f;
            }
        }
        else if (drowning)
        {
            PlaySfx(FPSPlayerComponent ? FPSPlayerComponent!.gasp : null, 0.75f);
            drowning = false;
        }
    }

    // ----- ground and slope -----

    private void GroundTest()
    {
        bool hitGround = Physics.CapsuleCast(p1, p1 + upVec * (0.8f * Radius), capsuleCheckRadius, -upVec, out rayHit,
            capsuleCastHeight, clipMask, QueryTriggers.Ignore);
        // Climbers and swimmers count as grounded so that the stance part of the step runs for
        // them; code that needs real footing must test those states itself.
        grounded = hitGround || climbing || swimming;
        // A moving body underfoot (a platform or lift) carries the player while it stays underfoot.
        carrier = hitGround && rayHit.Body is { IsKinematic: true } moving ? moving : null;
        playerParented = parentState = carrier is not null;
        // The hit point plus half the capsule: ground at 0 under a capsule 2 high gives 1.
        landingHeight = hitGround ? rayHit.Point.Y + capsuleHeight * 0.5f : float.PositiveInfinity;
        if (hitGround && !inWater && !swimming && FootstepsComponent)
            landfx = FootstepsComponent!.LandingClip(climbing ? null : rayHit.Object?.Tag);
    }

    private void SlopeRay()
    {
        var position = myTransform!.Position;
        // With no ground in reach, rayTooSteep keeps its last value.
        if (!Physics.Raycast(position, -upVec, out var down, rayCastHeight, clipMask, QueryTriggers.Ignore)) return;
        rayTooSteep = false;
        if (MathX.Angle(down.Normal, upVec) > slopeLimit && !inWater)
        {
            // This is the direction Drive left on the previous step, as Drive runs after this
            // method.
            var flat = new Vector3(moveDirection.X, 0f, moveDirection.Z);
            // A second ray one radius ahead compares heights, so a steep slope blocks the way up
            // or along it but not down.
            if (flat.LengthSquared() > 1e-6f
                && Physics.Raycast(position + Vector3.Normalize(flat) * capsuleCheckRadius, -upVec, out var ahead, rayCastHeight, clipMask, QueryTriggers.Ignore))
                rayTooSteep = ahead.Point.Y >= down.Point.Y;
        }
        if (FootstepsComponent)
        {
            FootstepsComponent!.materialType = down.Object?.Tag;
            FootstepsComponent.onTerrain = false;
        }
    }

    // ----- the drive -----

    private void Drive(InputControl input, RigidBody body, float now, float dt)
    {
        limitStrafeSpeed = MathF.Abs(inputX) > 0.5f && MathF.Abs(inputY) > 0.5f ? diagonalStrafeAmt : 1f;
        bool footing = grounded || climbing || swimming || now < airTime + StickyGroundSeconds;
        if (!footing || !Alive || Restarting)
        {
            if ((!Alive || Restarting) && SmoothMouseLookComponent) SmoothMouseLookComponent!.Enabled = false;
            return;
        }
        var local = new Vector3(inputXSmoothed * limitStrafeSpeed, 0f, inputYSmoothed * limitStrafeSpeed);
        moveDirection = myTransform!.TransformDirection(local)
                        * (speed * speedAmtX * speedAmtY * crouchSpeedAmt * proneSpeedAmt * zoomSpeedAmt);
        // Both the contacts and the rays must find the ground too steep. moveDirection is already
        // set by now, so the next SlopeRay still knows which way the player wants to go.
        if (capsuleTooSteep && rayTooSteep && !climbing && !swimming) return;

        // A platform or lift underfoot carries the player along with it.
        var carried = carrier && grounded ? carrier!.Velocity : Vector3.Zero;
        var target = moveDirection + new Vector3(carried.X, 0f, carried.Z);
        // The push is the gap between wanted and present velocity, limited per step: from rest to
        // 6 with a limit of 2 takes three steps. Y is zeroed so jumps and falls are left alone.
        velocityChange = target - velocity;
        velocityChange.X = Math.Clamp(velocityChange.X, -maxVelocityChange, maxVelocityChange);
        velocityChange.Z = Math.Clamp(velocityChange.Z, -maxVelocityChange, maxVelocityChange);
        velocityChange.Y = 0f;
        if (climbing)
        {
            // With no key the climb speed stays 0 and the change cancels the vertical velocity, so
            // the player hangs still on the ladder.
            float climb = 0f;
            if (inputY > 0.1f) climb = verticalSpeedAmt;
            else if (input.jumpHold)
            {
                climb = 0.75f * climbSpeed;
                // Seen by readers between steps, such as the visible body's clips; ReadInput
                // overwrites it on the next step before smoothing.
                inputY = 1f;
            }
            else if (input.crouchHold)
            {
                climb = -0.75f * climbSpeed;
                inputY = -1f;
            }
            velocityChange.Y = climb - velocity.Y;
        }
        body.AddForce(velocityChange, ForceMode.VelocityChange);
        if (swimming && !jumping && !climbing)
        {
            var v = body.Velocity;
            // Look and keys add up here. The key part is eased in Gravity, which runs after this,
            // so it is one step old.
            body.Velocity = new Vector3(v.X, verticalSpeedAmt + swimmingVerticalSpeed, v.Z);
        }
    }

    private void Gravity(InputControl input, RigidBody body, float now, float dt)
    {
        if (climbing)
        {
            body.UseGravity = false;
            return;
        }
        if (swimming)
        {
            body.UseGravity = false;
            // Shortly after entering the water, a body that has just landed is pushed down while
            // nothing lies close below, so it plunges instead of stopping at the surface.
            if (now < swimStartTime + 0.2f)
            {
                bool groundBelow = Physics.Raycast(p1, -upVec, capsuleHeight * 0.5f + 0.3f, clipMask, QueryTriggers.Ignore);
                if (now <= landStartTime + 0.3f && !groundBelow) body.AddForce(new Vector3(0f, -6f, 0f), ForceMode.VelocityChange);
                return;
            }
            // Without keys a submerged body sinks slowly and one at the surface stays level.
            float goal = belowWater ? -0.2f : 0f;
            if (input.jumpHold && belowWater)
            {
                goal = 3f;
                if (holdingBreath) canWaterJump = false;
            }
            else if (input.crouchHold) goal = -3f;
            // Rising on held breath clears canWaterJump, and only the surface with the jump key
            // released sets it again, so holding the key from the deep does not count as a water
            // jump.
            if (!belowWater && !input.jumpHold) canWaterJump = true;
            swimmingVerticalSpeed = MathX.MoveTowards(swimmingVerticalSpeed, goal, 4f * dt);
            return;
        }
        // Switched back on here because the ladder and water branches turn it off.
        body.UseGravity = true;
        // On land the player falls at twice gravity, which makes jumps short and snappy.
        if (!((crouched || prone) && grounded)) body.AddForce(Physics.Gravity * body.Mass, ForceMode.Force);
    }

    // ----- contacts: steep ground -----

    public void ContactStayed(Contact contact)
    {
        if (myTransform is null) return;
        for (int i = 0; i < contact.PointCount; i++)
        {
            var point = contact.GetPoint(i);
            // Points above the capsule's lower cap are walls at the body's side, not ground.
            if (point.Point.Y >= CapsuleBottom + capsuleCheckRadius) continue;
            // A running minimum over all points and steps until a contact ends.
            lowpos = MathF.Min(lowpos, point.Point.Y);
            capsuleTooSteep = MathX.Angle(point.Normal, upVec) > slopeLimit && !inWater && lowpos < CapsuleBottom - 0.2f;
        }
    }

    public void ContactEnded(Contact contact)
    {
        inWater = false;
        capsuleTooSteep = false;
        // Restarts the minimum from the body's centre, so an old low point does not count against
        // the next contact.
        if (myTransform is not null) lowpos = myTransform.Position.Y;
    }
}
