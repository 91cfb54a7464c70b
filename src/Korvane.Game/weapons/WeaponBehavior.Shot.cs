/*
 * Carries one shot from the trigger to its damage. FireOneShot sends a gun to GunShot, which kicks
 * the view and spends a round before tracing, and sends a swing through StartSwing and a delay;
 * both end in TracePellets. For each pellet that method draws a spread, then launches a pooled
 * projectile, tests a melee strike or casts a ray, and what the casts strike goes to HitObject and
 * on to DealDamage. The fields direction, hitCount and meleeActive pass state between these steps,
 * so spread must be drawn before anything that reads direction.
 */
using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

public partial class WeaponBehavior
{
    public const int WorldLayer = 0, BreakableLayer = 1, NpcLayer = 13, SuicideLayer = 23;
    /// <summary>Flesh impacts drawn per shot at most, however many pellets strike.</summary>
    public const int MaxFleshImpacts = 3;
    /// <summary>The aim point of a shot that meets nothing, metres ahead.</summary>
    public const float MissAimDistance = 20f;

    /// <summary>
    /// One accepted shot: a gun's pellets at once, a swing after its delay. A gun shot runs in
    /// the same frame (it has nothing to wait for), so automatic fire makes no garbage.
    /// </summary>
    public IEnumerator FireOneShot()
    {
        // meleeActive marks an offhand strike, which makes even a gun take the swing path and
        // spend no ammo.
        bool swing = IsMelee || meleeActive;
        if (meleeActive && host.sprintActive) yield return Wait.Seconds(0.15f);
        // Cleared once per shot, not per pellet, so the flesh effect limit covers the whole
        // spread.
        hitCount = 0;
        if (!swing)
        {
            GunShot();
            yield break;
        }
        StartSwing();
        // The strike is traced only after this wait, so it hits what is in front of the player
        // then, not when the swing began.
        yield return Wait.Seconds(meleeActive ? offhandMeleeDelay : meleeSwingDelay);
        TracePellets();
    }

    internal void GunShot()
    {
        if (useWeaponKick)
        {
            CrossFadeFromStart(WeaponAnimationComponent, "Fire", fireAnimSpeed, fireAnimFadeSpeed);
            WeaponKick();
        }
        // A reloading weapon spends from its magazine; others draw straight on the reserve.
        if (doReload) bulletsLeft--;
        else if (IsGarnade) SpendGrenade();
        else ammo--;
        if (burstFire) burstShotsFired++;
        TracePellets();
    }

    /// <summary>A grenade thrown is one fewer in the stored count, whichever way it was thrown.</summary>
    private void SpendGrenade()
    {
        if (Ob_GPmanaer) Ob_GPmanaer!.usegarnade();
        else if (PlayerPref.TotalGrenade > 0) PlayerPref.TotalGrenade--;
        // ammo mirrors the stored count within the weapon's limit: 7 stored with a maxAmmo of 5
        // shows 5.
        ammo = Math.Clamp(PlayerPref.TotalGrenade, 0, maxAmmo);
    }

    private void StartSwing()
    {
        // swingSide alternates the blows: false swings left and sets it, true swings right and
        // clears it. A backstab forces the right swing, and an offhand strike goes left without
        // touching the alternation.
        bool left = (!swingSide && !host.canBackstab) || meleeActive;
        if (left)
        {
            CrossFadeFromStart(CameraAnimationComponent, "CameraMeleeSwingLeft", 1.6f, 0.35f);
            if (!meleeActive)
            {
                CrossFadeFromStart(WeaponAnimationComponent, "MeleeSwingLeft", fireAnimSpeed, 0.1f);
                swingSide = true;
            }
            else CrossFadeFromStart(WeaponAnimationComponent, "Melee", meleeAnimSpeed, 0.1f);
        }
        else
        {
            CrossFadeFromStart(CameraAnimationComponent, "CameraMeleeSwingRight", 1.7f, 0.35f);
            CrossFadeFromStart(WeaponAnimationComponent, "MeleeSwingRight", fireAnimSpeed, 0.1f);
            swingSide = false;
        }
    }

    private void TracePellets()
    {
        var cam = mainCamTransform;
        if (cam is null || !playerObj) return;
        var camPos = cam.Position;
        var camForward = cam.Forward;
        // The eye is a point 0.8 above the player's position, which differs from the camera's when
        // the view is pulled back.
        var eye = playerObj!.Placement.Position + playerObj.Placement.Up * 0.8f;
        float eyeDistance = Vector3.Distance(camPos, eye);
        for (float i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            // The spread already contains one unit of the weapon's forward, so with gun and camera
            // aligned this sum is about 2 long. A sideways spread of 0.1 then bends the aim by 0.1
            // over 2, half its angle in direction alone.
            var aim = camForward + direction;
            // Starting eyeDistance ahead of the camera keeps things between a trailing camera and
            // the player from catching the aim ray.
            var target = Physics.Raycast(camPos + camForward * eyeDistance, aim, out var aimHit, range, bulletMask, QueryTriggers.Ignore)
                ? aimHit.Point
                : camPos + aim * MissAimDistance;
            var toTarget = target - eye;
            // A target almost on the eye has no usable direction, and normalising a zero vector
            // would give NaN.
            lookDirection = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : camForward;

            // Index 0 means the weapon has no projectile. This test precedes the melee one, so a
            // melee weapon with a projectile launches it unless the strike is offhand.
            if (projectilePoolIndex != 0 && !meleeActive)
            {
                SpawnProjectile(cam);
                continue;
            }
            if (IsMelee || meleeActive)
            {
                MeleeTest(cam);
                // An offhand strike lands once, however many pellets the gun in hand would fire.
                if (meleeActive) return;
                continue;
            }
            var shotDirection = host.dzAiming ? weaponLookDirection + direction : direction;
            var along = weaponLookDirection + direction;
            if (Physics.Raycast(camPos, shotDirection, out var hit, range, bulletMask, QueryTriggers.Ignore))
            {
                HitObject(hit, along, false);
                // A shot that strikes water is cast again from the surface against liquidMask, so
                // something below can be damaged too.
                if (hit.Collider is { } c && c.Object.CompareTag("Water")
                    && Physics.Raycast(hit.Point, direction, out var under, range, liquidMask, QueryTriggers.Ignore))
                    HitObject(under, along, true);
            }
            // Outside the hit test, so a pellet that misses still draws its tracer.
            if (useTracers && WeaponEffectsComponent)
            {
                var start = camPos + cam.Right * tracerOffset.X + cam.Up * tracerOffset.Y + camForward * WeaponEffects.SmokeForward
                            + weaponLookDirection * tracerOffset.Z;
                WeaponEffectsComponent!.BulletTracers(along, start, tracerDist, tracerSwimDist, true);
            }
        }
    }

    private void MeleeTest(Placement cam)
    {
        rangeAmt = meleeActive ? offhandMeleeRange : range;
        float radius = (capsule ? capsule!.Radius : 0.35f) * 0.3f;
        // With a range of 2 and a height modifier of 1 this adds 1, so the sphere sweeps 3 ahead.
        float reach = rangeAmt * host.playerHeightMod * 0.5f;
        var along = weaponLookDirection + direction;
        // The thin ray is tried only when the sphere finds nothing, and only to the bare range;
        // one strike delivers at most one hit.
        if (Physics.SphereCast(cam.Position, radius, along, out var hit, rangeAmt + reach, bulletMask, QueryTriggers.Ignore)
            || Physics.Raycast(cam.Position, along, out hit, rangeAmt, bulletMask, QueryTriggers.Ignore))
            HitObject(hit, direction, false);
    }

    private void SpawnProjectile(Placement cam)
    {
        var pool = ZenkObjectPool.instance;
        if (!pool) return;
        float f = host.dzAiming ? 0.5f : projSpawnForward;
        projectile = pool!.SpawnPooledObj(projectilePoolIndex, cam.Position + cam.Forward * f, cam.Rotation);
        if (!projectile) return;
        // Without this the projectile could collide with the player launching it.
        if (capsule && projectile!.GetComponent<Collider>() is { } own) Physics.IgnoreCollision(own, capsule!);
        projBody = projectile!.GetComponent<RigidBody>();
        if (projBody)
        {
            // A pooled body may still hold motion from its last use, which would add to the new
            // impulse.
            projBody!.Velocity = Vector3.Zero;
            projBody.AngularVelocity = Vector3.Zero;
            // A force of 10 held to 0.5 with a minimum of 2 gives 7; with no hold the minimum
            // alone remains.
            projectileForceAmt = pullProjectileForce ? projectileForce * fireHoldMult + minimumProjForce : projectileForce;
            projBody.AddForce(direction * projectileForceAmt, ForceMode.Impulse);
            // Either setting above zero enables both torques; one left at zero adds no turn.
            if (projRotUp > 0f || projRotSide > 0f)
            {
                projBody.MaxAngularVelocity = 10f;
                projBody.AddRelativeTorque(Vector3.UnitY * Rng.Range(projRotSide, 1.5f * projRotSide), ForceMode.Impulse);
                projBody.AddRelativeTorque(Vector3.UnitX * Rng.Range(projRotUp, 1.5f * projRotUp), ForceMode.Impulse);
            }
        }
        // The charge bursts with the grenade's own (upgraded) damage and reach.
        if (projectile.GetComponent<ExplosiveObject>() is { } charge)
        {
            charge.explosionDamage = damage;
            charge.radius = range;
        }
        if (projectile.GetComponent<GrenadeObject>() is { } grenade)
        {
            // Holding shortens the fuse: a fuseTime of 4 gives 3.2 seconds at a hold of 0.25, and
            // 0.2 at a full hold.
            grenade.fuseTimeAmt = fuseTime * (1f - fireHoldMult) + 0.2f;
            grenade.WeaponBehaviorComponent = this;
        }
        // Reset only after the force and the fuse have read the hold.
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }

    /// <summary>The spread of one pellet in world space (not normalised: the caller adds it to a unit forward).</summary>
    public Vector3 SprayDirection()
    {
        float c = host.crouched ? 0.75f : 1f;
        bool gun = !IsMelee && !unarmed;
        // Zooming a gun cuts the spread to a third, or a fifth in selectable semi-automatic; from
        // the hip semi-automatic halves it. A shotSpread of 0.06, zoomed, semi-automatic and
        // crouched, comes to 0.012 times 0.75, or 0.009.
        float s = host.zoomed && gun
            ? (fireModeSelectable && semiAuto ? shotSpread / 5f : shotSpread / 3f)
            : (fireModeSelectable && semiAuto ? shotSpread * 0.5f : shotSpread);
        shotSpreadAmt = c * s;
        float m = 1f;
        // The spread grows once a run passes shotsBeforeRecoil. With a limit of 4 and
        // aimDirRecoilIncrease at 1.2 the exponent is 1, so the fifth bullet counts 2 and the
        // sixth 3. A larger setting slows the growth.
        if (useRecoilIncrease)
            m = bulletsJustFired > shotsBeforeRecoil ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / aimDirRecoilIncrease) : 1.2f;
        float a = m * shotSpreadAmt;
        // Depth is fixed at 1, so a is the largest sideways offset per unit of distance, on each
        // axis separately.
        var local = new Vector3(a * (1f - 2f * Rng.Value), a * (1f - 2f * Rng.Value), 1f);
        return Vector3.Transform(local, Placement.Rotation);
    }

    /// <summary>Turns the view up and aside for a shot; the climb goes into the look's recoil, which it works off.</summary>
    public void WeaponKick()
    {
        if (host.thirdPerson) return;
        bool gun = !IsMelee && !unarmed;
        // Aiming or lying prone with a gun gives the plain kick and the full roll. Otherwise the
        // kick is 1.75 times as strong, or 2.75 when moving crouched, with half the roll.
        if ((host.zoomed || host.prone) && gun)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            float k = host.crouched && (host.inputX != 0f || host.inputY != 0f) ? 2.75f : 1.75f;
            kickUpAmt = kickUp * k;
            kickSideAmt = kickSide * k;
        }
        float side = Rng.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = Rng.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (!host.dzAiming)
        {
            // The roll goes either way but never below half strength: a kickRollAmt of 2 gives 1.5
            // to 3 after the factor below.
            float v = Rng.Value > 0.5f ? Rng.Range(0.5f * kickRollAmt, kickRollAmt) : Rng.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = 1.5f * v;
        }
        // Prone holds the factor at 0.5 however long the run; otherwise it grows as the spread
        // does, from 1.2.
        float g = useRecoilIncrease
            ? bulletsJustFired > shotsBeforeRecoil && !host.prone ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / viewKickIncrease) : host.prone ? 0.5f : 1.2f
            : 1f;
        // randZkick is already set by now, so a weapon without view climb still rolls.
        if (!useViewClimb || host.dzAiming || !MouseLookComponent) return;
        float climbY = viewClimbUp > 0f ? (useRecoilIncrease ? g / 6f : 1f) * up * 0.125f * viewClimbUp : 0f;
        // viewClimbRight is a steady drift to one side, while viewClimbSide scales the random
        // part.
        float climbX = viewClimbSide > 0f || viewClimbRight > 0f ? (useRecoilIncrease ? g * 0.5f : 1f) * (viewClimbRight + side * 0.25f * viewClimbSide) : 0f;
        WeaponHost.AddRecoil(MouseLookComponent!, climbX, climbY);
    }

    /// <summary>
    /// Delivers a hit: a push to a loose body, damage to the receiver the struck object's layer
    /// names, then the impact effect and mark (not for the second cast under water).
    /// </summary>
    public void HitObject(in RayHit hit, Vector3 directionArg, bool isSecondCast)
    {
        var col = hit.Collider;
        if (col is null || !col) return;
        var body = col.AttachedBody;
        // Only loose bodies under gravity are pushed. The divisor ties the push to the physics
        // step: at 0.02 seconds it is half of force, at 0.01 all of it.
        if (body && body!.UseGravity && !body.IsKinematic)
            body.AddForceAtPosition(directionArg * force / (Clock.FixedStep * 100f), hit.Point);
        damageAmt = meleeActive ? offhandMeleeDamage : damage;
        // Damage comes before the effect checks, so underwater hits and pellets past the flesh
        // limit still hurt.
        DealDamage(col.Object, damageAmt, directionArg);
        if (isSecondCast) return;

        bool melee = IsMelee || meleeActive;
        var effects = WeaponEffectsComponent;
        if (!effects) return;
        if (col.Object.CompareTag("Flesh"))
        {
            if (++hitCount > MaxFleshImpacts) return;
            // Draws the effect 0.2 nearer the camera than the point struck.
            var back = mainCamTransform is null ? Vector3.Zero : mainCamTransform.Forward * 0.2f;
            effects!.ImpactEffects(col, hit.Point - back, false, melee, hit.Normal);
            return;
        }
        effects!.ImpactEffects(col, hit.Point, false, melee, hit.Normal);
        // Triggers get the impact effect but no mark.
        if (!col.IsTrigger) effects.BulletMarks(hit, melee);
    }

    /// <summary>Damage by the struck object's layer, to the receiver components found on it.</summary>
    private void DealDamage(SceneObject target, float amount, Vector3 directionArg)
    {
        // A layer without a case here takes no damage, so a new kind of target needs both a listed
        // layer and its receiver.
        switch (target.Layer)
        {
            case WorldLayer:
                if (target.GetComponent<AppleFall>() is { } apple)
                {
                    apple.ApplyDamage(amount);
                    HitMarker();
                }
                // Only the first of these three receivers found is damaged; with none, the inner
                // break skips the marker.
                if (target.GetComponent<BreakableObject>() is { } breakable) breakable.ApplyDamage(amount);
                else if (target.GetComponent<ExplosiveObject>() is { } explosive) explosive.ApplyDamage(amount);
                else if (target.GetComponent<MineExplosion>() is { } mine) mine.ApplyDamage(amount);
                else break;
                HitMarker();
                break;
            case BreakableLayer:
                if (target.GetComponent<BreakableObject>() is { } crate)
                {
                    crate.ApplyDamage(amount);
                    HitMarker();
                }
                break;
            case NpcLayer:
            {
                var camPos = mainCamTransform?.Position ?? Placement.Position;
                // These checks are independent, so one hit can reach several receivers on the same
                // object. A character or a body zone is damaged only while its AI is enabled.
                if (target.GetComponent<CharacterDamage>() is { } character && target.GetComponent<AI>() is { Enabled: true })
                {
                    character.ApplyDamage(amount, directionArg, camPos, myTransform, isPlayer: true, isExplosion: false);
                    HitMarker();
                }
                if (target.GetComponent<LocationDamage>() is { AIComponent: { Enabled: true } } zone)
                {
                    zone.ApplyDamage(amount, directionArg, camPos, myTransform, isPlayer: true, isExplosion: false);
                    HitMarker();
                }
                // The hostage stands inside the level, so its own root, not the scene's, carries it.
                if (target.GetComponentInParent<Hostage>() is { } hostage)
                {
                    // Dies from one hit, whatever the amount.
                    hostage.Die();
                    HitMarker();
                }
                if (target.GetComponent<AI_For_Zombie>() is { } zombie)
                {
                    zombie.ApplyDemange(amount);
                    HitMarker();
                }
                // These last three receivers take the hit without this method showing a marker.
                target.GetComponent<HeadShoot>()?.HeadShotf(amount);
                target.GetComponentInParent<snowman>()?.ApplyDamage(amount);
                if (target.GetComponent<ComputerDestroy>() is { } computer) computer.FireAtComputer();
                break;
            }
            case SuicideLayer:
                if (target.GetComponentInParent<Suicide>() is { } attacker)
                {
                    // The damage amount is not passed on; being hit is what triggers the attack.
                    attacker.Attack();
                    HitMarker();
                }
                break;
        }
    }

    /// <summary>The player's hit marker.</summary>
    private void HitMarker()
    {
        if (FPSPlayerComponent) FPSPlayerComponent!.UpdateHitTime();
    }
}
