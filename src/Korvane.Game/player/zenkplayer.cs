using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The player's hit points, armour, hunger, thirst, pain and death, and the per-frame glue of the
/// first-person view: pause, bullet time, the aiming ("zoom") decision, the crosshair, the hit
/// marker and the use ray. Every source of harm ends in <see cref="ApplyDamage"/> and every source
/// of healing in <see cref="HealPlayer"/>. The pointer is captured only while the HUD shows and
/// the mission runs; the pause input goes through the mission manager's pause screen.
/// </summary>
[RunOrder(PlayerFrameOrder.Vitals)]
public partial class zenkplayer : Component
{
    /// <summary>Health shown in yellow at or below this, in red at or below <see cref="DangerHealth"/>.</summary>
    public const float LowHealth = 40f, DangerHealth = 25f;
    /// <summary>A hit above this many points, or health left below <see cref="LowHealth"/>, sounds big.</summary>
    public const float BigHit = 30f;
    /// <summary>How long the pain overlay takes to fade.</summary>
    public const float PainFadeSeconds = 0.75f;
    /// <summary>How quickly bullet time eases the time scale in and out (per second of game time).</summary>
    public const float BulletTimeEase = 3f;
    /// <summary>How long the hit marker shows after a hit.</summary>
    public const float HitMarkerSeconds = 0.3f;
    /// <summary>A use tap shorter than this picks an item up.</summary>
    public const float UseTapSeconds = 0.4f;
    private const int NpcLayer = 13;

    // ----- links -----
    public InputControl? InputComponent;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public SmoothMouseLook? MouseLookComponent;
    public CameraControl? CameraControlComponent;
    public WeaponEffects? WeaponEffectsComponent;
    /// <summary>The weapon in hand, kept current by the weapon side; none means bare aim without block.</summary>
    public IWeaponInHand? WeaponBehaviorComponent;
    public SceneObject? NPCMgrObj;
    public GP_manager? Ob_GPmanaer;
    public Placement? mainCamTransform;

    /// <summary>The HUD root: the player is in control only while it shows.</summary>
    public SceneObject? hud;

    // ----- clips (scene values) -----
    public SoundClip? painLittle, painBig, painDrown, die, dieDrown;
    public SoundClip? enterBulletTimeFx, exitBulletTimeFx, hitMarker;
    /// <summary>Held here for the walker.</summary>
    public SoundClip? gasp, catchBreath, jumpfx;
    public SoundSource? otherfx, hitmarkfx;
    /// <summary>Layers the use ray meets.</summary>
    public int rayMask = LayerMask.Everything;
    /// <summary>Distance of the block sparks in front of the camera.</summary>
    public float blockParticlesPos = 0.5f;
    public SceneObject? blockParticles;

    // ----- vitals -----
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool showHpUnderZero = true;
    public bool invulnerable;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    public float timeLastDamaged;

    public bool usePlayerHunger;
    public float maxHungerPoints = 100f;
    public float hungerInterval = 7f;
    public float hungerPoints;
    public float lastHungerTime, lastStarveTime;
    public float starveInterval = 3f;
    public float starveDmgAmt = -5f;

    public bool usePlayerThirst;
    public float maxThirstPoints = 100f;
    public float thirstInterval = 7f;
    public float thirstPoints;
    public float lastThirstTime, lastThirstDmgTime;
    public float thirstDmgInterval = 3f;
    public float thirstDmgAmt = -5f;

    // ----- damage feedback -----
    public Colour PainColor = new(0.221f, 0f, 0f, 0.44f);
    public Colour painFadeColor;
    public float painScreenKickAmt = 0.016f;
    public float gotHitTimer = -1f;
    public bool blockState;
    public float blockAngle;
    public float hitTime = -10f;
    public bool hitMarkerState;

    // ----- bullet time -----
    public bool allowBulletTime = true;
    public float bulletTimeSpeed = 0.35f;
    public float sloMoMoveSpeed = 2f;
    public bool bulletTimeActive, bullettimefxstate;
    /// <summary>The physics step bullet time scales: the configured one, never a step slowed before.</summary>
    public float initialFixedTime = Clock.ConfiguredFixedStep;
    public bool restarting;

    // ----- use -----
    public float reachDistance = 2.1f;
    public float usePressTime, useReleaseTime;
    public bool useState, pressButtonUpState;
    public Collider? objToPickup;
    public bool pickUpBtnState = true;
    public bool canBackstab;
    public float moveCommandedTime;
    public RayHit hit, hit2;

    // ----- zoom -----
    public bool zoomed;
    public bool zoomBtnState = true;
    public float zoomStopTime;
    public float zoomStart = -2f;
    public bool zoomStartState;
    public float zoomEnd;
    public bool zoomEndState;
    /// <summary>Hold 0, toggle 999, both 0.4 (the aiming side sets it from its zoom mode).</summary>
    public float zoomDelay = 0.4f;

    // ----- crosshair -----
    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true;
    public bool crosshairTextureState;
    /// <summary>The crosshair's colour; its alpha is worked out each frame from how the weapon aims.</summary>
    public Colour reticleColor = Colour.White;
    /// <summary>The crosshair's colour over something to pick up or use (its alpha is 0.5 from the start).</summary>
    public Colour pickupReticleColor = Colour.Red;
    /// <summary>The crosshair follows where the weapon points (the weapon pivot's sway-leading mode sets it).</summary>
    public bool raycastCrosshair;
    /// <summary>Free aim through the sights is on (set by the weapon pivot): the crosshair stays up while aiming.</summary>
    public bool dzAiming;
    /// <summary>Where the crosshair sits, as fractions of the screen from the top-left corner.</summary>
    public Vector2 crosshairPos = new(0.5f, 0.5f);
    /// <summary>How far the crosshair looks for what the weapon points at.</summary>
    public const float CrosshairRayLength = 100f, CrosshairMissDistance = 2000f;
    public WeaponPivot? WeaponPivotComponent;

    // ----- menu and pause -----
    public bool menuDisplayed, paused;
    public float menuTime = 1f, pauseTime = 1f;

    public bool removeTemplateRoot = true;
    public bool showHelpText = true;

    private bool wasInControl;

    protected override void OnStart()
    {
        hitPoints = Math.Clamp(hitPoints, 0f, 100f);
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : Ob_GPmanaer;
        }
        Ob_GPmanaer?.Health(hitPoints);
        hud ??= Ob_GPmanaer ? Ob_GPmanaer!.GetComponent<LevelZombieInfo>()?.menu : null;

        InputComponent = GetComponent<InputControl>();
        FPSWalkerComponent = GetComponent<zenkRigidBodyWalker>();
        var main = Camera.Main;
        CameraControlComponent = main ? main!.GetComponent<CameraControl>() : null;
        mainCamTransform = main ? main!.Placement : null;
        var look = main ? main!.Object.Parent : null;
        MouseLookComponent = look ? look!.GetComponent<SmoothMouseLook>() : SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        if (CameraControlComponent?.weaponObj is { } weapons && weapons)
            WeaponEffectsComponent ??= weapons.GetComponentInChildren<WeaponEffects>();
        NPCMgrObj = SceneObject.Find("NPC Manager");

        var channels = Object.GetComponents<SoundSource>();
        if (channels.Length > 0) otherfx = channels[0];
        if (channels.Length > 1) hitmarkfx = channels[1];
        if (otherfx) otherfx!.SpatialBlend = 0f;
        if (hitmarkfx) hitmarkfx!.SpatialBlend = 0f;

        Clock.Scale = 1f;
        initialFixedTime = Clock.ConfiguredFixedStep;
        usePressTime = 0f;
        useReleaseTime = -8f;

        // Shell casings and the weapon in hand never push the player, NPCs or each other.
        Physics.IgnoreLayers(11, 12);
        Physics.IgnoreLayers(12, 12);
        Physics.IgnoreLayers(8, 2);
        Physics.IgnoreLayers(8, 13);
        Physics.IgnoreLayers(8, 12);
        Physics.IgnoreLayers(8, 11);
        Physics.IgnoreLayers(8, 10);

        new SceneObject("Level Fade").AddComponent<LevelLoadFade>().FadeAndLoadLevel(Colour.Black, 2f, true);
        pickupReticleColor = pickupReticleColor.WithAlpha(0.5f);
        if (crosshairEnabled) Ob_GPmanaer?.CrossHairShow();
        else Ob_GPmanaer?.CrossHairHide();
    }

    protected override void OnFrame()
    {
        HoldThePointer();
        PauseToggle();
        if (allowBulletTime) BulletTime();
        float now = Clock.Time;

        if (regenerateHealth && hitPoints < maxRegenHealth && now > timeLastDamaged + healthRegenDelay)
            HealPlayer(healthRegenRate * Clock.Delta, false);
        if (usePlayerHunger) Hunger(now);
        if (usePlayerThirst) Thirst(now);

        ZoomState(now);
        ProneAndZoomButton(now);
        UpdateHitmarker();
        Crosshair();
        UseButton(now);
        UseRay(now);
        pickUpBtnState = !(InputComponent?.useHold ?? false);
    }

    protected override void OnAfterFrame()
    {
        // However aiming ended (refused, prone, sprint, a weapon switch), the scope view goes with it.
        if (!zoomed && PlayerPref.IsZoom && Ob_GPmanaer) Ob_GPmanaer!.Zoom_out();
        PlaceCrosshair();
    }

    /// <summary>
    /// While free-aiming, or while the weapon leads the look, the crosshair slides to where the
    /// weapon points (what a short ray along it meets, else far along the pivot's aim); otherwise
    /// it sits in the middle of the screen. The hit marker goes with it.
    /// </summary>
    private void PlaceCrosshair()
    {
        var target = new Vector2(0.5f, 0.5f);
        var weapon = WeaponBehaviorComponent;
        var camera = Camera.Main;
        bool follow = (MouseLookComponent && MouseLookComponent!.dzAiming) || raycastCrosshair;
        if (follow && weapon is not null && !weapon.unarmed && camera && Screen.Width > 0 && Screen.Height > 0)
        {
            var from = camera!.Placement.Position;
            var along = weapon.weaponLookDirection;
            Vector3 point;
            if (along.LengthSquared() > 1e-6f
                && Physics.Raycast(from, Vector3.Normalize(along), out var onto, CrosshairRayLength, rayMask, QueryTriggers.Ignore))
                point = onto.Point;
            else
            {
                var aim = WeaponPivotComponent?.childTransform?.Forward ?? along;
                point = weapon.origin + aim * CrosshairMissDistance;
            }
            var pixel = camera.WorldToScreenPoint(point);
            // A point behind the view has no place on the screen.
            if (pixel.Z > 0f) target = new Vector2(Math.Clamp(pixel.X / Screen.Width, 0f, 1f), Math.Clamp(pixel.Y / Screen.Height, 0f, 1f));
        }
        crosshairPos = Vector2.Lerp(crosshairPos, target, Math.Clamp(Clock.SmoothDelta * 80f, 0f, 1f));
        if (Ob_GPmanaer) Ob_GPmanaer!.CrossHairPlace(crosshairPos);
    }

    // ----- the pointer and pause -----

    private bool InControl =>
        Clock.Scale > 0f && !PlayerPref.IsGameOver && !PlayerPref.IsGamePause && hitPoints >= 1f
        && (hud is null || hud.ActiveInHierarchy) && Screen.HasFocus;

    private void HoldThePointer()
    {
        bool inControl = InControl;
        Cursor.Captured = inControl;
        if (Ob_GPmanaer is not null && !PlayerPref.IsZoom && inControl != wasInControl)
        {
            // Out of control the crosshair goes; back in control the crosshair step brings it back when due.
            Ob_GPmanaer.CrossHairHide();
            crosshairVisibleState = false;
        }
        wasInControl = inControl;
    }

    private void PauseToggle()
    {
        if (PlayerPref.IsGameOver || Ob_GPmanaer is null) return;
        if (InputComponent && InputComponent!.pausePress)
        {
            if (PlayerPref.IsGamePause) Ob_GPmanaer.Resume();
            else if (Clock.Scale > 0f) Ob_GPmanaer.Pause();
            paused = PlayerPref.IsGamePause;
        }
        // Focus loss and a minimised window pause the mission in the mission manager (without adverts).
    }

    // ----- bullet time -----

    private void BulletTime()
    {
        if (InputComponent && InputComponent!.bulletTimePress && Clock.Scale > 0f && !PlayerPref.IsGameOver)
        {
            if (bulletTimeActive)
            {
                if (FPSWalkerComponent) FPSWalkerComponent!.moveSpeedMult = 1f;
                bulletTimeActive = false;
            }
            else
            {
                if (FPSWalkerComponent) FPSWalkerComponent!.moveSpeedMult = MathF.Max(1f, sloMoMoveSpeed);
                bulletTimeActive = true;
            }
        }
        if (otherfx) otherfx!.Pitch = Clock.Scale;
        if (hitmarkfx) hitmarkfx!.Pitch = Clock.Scale;
        if (Clock.Scale <= 0f || restarting) return;

        Clock.FixedStep = initialFixedTime * Clock.Scale;
        if (bulletTimeActive)
        {
            if (!bullettimefxstate)
            {
                Play(otherfx, enterBulletTimeFx);
                bullettimefxstate = true;
            }
            Clock.Scale = MathX.MoveTowards(Clock.Scale, bulletTimeSpeed, BulletTimeEase * Clock.Delta);
        }
        else
        {
            if (bullettimefxstate)
            {
                Play(otherfx, exitBulletTimeFx);
                if (FPSWalkerComponent) FPSWalkerComponent!.moveSpeedMult = 1f;
                bullettimefxstate = false;
            }
            if (1f - MathF.Abs(Clock.Scale) > 0.05f)
                Clock.Scale = MathX.MoveTowards(Clock.Scale, 1f, BulletTimeEase * Clock.Delta);
            else Clock.Scale = 1f;
        }
    }

    /// <summary>Slow motion for <paramref name="duration"/> seconds of game time; does nothing while already slowed.</summary>
    public IEnumerator ActivateBulletTime(float duration)
    {
        if (bulletTimeActive) yield break;
        bulletTimeActive = true;
        float start = Clock.Time;
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (Clock.Time > start + duration) break;
        }
        bulletTimeActive = false;
    }

    // ----- hunger and thirst -----

    private void Hunger(float now)
    {
        if (now > lastHungerTime + hungerInterval) UpdateHunger(1f);
        // Starving begins at exactly the maximum, as hunger never passes it.
        if (hungerPoints == maxHungerPoints && now > lastStarveTime + starveInterval && hitPoints > 0f)
        {
            HealPlayer(starveDmgAmt, true);
            Pain(PainColor);
            if (hitPoints < 1f) SendMessage(nameof(Die));
            timeLastDamaged = lastStarveTime = now;
        }
    }

    private void Thirst(float now)
    {
        if (now > lastThirstTime + thirstInterval) UpdateThirst(1f);
        if (thirstPoints == maxThirstPoints && now > lastThirstDmgTime + thirstDmgInterval && hitPoints > 0f)
        {
            HealPlayer(thirstDmgAmt, true);
            Pain(PainColor);
            if (hitPoints < 1f) Die();
            timeLastDamaged = lastThirstDmgTime = now;
        }
    }

    public void UpdateHunger(float hungerAmt)
    {
        if (hitPoints < 1f) return;
        hungerPoints = MathF.Max(0f, MathF.Min(maxHungerPoints, hungerPoints + hungerAmt));
        lastHungerTime = Clock.Time;
    }

    public void UpdateThirst(float thirstAmt)
    {
        if (hitPoints < 1f) return;
        thirstPoints = MathF.Max(0f, MathF.Min(maxThirstPoints, thirstPoints + thirstAmt));
        lastThirstTime = Clock.Time;
    }

    // ----- damage, healing, death -----

    /// <summary>Entry for senders that pack (damage, attacker placement, melee) into one array.</summary>
    public void ApplyDamageEmerald(object[] args)
    {
        if (args is not { Length: 3 }) return;
        float damage = args[0] is float f ? f : 0f;
        ApplyDamage(damage, args[1] as Placement, args[2] is true);
    }

    public void ApplyDamage(float damage, Placement? attacker, bool isMeleeAttack)
    {
        if (!float.IsFinite(damage))
        {
            // A broken amount would leave the player with no number for health at all.
            Log.Warn($"The player was sent damage of {damage}; it is ignored.");
            return;
        }
        if (PlayerPref.IsPickArmor)
        {
            if (!PlayerPref.IsStartArmor)
            {
                Ob_GPmanaer?.StartArmor();
                PlayerPref.IsStartArmor = true;
            }
            return;
        }
        if (hitPoints < 1f)
        {
            if (!showHpUnderZero) hitPoints = 0f;
            return;
        }
        float now = Clock.Time;
        var weapon = WeaponBehaviorComponent;
        if (attacker is not null && weapon is { zoomIsBlock: true, blockDefenseAmt: > 0f } && zoomed
            && (!weapon.onlyBlockMelee || isMeleeAttack) && now > weapon.shootStartTime + weapon.fireRate)
            TryBlock(weapon, attacker, ref damage);

        timeLastDamaged = now;
        if (!invulnerable) hitPoints -= damage;
        Ob_GPmanaer?.Health(hitPoints);
        if (!blockState) Pain(PainColor.WithAlpha(damage * 0.5f));
        PainSound(damage, now);
        ScreenKick(damage);
        if (weapon is { zoomIsBlock: true })
        {
            if (weapon.hitCancelsBlock) zoomed = false;
            else blockState = false;
        }
        if (hitPoints < 1f) SendMessage(nameof(Die));
    }

    private void TryBlock(IWeaponInHand weapon, Placement attacker, ref float damage)
    {
        var toAttacker = attacker.Position - Placement.Position;
        if (toAttacker.LengthSquared() < 1e-8f) return;
        blockAngle = Vector3.Dot(Vector3.Normalize(toAttacker), Placement.Forward);
        if (blockAngle <= weapon.blockCoverage) return;
        Play(otherfx, weapon.blockSound);
        if (blockParticles && mainCamTransform is not null)
        {
            float distance = blockParticlesPos + (CameraControlComponent?.zoomDistance ?? 0f) + (CameraControlComponent?.currentDistance ?? 0f);
            blockParticles!.Placement.Position = mainCamTransform.Position + mainCamTransform.Forward * distance;
            foreach (var emitter in blockParticles.GetComponentsInChildren<ParticleEmitter>())
                emitter.Emit((int)MathF.Round(emitter.EmissionRate));
        }
        blockState = true;
        damage *= 1f - weapon.blockDefenseAmt;
    }

    private void Pain(Colour colour)
    {
        new SceneObject("Pain Fade").AddComponent<PainFade>().FadeIn(colour, PainFadeSeconds);
    }

    private void PainSound(float damage, float now)
    {
        SoundClip? clip = null;
        bool underWater = FPSWalkerComponent && FPSWalkerComponent!.holdingBreath;
        if (underWater)
        {
            if (now > gotHitTimer && painDrown is not null) clip = painDrown;
        }
        else if (!blockState && now > gotHitTimer && painBig is not null && painLittle is not null)
        {
            clip = damage > BigHit || hitPoints < LowHealth ? painBig : painLittle;
        }
        if (clip is null) return;
        Play(otherfx, clip);
        gotHitTimer = now + Rng.Range(0.5f, 0.75f);
    }

    /// <summary>Jerks the view away from a hit; harder hits jerk further, aiming steadies it.</summary>
    private void ScreenKick(float damage)
    {
        if (mainCamTransform is null || (CameraControlComponent && CameraControlComponent!.thirdPersonActive)) return;
        float a = KickAngle(Rng.Range(-100, 100)), b = KickAngle(Rng.Range(-100, 100));
        var angles = mainCamTransform.LocalEulerAngles;
        var target = Rotations.FromEuler(angles.X - a, angles.Y - b, angles.Z);
        float k = damage / (painScreenKickAmt * 10f);
        if (zoomed && WeaponBehaviorComponent is not { zoomIsBlock: true }) k /= 3f;
        if (blockState) k = 0.025f;
        k = Math.Clamp(k, 0f, 0.15f);
        mainCamTransform.LocalRotation = Rotations.Slerp(mainCamTransform.LocalRotation, target, k);
    }

    private static float KickAngle(int r) => r is >= 1 and <= 49 ? 50f : r is <= -1 and >= -49 ? -50f : r;

    public void HealPlayer(float healAmt, bool isHungryThirsty)
    {
        if (hitPoints < 1f || !float.IsFinite(healAmt)) return;
        if (hitPoints + healAmt > maximumHitPoints) hitPoints = maximumHitPoints;
        else if (healAmt < 0f && !isHungryThirsty) ApplyDamage(healAmt, null, false);
        else hitPoints += healAmt;
        hitPoints = Math.Clamp(hitPoints, 0f, 100f);
        Ob_GPmanaer?.Health(hitPoints);
    }

    public void Die()
    {
        if (PlayerPref.IsGameOver && IsCallPending(nameof(gameover))) return;
        bulletTimeActive = false;
        bool drowned = FPSWalkerComponent && FPSWalkerComponent!.drowning;
        Play(otherfx, drowned ? dieDrown : die);
        if (FPSWalkerComponent)
        {
            FPSWalkerComponent!.inputX = FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
        PlayerPref.IsGameOver = true;
        CallLater(nameof(gameover), 1f);
    }

    public void gameover()
    {
        var correction = Camera.Main ? Camera.Main!.GetComponent<ScreenColourEffect>() : null;
        if (correction) correction!.Enabled = true;
        Ob_GPmanaer?.GameOver();
    }

    /// <summary>Fades to black and plays the scene again (an on-screen button may call it).</summary>
    public void RestartMap()
    {
        Clock.Scale = 1f;
        new SceneObject("Level Fade").AddComponent<LevelLoadFade>().FadeAndLoadLevel(Colour.Black, 2f, false);
        restarting = true;
        if (FPSWalkerComponent)
        {
            FPSWalkerComponent!.inputX = FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
    }

    // ----- hit marker -----

    public void UpdateHitTime()
    {
        hitTime = Clock.Time;
        hitMarkerState = false;
    }

    /// <summary>True while the hit marker shows round the crosshair.</summary>
    public bool HitMarkerShown { get; private set; }

    public void UpdateHitmarker()
    {
        if (Clock.Time < hitTime + HitMarkerSeconds)
        {
            var weapon = WeaponBehaviorComponent;
            if (!hitMarkerState && (weapon is null || (weapon.meleeSwingDelay == 0f && !weapon.meleeActive)))
            {
                HitMarkerShown = true;
                Play(hitmarkfx, hitMarker);
                hitMarkerState = true;
            }
        }
        else
        {
            hitMarkerState = false;
            HitMarkerShown = false;
        }
    }

    protected override void OnInterface()
    {
        if (!HitMarkerShown) return;
        // Four short strokes round the crosshair.
        var centre = new Vector2(Screen.Width * crosshairPos.X, Screen.Height * crosshairPos.Y);
        float inner = Screen.Height * 0.012f, outer = Screen.Height * 0.026f;
        var colour = new Colour(1f, 1f, 1f, 0.85f);
        for (int i = 0; i < 4; i++)
        {
            var d = new Vector2(i % 2 == 0 ? 1f : -1f, i < 2 ? 1f : -1f) * 0.7071f;
            Korvane.Platform.UI.Overlay.DrawLine(centre + d * inner, centre + d * outer, 2.5f, colour);
        }
    }

    private static void Play(SoundSource? channel, SoundClip? clip)
    {
        if (!channel || clip is null) return;
        channel!.Clip = clip;
        if (PlayerPref.IsSoundOn) channel.PlayOnce(clip, 1f);
    }
}
