/*
 * Runs one held weapon: sets up its numbers and links, readies it when drawn, and each frame works
 * out its pose and hands input to the firing steps. OnStart scales the base values, finds the
 * scene links and brings the ammunition into range; InitializeWeapon refreshes the links and
 * stamps the ready time at each draw. OnFrame then reads the player's state once into host, which
 * the later steps of that frame share. Within it Readiness must come before EmptyClick and
 * FireModeSwitch, because both test the canShoot it sets. Pose and ready times are on Clock.Time,
 * while oldTime is a reading of the audio output clock, so the two kinds must not be compared.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;

namespace Korvane.Game;

/// <summary>
/// One weapon the player can hold: a gun, the shotgun, the knife, the grenade or the empty hands.
/// It decides when the trigger fires, times automatic fire on the audio output clock (so the
/// cadence does not follow the frame rate), reloads, traces each shot and deals its damage, and
/// drives the muzzle flash. Only the weapon the rack has in hand is active. Upgrades reach it only
/// through the stored level read once when it starts.
/// </summary>
public partial class WeaponBehavior : Component, IWeaponInHand
{
    /// <summary>Seconds a shot may be taken before its scheduled moment on the audio clock.</summary>
    public const double ScheduleAhead = 0.1;
    /// <summary>No switching input, reload or sound in the first seconds of a level.</summary>
    public const float LevelSettleSeconds = 2f;
    public const int WaterLayer = 18;

    // ----- links -----
    public SceneObject? playerObj, weaponObj;
    public Placement? myTransform, mainCamTransform;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public SmoothMouseLook? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public CameraControl? CameraControlComponent;
    public GP_manager? Ob_GPmanaer;
    public CapsuleCollider? capsule;
    /// <summary>The visible model (scene value); its clip player holds "Fire", "Ready", "Reload", "Neutral", "Pull".</summary>
    public SceneObject? weaponMesh;
    /// <summary>
    /// Three separate clip players: AnimationComponent sits on this weapon's own object and holds
    /// the sprint clips, WeaponAnimationComponent on weaponMesh, and CameraAnimationComponent on
    /// the main camera.
    /// </summary>
    public ClipPlayer? AnimationComponent, WeaponAnimationComponent, CameraAnimationComponent;
    public SoundSource? firefx, otherfx, autoFireAsource1, autoFireAsource2;

    // ----- identity -----
    public int weaponNumber;
    public bool haveWeapon, cycleSelect = true, droppable = true, addsToTotalWeaps = true, dropWillDupe;
    public Template? weaponDropObj;
    public bool unarmed, IsGarnade;

    // ----- ammunition -----
    public int ammo = 150, bulletsLeft, bulletsPerClip = 30, bulletsToReload = 50, maxAmmo = 999;
    /// <summary>
    /// With doReload set, a weapon that has no ammunition still counts as usable in
    /// InitializeWeapon, so it is drawn with its sound and animation.
    /// </summary>
    public bool doReload = true, nonReloadWeapon;

    // ----- damage and reach -----
    public int damage = 10, force = 200, projectileCount = 1, hitCount;
    public float damageAmt, range = 100f, rangeAmt;

    // ----- trigger and fire mode -----
    public float fireRate = 0.097f;
    public bool fireModeSelectable, fireModeState, semiAuto, semiState, burstFire, burstAndAuto, burstState, burstHold;
    public int burstShots = 3, burstShotsFired;
    public bool fireableUnderwater = true, waterFireState, cantFireState, canShoot = true, shooting;
    /// <summary>
    /// A Clock.Time value, not an audio-clock one. OnFrame compares it with fireRate + 0.2 to
    /// decide when a run of shots has ended.
    /// </summary>
    public float shootStartTime = -16f, recoveryTime, recoveryTimeAmt;
    public bool sprintState, sprintAnimState, hideAnimState, PistolSprintAnim;
    public float startTime, readyTime = 0.6f, readyTimeAmt, offhandThrowReadyMod = 0.4f;
    public bool isOffhandThrow;

    // ----- shot scheduling (audio-clock seconds) -----
    public double nextFireTime, lastFireTime, schedulingTime = ScheduleAhead, firingPauseMinimumTime = 0.05, time, oldTime;
    /// <summary>Clock reading when the last shot was taken (its scheduled moment may lie ahead of it).</summary>
    public double lastTakenTime = double.NegativeInfinity;
    /// <summary>
    /// Starts far enough in the past that EmptyClick takes its first audio-clock sample on the
    /// first frame with the trigger up.
    /// </summary>
    public float oldTimeChecked = -16f;
    public bool audioDisabled;
    public float firePitch = 1f, fireVol = 0.9f;
    public bool curAutofireAsource;
    public SoundClip? fireSnd, meleeSnd, noammoSnd, pullSnd, readySnd;

    // ----- projectiles -----
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f, projectileForce, minimumProjForce = 1.5f, projectileForceAmt, projRotUp, projRotSide, fuseTime = 2f;
    public bool pullProjectileForce;
    public SceneObject? projectile;
    public RigidBody? projBody;

    // ----- pull and release -----
    public bool fireOnRelease, fireOnReleaseState, doReleaseFire, pullAnimState, releaseAnimState;
    public float pullTime = 0.5f, pullTimer = 0.5f, releaseTime = 0.5f, releaseTimer = 0.5f, maxHoldTime = 3f, fireHoldTimer, fireHoldMult;
    public bool doCamPullAnim1, doCamPullAnim2, doCamReleaseAnim1, doCamReleaseAnim2;
    public float CamPullAnim1speed = 1f, CamPullAnim2speed = 1f, CamReleaseAnim1speed = 1f, CamReleaseAnim2speed = 1f, PullAnimSpeed = 1f;

    // ----- spread and recoil -----
    public float shotSpread, shotSpreadAmt;
    public bool useWeaponKick = true, useViewClimb, useRecoilIncrease;
    public float kickUp = 7f, kickSide = 2f, kickRoll = 15f, kickUpAmt, kickSideAmt, kickRollAmt = 20f, randZkick;
    public Quaternion kickRotation = Quaternion.Identity;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f, viewKickIncrease = 1.75f, aimDirRecoilIncrease = 2f;
    public int shotsBeforeRecoil = 4, bulletsJustFired;

    // ----- melee -----
    public float meleeSwingDelay;
    public bool swingSide, offhandMeleeAttack = true, meleeIfNoAmmo, allowDownwardMelee = true, meleeBlendState, meleeActive;
    public float meleeAttackTime = 0.3f, offhandMeleeDelay = 0.15f, offhandMeleeRange = 1.5f, offhandMeleeDamage = 100f, lastMeleeTime = -16f, meleeAnimSpeed = 1f;

    // ----- aim geometry -----
    public Vector3 weaponLookDirection = Vector3.UnitZ, lookDirection = Vector3.UnitZ, direction, origin;
    public SceneObject? shotOrigin;
    public float shotOriginDist = 0.5f;
    /// <summary>
    /// Each AllBut term is a mask with one layer's bit cleared, so joining them with &amp; leaves
    /// out layers 8, 11, 12, 20 and 24 together. Joining them with | would exclude nothing.
    /// </summary>
    public int bulletMask = LayerMask.AllBut(8) & LayerMask.AllBut(11) & LayerMask.AllBut(12) & LayerMask.AllBut(20) & LayerMask.AllBut(24);
    /// <summary>
    /// Derived from bulletMask in OnStart, so a later change to bulletMask does not reach it. It
    /// stays 0 for the unarmed weapon.
    /// </summary>
    public int liquidMask;

    // ----- tracers -----
    public bool useTracers = true;
    public Vector3 tracerOffset = new(0.06f, -0.08f, 0f);
    public float tracerDist = 0.6f, tracerSwimDist = 1f, tracerDistTp = 0.5f;

    // ----- animation speeds -----
    public float fireAnimSpeed = 1f, fireAnimFadeSpeed = 0.35f, readyAnimSpeed = 1f, reloadAnimSpeed = 1.15f, shellRldAnimSpeed = 0.7f;

    // ----- muzzle and casings -----
    public SceneObject? muzzleFlash, muzzleLightObj;
    public MeshRenderer? muzzleRendererComponent;
    public Light? muzzleLightComponent;
    /// <summary>
    /// The value of muzzleFlashReduction given here or in the scene does not last for an armed
    /// weapon: OnStart replaces it according to projectile count and fire mode.
    /// </summary>
    public float muzzleFlashReduction = 6.5f, muzzleLightDelay = 0.1f, muzzleLightReduction = 100f;
    public Colour muzzleFlashColor = Colour.White;
    public bool spawnShell;
    public bool silentShots, initialSilentShots;

    // ----- the aiming side's flag: a reload is running -----
    public bool reloading;

    // ----- aiming and blocking (read by the player) -----
    /// <summary>The view's field of view while aiming this weapon.</summary>
    public float zoomFOV = 55f;
    public bool canZoom = true, canJumpZoom, zoomIsBlock, onlyBlockMelee = true, hitCancelsBlock = true;
    public float blockDefenseAmt = 0.5f, blockCoverage = 0.5f;
    public SoundClip? blockSound;
    /// <summary>The crosshair shows with this weapon; while aiming it shows only with <see cref="showZoomedCrosshair"/>.</summary>
    public bool showAimingCrosshair = true, showZoomedCrosshair;

    /// <summary>
    /// C# fields cannot implement interface members, so these explicit properties forward to the
    /// fields. They read the field at each call, so a caller sees the current value.
    /// </summary>
    bool IWeaponInHand.canZoom => canZoom;
    bool IWeaponInHand.canJumpZoom => canJumpZoom;
    bool IWeaponInHand.zoomIsBlock => zoomIsBlock;
    float IWeaponInHand.blockDefenseAmt => blockDefenseAmt;
    bool IWeaponInHand.onlyBlockMelee => onlyBlockMelee;
    float IWeaponInHand.blockCoverage => blockCoverage;
    bool IWeaponInHand.hitCancelsBlock => hitCancelsBlock;
    SoundClip? IWeaponInHand.blockSound => blockSound;
    float IWeaponInHand.shootStartTime => shootStartTime;
    float IWeaponInHand.fireRate => fireRate;
    float IWeaponInHand.meleeSwingDelay => meleeSwingDelay;
    bool IWeaponInHand.meleeActive => meleeActive;
    bool IWeaponInHand.reloading => reloading;
    Vector3 IWeaponInHand.weaponLookDirection => weaponLookDirection;
    Vector3 IWeaponInHand.origin => origin;
    bool IWeaponInHand.unarmed => unarmed;
    bool IWeaponInHand.lastReload => lastReload;
    bool IWeaponInHand.showAimingCrosshair => showAimingCrosshair;
    bool IWeaponInHand.showZoomedCrosshair => showZoomedCrosshair;

    /// <summary>What the weapon read this frame of the player's body.</summary>
    public WeaponHost host;

    protected override void OnStart()
    {
        // Without this flag Ob_GPmanaer keeps whatever the scene gave it, possibly null, and
        // ShowAmmo then only stores the counts.
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        // Runs once per weapon instance, because it writes the scaled values back over the base
        // ones.
        ApplyUpgrade(Prefs.Store);
        Link();
        origin = MuzzlePoint(forward: true);
        if (muzzleFlash)
        {
            var flash = muzzleFlash!;
            muzzleRendererComponent ??= flash.GetComponent<MeshRenderer>();
            flash.Placement.LocalRotation = Quaternion.Identity;
        }
        if (muzzleLightObj) muzzleLightComponent ??= muzzleLightObj!.GetComponent<Light>();
        muzzleSmokeComponent ??= muzzleSmokeParticles;
        LinkShading();
        if (!unarmed)
        {
            // A melee weapon starts with a full clip, so the bulletsLeft < 1 test in EmptyClick
            // does not hold for it at the start.
            if (meleeSwingDelay != 0f) bulletsLeft = bulletsPerClip;
            else
            {
                // Hides the flash until a shot shows it, and keeps the material's starting colour
                // in both colour fields before anything alters it.
                if (muzzleRendererComponent) { muzzleRendererComponent!.Enabled = false; muzzleFlashColor = muzzleFlashTint = muzzleRendererComponent.OwnMaterial.BaseColour; }
                if (muzzleLightComponent) muzzleLightComponent!.Enabled = false;
                bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
            }
            // A weapon with several projectiles gets 2 whatever its mode; otherwise semi-automatic
            // gets 3.5 and the rest 6.5. FireModeSwitch picks from the same three numbers, so
            // change both places together.
            muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
            // Takes the water layer out of the bullet mask, so a query with this mask ignores
            // water surfaces.
            liquidMask = bulletMask & LayerMask.AllBut(WaterLayer);
            // Puts the last shot a second before time zero. With fireRate 0.097 the pause test in
            // OnFrame needs more than 0.297 s, so it already passes on the first frame.
            shootStartTime = -1f;
            shotSpreadAmt = shotSpread;
            // A negative speed plays the clip backwards, towards the raised pose. Readiness sets
            // its own speed each time the pose changes.
            SetClipSpeed(AnimationComponent, PistolSprintAnim ? "PistolSprinting" : "RifleSprinting", -1.5f);
            SetClipSpeed(WeaponAnimationComponent, "Fire", fireAnimSpeed);
            SetClipSpeed(WeaponAnimationComponent, "Ready", readyAnimSpeed);
            SetClipSpeed(WeaponAnimationComponent, "Reload", reloadAnimSpeed);
            if (LoadsShells) SetClipSpeed(WeaponAnimationComponent, "Neutral", 1.5f);
            initialSilentShots = silentShots;
            ammo = Math.Clamp(ammo, 0, maxAmmo);
            // A shell reload of no shells a step would load nothing for ever.
            bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
            // A weapon whose clip size is 0 keeps 0 here, which equals bulletsPerClip, so
            // LoadsShells is false for it.
            if (bulletsToReload == 0 && bulletsPerClip > 0) bulletsToReload = 1;
            recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
        }
        // For the grenade the stored total is the real count and ammo only mirrors it.
        // InitializeWeapon and OnFrame copy it again, so a change made to ammo alone is lost on
        // the next frame.
        if (IsGarnade) ammo = Math.Clamp(PlayerPref.TotalGrenade, 0, maxAmmo);
    }

    /// <summary>
    /// Scales damage, force and range once by the stored upgrade level: 90 % for an unset gun
    /// key, the base values at level 1, 10 % of the base more per level above. The grenade's
    /// level counts from 0.
    /// </summary>
    public void ApplyUpgrade(IPreferenceStore store)
    {
        // The grenade uses its level directly as the number of steps, while a gun subtracts one.
        // An unset gun key gives -1 step, level 1 gives 0 and level 3 gives 2. Gun keys are
        // numbered two below weaponNumber, so weapon 2 reads key 0.
        float steps = IsGarnade
            ? store.GetInt(PrefKeys.UpgradeGrenade, 0)
            : store.GetInt(PrefKeys.Upgrade(weaponNumber - 2), 0) - 1;
        float d = damage, f = force, r = range;
        // With damage 10, an unset key gives 10 - 1 = 9 and level 3 gives 10 + 2 = 12. The cast
        // drops the fraction, so 13.5 becomes 13. The results overwrite the fields, so a second
        // call would scale values that are already scaled.
        damage = (int)(d * 0.1f * steps + d);
        force = (int)(f * 0.1f * steps + f);
        range = (int)(r + r * 0.1f * steps);
    }

    /// <summary>
    /// Works from the camera outwards: its CameraControl supplies the player and the rack, and
    /// those supply the rest, so the order matters. Camera links are looked up afresh on each call,
    /// while the ??= lines keep what the scene or an earlier call set. Calling it again from
    /// InitializeWeapon gives links missing at start another chance.
    /// </summary>
    private void Link()
    {
        myTransform = Placement;
        var cam = Camera.Main;
        mainCamTransform = cam ? cam!.Placement : null;
        CameraControlComponent = cam ? cam!.GetComponent<CameraControl>() : null;
        if (CameraControlComponent is { } control && control)
        {
            playerObj ??= control.playerObj;
            weaponObj ??= control.weaponObj;
        }
        CameraAnimationComponent ??= cam ? cam!.GetComponent<ClipPlayer>() : null;
        AnimationComponent ??= GetComponent<ClipPlayer>();
        WeaponAnimationComponent ??= weaponMesh ? weaponMesh!.GetComponent<ClipPlayer>() : null;
        if (playerObj is { } player && player)
        {
            FPSPlayerComponent ??= player.GetComponent<zenkplayer>();
            FPSWalkerComponent ??= player.GetComponent<zenkRigidBodyWalker>();
            InputComponent ??= player.GetComponent<InputControl>();
            capsule ??= player.GetComponent<CapsuleCollider>();
        }
        // Looks for the camera object by name only when the player supplies no look component;
        // renaming that object in the scene breaks this fallback.
        MouseLookComponent ??= FPSPlayerComponent?.MouseLookComponent ?? SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        if (weaponObj is { } rack && rack)
        {
            PlayerWeaponsComponent ??= rack.GetComponent<PlayerWeapons>();
            WeaponEffectsComponent ??= rack.GetComponentInChildren<WeaponEffects>();
        }
        WeaponPivotComponent ??= GetComponentInParent<WeaponPivot>();
        // Has to follow the rack lookup above, since the sound sources come from
        // PlayerWeaponsComponent.
        LinkAudio();
    }

    private void LinkAudio()
    {
        var rack = PlayerWeaponsComponent;
        // With fewer than three sources none is assigned, so the links stay as they were instead
        // of being half replaced.
        if (rack is null || rack.aSources.Length < 3) return;
        // firefx and autoFireAsource1 are the same source, so a clip or pitch set on one is set on
        // both. Source 1 carries the other sounds and source 2 is the second automatic-fire voice.
        firefx = autoFireAsource1 = rack.aSources[0];
        otherfx = rack.aSources[1];
        autoFireAsource2 = rack.aSources[2];
    }

    /// <summary>
    /// True when one reload step loads less than a full clip. Once OnStart has clamped the step, 50
    /// against a clip of 30 becomes 30 and counts as a whole-clip reload, while 1 against a clip of
    /// 8 loads shell by shell.
    /// </summary>
    public bool LoadsShells => bulletsToReload != bulletsPerClip;
    public bool IsMelee => meleeSwingDelay != 0f;
    private string SprintClip => PistolSprintAnim ? "PistolSprinting" : "RifleSprinting";
    /// <summary>
    /// Gives 0 when the clip or its player is missing, so the "below 0.35" tests pass and a weapon
    /// without sprint animation is not blocked by them.
    /// </summary>
    private float SprintClipTime => AnimationComponent?.GetState(SprintClip)?.NormalizedTime ?? 0f;
    private static bool SoundOn => PlayerPref.IsSoundOn;
    private bool LevelSettled => Clock.SceneTime > LevelSettleSeconds;

    /// <summary>Readies the weapon as it comes into the hands.</summary>
    public void InitializeWeapon()
    {
        // Links again first, because the sound sources and the rack used below come from it.
        Link();
        // The sources belong to the rack, not to this weapon, so its own firing clip has to be put
        // on them at each draw.
        if (firefx) { firefx!.Clip = fireSnd; firefx.SpatialBlend = 0f; }
        if (autoFireAsource2) autoFireAsource2!.Clip = fireSnd;
        pullAnimState = releaseAnimState = fireOnReleaseState = false;
        fireHoldTimer = fireHoldMult = 0f;
        firingPauseMinimumTime = fireRate;
        if (IsGarnade) ammo = Math.Clamp(PlayerPref.TotalGrenade, 0, maxAmmo);
        var rack = PlayerWeaponsComponent;
        bool usable = ammo > 0 || doReload || IsMelee;
        // When the level has settled but the weapon is not usable or the rack is not switching,
        // neither branch runs, and startTime and readyTimeAmt keep their earlier values.
        if (!unarmed && usable && LevelSettled && rack is not null && rack.switching)
        {
            StopReload();
            startTime = Clock.Time;
            if (fireOnRelease || LoadsShells)
            {
                // Puts both clips at their end, so a pull weapon or shell loader does not resume a
                // half-played Ready or Fire from its last use.
                SetNormalizedTime(WeaponAnimationComponent, "Ready", 1f);
                SetNormalizedTime(WeaponAnimationComponent, "Fire", 1f);
            }
            if (!isOffhandThrow)
            {
                readyTimeAmt = readyTime;
                if (SoundOn && otherfx) otherfx!.PlayOnce(readySnd, 1f);
                // The Ready animation is skipped while an offhand throw is active, though the
                // ready sound and the full ready time still apply.
                if (!rack.offhandThrowActive) CrossFadeFromStart(WeaponAnimationComponent, "Ready", readyAnimSpeed, 0.35f);
            }
            else
            {
                // The flag is used up here, so the shorter time counts for one draw only: 0.6 s ×
                // 0.4 = 0.24 s with the default values.
                isOffhandThrow = false;
                readyTimeAmt = readyTime * offhandThrowReadyMod;
            }
        }
        else if (!LevelSettled)
        {
            // The first weapon of a level is ready at once.
            startTime = Clock.Time;
            readyTimeAmt = readyTime;
        }
    }

    /// <summary>Lets go of a drawn grenade or bow without throwing.</summary>
    public void CancelWeaponPull()
    {
        // Clears the same five pull fields as InitializeWeapon, so the next pull starts from
        // nothing. The ammunition counts are not touched.
        pullAnimState = releaseAnimState = fireOnReleaseState = false;
        fireHoldTimer = fireHoldMult = 0f;
    }

    protected override void OnFrame()
    {
        // Nothing below runs while time stands still. Writing the test as "not greater than zero"
        // also rejects NaN.
        if (!(Clock.Scale > 0f) || !(Clock.Delta > 0f)) return;
        // Read once so that the steps of this frame agree on the player's state; reading the
        // walker again midway could mix two states.
        host = WeaponHost.Read(FPSWalkerComponent, FPSPlayerComponent, MouseLookComponent, CameraControlComponent);
        var cam = mainCamTransform;
        var parent = Object.Parent;
        // The look direction comes from the weapon's parent, not from the camera. Without a camera
        // or parent the last direction stays.
        if (cam is not null && parent is not null) weaponLookDirection = parent.Placement.Forward;
        ShadeWeapon();
        origin = MuzzlePoint(forward: false);
        if (IsGarnade) ammo = Math.Clamp(PlayerPref.TotalGrenade, 0, maxAmmo);

        ShowAmmo();

        var input = InputComponent;
        bool alive = host.hitPoints >= 1f;
        if (!unarmed && alive && input is not null)
        {
            ReloadHousekeeping(input);
            Readiness(input);
            EmptyClick(input);
            FireModeSwitch(input);
            // Ends a run of shots once the pause is more than 0.2 s longer than the firing
            // interval, 0.297 s at the default rate, so the next shot counts as the first.
            if (Clock.Time - shootStartTime > fireRate + 0.2f) bulletsJustFired = 0;
        }

        // Pitch follows the time scale, so sounds drop in slow motion along with the picture.
        if (otherfx) otherfx!.Pitch = Clock.Scale;
        if (firefx)
        {
            firefx!.Pitch = firePitch * Clock.Scale;
            if (autoFireAsource2) autoFireAsource2!.Pitch = firefx.Pitch;
        }

        // Empty hands stop here, after the look direction, origin, ammunition display and pitch
        // have been updated.
        if (unarmed || input is null) return;
        if (host.hitPoints <= 0f)
        {
            // A death with a release pending must clear the rack's flag; left set, it would keep
            // InitializeWeapon from playing the Ready animation.
            if (doReleaseFire && PlayerWeaponsComponent is not null) PlayerWeaponsComponent.offhandThrowActive = false;
            return;
        }
        // These steps come after Readiness, so canShoot already describes the current frame.
        FadeMuzzle();
        ReloadButton(input);
        PullAndRelease(input);
        OffhandMelee(input);
        Trigger(input);
    }

    public bool sprintReloadState;

    /// <summary>The shot's start: the muzzle marker, or a point along the flash.</summary>
    private Vector3 MuzzlePoint(bool forward)
    {
        // An explicit marker wins over the flash and is used without any offset; the weapon's own
        // position is the last resort.
        if (shotOrigin) return shotOrigin!.Placement.Position;
        if (muzzleFlash)
        {
            var p = muzzleFlash!.Placement;
            // The offset is shotOriginDist along the flash's forward axis: with 0.5 the point lies
            // half a unit ahead at start, and half a unit behind when OnFrame asks for it.
            return p.Position + p.Forward * (forward ? shotOriginDist : -shotOriginDist);
        }
        return Placement.Position;
    }

    /// <summary>The magazine and reserve for the HUD, through the mission manager's counter.</summary>
    private void ShowAmmo()
    {
        // The counts are stored before the counter is called, because Ammo() is given no
        // arguments.
        PlayerPref.BulletLeft = bulletsLeft;
        PlayerPref.Ammo = ammo;
        if (Ob_GPmanaer) Ob_GPmanaer!.Ammo();
    }

    // ----- readiness and the sprint pose -----

    private void Readiness(InputControl input)
    {
        var h = host;
        // Sprinting or lying prone asks for a lowered weapon, and any one of the later terms
        // vetoes it: a reload that may not go on in a sprint, crouching, aiming a gun, a cancelled
        // sprint, a jump, a fall of more than 0.75, or holding fire while not prone. A melee
        // weapon stays lowered even when zoomed.
        bool lowered = (h.sprintActive || h.prone)
                       && !(reloading && !h.sprintReload)
                       && !h.crouched
                       && !(h.zoomed && meleeSwingDelay == 0f)
                       && !h.cancelSprint
                       && !(!h.grounded && h.jumping)
                       && h.fallingDistance <= 0.75f
                       && !(input.fireHold && !h.prone);
        // Standing still does not block firing. With forward-only sprint just the forward or back
        // input counts, otherwise any movement does, and sideways input also counts when prone.
        bool movingClause = (h.forwardSprintOnly && h.inputY != 0f) || (!h.forwardSprintOnly && h.moving) || (h.inputX != 0f && h.prone);
        if (lowered && movingClause)
        {
            sprintState = false;
            canShoot = false;
        }
        else
        {
            // sprintState marks that the recovery has been stamped, so recoveryTime holds the
            // moment the weapon came back up and is not pushed forward each frame.
            if (!sprintState)
            {
                recoveryTime = Clock.Time;
                sprintState = true;
            }
            canShoot = true;
            // Cleared only when the pose itself has ended; stopping for a moment while still
            // sprinting or prone leaves it set.
            if (!lowered) sprintReloadState = false;
        }

        var player = AnimationComponent;
        if (player is null) return;
        // A false canShoot already implies not crouched and no cancelled sprint, so the reload
        // test is what adds something: a reload allowed during a sprint blocks firing but keeps
        // the weapon out of the lowered pose.
        bool wantLowered = !canShoot && !h.crouched && !reloading && !h.cancelSprint;
        if (wantLowered && h.moving && !sprintAnimState)
        {
            if (PlayerWeaponsComponent is not null) PlayerWeaponsComponent.sprintSwitchTime = Clock.Time;
            var s = player.GetState(SprintClip);
            if (s is not null)
            {
                // A clip played backwards can run below 0. Starting from -0.5 would spend time
                // reaching the first frame, so the pose would lag behind the sprint.
                if (s.NormalizedTime < 0f) s.NormalizedTime = 0f;
                s.Speed = PistolSprintAnim ? 4f : 2f;
                player.CrossFade(SprintClip, 0.35f);
            }
            // Marks the pose as taken, so the cross-fade starts once per change and not again each
            // frame. It is set even if the clip is missing.
            sprintAnimState = true;
        }
        else if (!wantLowered && sprintAnimState)
        {
            if (PlayerWeaponsComponent is not null) PlayerWeaponsComponent.sprintSwitchTime = Clock.Time;
            var s = player.GetState(SprintClip);
            if (s is not null)
            {
                // The mirror case: a clip that ran on past its end is brought back to 1, so the
                // backward run shows at once.
                if (s.NormalizedTime > 1f) s.NormalizedTime = 1f;
                s.Speed = PistolSprintAnim ? -4f : -2f;
                player.CrossFade(SprintClip, 0.35f);
            }
            sprintAnimState = false;
        }
    }

    // ----- the empty click and the fire mode -----

    private void EmptyClick(InputControl input)
    {
        if (!input.fireHold)
        {
            // Letting go of the trigger re-arms the click, which gives one click per press however
            // long the trigger is held.
            cantFireState = true;
            waterFireState = false;
            if (Clock.Time > oldTimeChecked + 2f)
            {
                // Takes a new audio-clock sample when more than 2 s have passed since the last,
                // and only while the trigger is up. The interval itself is measured on Clock.Time.
                oldTime = SoundMixer.Current.OutputClock;
                oldTimeChecked = Clock.Time;
            }
            return;
        }
        // Clicks only when both clip and reserve are empty and the sprint clip is under 35 %
        // through. A weapon set to meleeIfNoAmmo stays silent.
        if (cantFireState && canShoot && bulletsLeft < 1 && doReload && ammo < 1 && !meleeIfNoAmmo && SprintClipTime < 0.35f)
        {
            if (SoundOn && otherfx) otherfx!.PlayOnce(noammoSnd, 1f);
            shooting = false;
            cantFireState = false;
        }
    }

    private void FireModeSwitch(InputControl input)
    {
        bool press = input.fireModePress || input.xboxDpadUpPress;
        if (!press)
        {
            // Releasing the button arms the next switch, so holding it changes the mode once.
            fireModeState = true;
            return;
        }
        // A refused press leaves fireModeState armed, so a button still held when the reload or
        // sprint ends switches the mode then.
        if (!fireModeState || !canShoot || reloading || SprintClipTime >= 0.35f) return;
        burstState = false;
        burstShotsFired = 0;
        doReleaseFire = false;
        if (!fireModeSelectable) return;
        // With burstAndAuto the modes go round from semi-automatic to burst to automatic and back.
        // Without it only semiAuto flips and burstFire is left as it is.
        if (semiAuto)
        {
            semiAuto = false;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 6.5f;
            if (burstAndAuto && !burstFire) burstFire = true;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 3.5f;
        }
        fireModeState = false;
        if (SoundOn && otherfx) otherfx!.PlayOnce(noammoSnd, 1f);
    }

    // ----- clip helpers (a missing clip or player skips the step) -----

    internal static void SetClipSpeed(ClipPlayer? player, string clip, float speed)
    {
        if (player?.GetState(clip) is { } s) s.Speed = speed;
    }

    internal static void SetNormalizedTime(ClipPlayer? player, string clip, float t)
    {
        if (player?.GetState(clip) is { } s) s.NormalizedTime = t;
    }

    internal static void CrossFadeFromStart(ClipPlayer? player, string clip, float speed, float fade, StopScope stop = StopScope.SameLayer)
    {
        // Returns before touching the player, so what is already playing goes on when the clip is
        // missing.
        if (player?.GetState(clip) is not { } s) return;
        // Rewinding comes before the fade; without it a clip that is already part-way through
        // would carry on from there.
        player.Rewind(clip);
        s.Speed = speed;
        player.CrossFade(clip, fade, stop);
    }

}
