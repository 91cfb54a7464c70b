using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Moves the player's physics body: walking, sprinting on stamina, crouching and lying prone
/// (toggled, refused without head room), jumping with an anti-bunny-hop delay, leaning round
/// corners, swimming and diving with breath and drowning, ladders, riding moving platforms,
/// sliding off steep slopes and falling with damage on landing. It publishes its state
/// (<see cref="crouched"/>, <see cref="prone"/>, <see cref="moving"/>, <see cref="grounded"/>,
/// <see cref="jumping"/>, <see cref="sprintActive"/>, ...) for the camera, the weapons and NPC
/// hearing. Every frame reads the input and works out the stance; every physics step drives the body.
/// </summary>
[RunOrder(PlayerFrameOrder.Walker)]
public partial class zenkRigidBodyWalker : Component, IContactHandler
{
    /// <summary>The body the proportions below were made for.</summary>
    public const float ReferenceBodyHeight = 2.24f;
    /// <summary>Moving means more input than this on either axis.</summary>
    public const float MoveThreshold = 0.15f;
    /// <summary>Looking up more than this while prone stops forward crawling.</summary>
    public const float ProneLookUpLimit = 25f;
    /// <summary>The capsule's height is rebuilt in the physics only when its eased height has moved this far (or arrived).</summary>
    public const float CapsuleRebuildStep = 0.2f;
    /// <summary>A drop higher than this plays the landing sound and the camera's landing kick.</summary>
    public const float LandingEffectDrop = 2f;

    // ----- links -----
    public SmoothMouseLook? SmoothMouseLookComponent;
    public zenkplayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public Footsteps? FootstepsComponent;
    public IWeaponInHand? WeaponBehaviorComponent;
    public SceneObject? mainObj, weaponObj, CameraObj;
    /// <summary>The weapons' pivot, which plays its jump and landing clips with the body's.</summary>
    public WeaponPivot? WeaponPivotComponent;
    public Placement? myTransform, mainCamTransform;
    public ClipPlayer? CameraAnimationComponent;
    public RigidBody? RigidbodyComponent;
    public CapsuleCollider? capsule;
    public CapsuleCollider? leanCol;
    public SceneObject? leanObj;
    public SceneObject? VisibleBody;
    public bool displayVisibleBody = true;
    public PhysicsMaterial? playerPhysicMaterial;
    /// <summary>Layers of every ground, head-room and lean test.</summary>
    public int clipMask = LayerMask.Everything;

    // ----- input -----
    public float inputX, inputY, inputXSmoothed, inputYSmoothed;
    public float InputXLerpSpeed, InputYLerpSpeed;
    public float InputLerpSpeed = 12f;

    // ----- speeds -----
    public float walkSpeed = 4f;
    public float sprintSpeed = 9f;
    public float swimSpeed = 4f;
    public float jumpSpeed = 4f;
    public float climbSpeed = 4f;
    public float moveSpeedMult = 1f;
    public float speed;
    public float limitStrafeSpeed = 1f, diagonalStrafeAmt = 0.7071f;
    public float backwardSpeedPercentage = 0.6f, speedAmtY = 1f;
    public float strafeSpeedPercentage = 0.8f, speedAmtX = 1f;
    public float crouchSpeedPercentage = 0.55f, crouchSpeedAmt = 1f;
    public float proneSpeedPercentage = 0.45f, proneSpeedAmt = 1f;
    /// <summary>Set by the aiming side while aiming.</summary>
    public bool zoomSpeed;
    public float zoomSpeedPercentage = 0.6f, zoomSpeedAmt = 1f;
    public int maxVelocityChange = 5;
    public float verticalSpeedLimit = 9f;
    public float verticalSpeedAmt = 4f;

    // ----- sprint -----
    public bool allowSprinting = true;
    /// <summary>Hold 0, toggle 1, both 2.</summary>
    public int sprintMode = 2;
    public float sprintDelay = 0.4f;
    public bool limitedSprint = true;
    public bool sprintRegenWait = true;
    public float sprintRegenTime = 3f;
    public float staminaForSprint = 5f;
    public float staminaForSprintAmt;
    public bool staminaDepleted;
    public bool catchBreathSound = true;
    public bool breathFxState;
    public bool forwardSprintOnly = true;
    public bool sprintReload;
    public bool jumpCancelsSprint;
    public bool canRun = true;
    public bool sprintActive, sprintBtnState;
    public float sprintStartTime;
    public float sprintStart = -2f, sprintEnd;
    public bool sprintStartState, sprintEndState;
    public bool cancelSprint;
    public float sprintStopTime;
    public bool sprintStopState = true;

    // ----- stances -----
    public bool allowCrouch = true, allowProne = true, allowJumping = true, allowLeaning = true;
    public bool crouched, crouchRisen, crouchState;
    public bool prone, proneRisen, proneState, proneMove;
    public bool moving;
    /// <summary>Smoothing time of the view's height after a stance change (read by the view bob).</summary>
    public float camDampSpeed = 0.1f;
    /// <summary>The view's rest height above the body's centre for the stance.</summary>
    public float midPos = 0.9f;
    public float eyeHeight = -0.4f;
    public Vector3 eyePos;
    public float standingCamHeight = 0.89f;
    public float crouchingCamHeight = 0.45f;
    public float proneCamHeight = -0.2f;
    public float standingCapsuleheight = 2f;
    public float crouchingCapsuleHeight = 1.25f;
    public float playerHeightMod;
    /// <summary>The capsule's height as it eases between stances; the collider follows in steps.</summary>
    public float capsuleHeight = 2f;

    // ----- lean -----
    public float leanDistance = 0.75f;
    public float standLeanAmt = 1f, crouchLeanAmt = 1f, leanFactorAmt = 1f;
    public float leanAmt, leanPos, leanVel;
    public Vector3 leanCheckPos, leanCheckPos2;
    public bool leanState;

    // ----- weapon lowering -----
    public bool lowerGunForClimb = true, lowerGunForSwim = true, lowerGunForHold = true;
    public bool holdingObject;
    public float dropTime;
    public bool hideWeapon;
    public bool jumpingAnims = true;

    // ----- water (set by water volumes) -----
    public bool inWater, holdingBreath, belowWater, swimming;
    public float diveStartTime, swimStartTime;
    public bool canWaterJump = true;
    public float swimmingVerticalSpeed;
    public float holdBreathDuration = 15f;
    public float drownDamage = 7f;
    public bool drowning;
    public float drownStartTime;

    // ----- ground and falling -----
    public int slopeLimit = 40;
    public bool lowerMoveFriction = true, frictionState;
    public bool grounded, rayTooSteep, capsuleTooSteep;
    public Vector3 velocity;
    public bool parentState, playerParented;
    /// <summary>The moving body the player stands on (a platform or lift); its motion carries the player.</summary>
    public RigidBody? carrier;
    public float airTime;
    public bool airTimeState;
    public float fallDamageThreshold = 5.5f;
    public float fallDamageMultiplier = 2f;
    public float fallStartLevel, fallingDistance;
    public bool falling;
    /// <summary>Set by ladder and ledge volumes.</summary>
    public bool climbing, noClimbingSfx;
    public float antiBunnyHopFactor = 0.35f;
    public bool jumping;
    public float jumpTimer;
    public bool jumpfxstate = true, jumpBtn = true;
    public float landStartTime;
    public SoundClip? landfx;
    public bool landState;
    public float lowpos;
    public RayHit rayHit, capHit, hit2;
    public Vector3 p1, p2;
    public float capsuleCastHeight = 0.75f, capsuleCastDist = 0.4f, rayCastHeight = 2.6f, capsuleCheckRadius = 0.5f;
    public Vector3 moveDirection, velocityChange;
    public Vector3 upVec = Vector3.UnitY, myUpVec = Vector3.UnitY;

    /// <summary>The walker's own 2-D channel for the jump, landing, breath and gasp sounds.</summary>
    public SoundSource? sfx;

    private PhysicsMaterial? lowFriction, highFriction;
    private float appliedCapsuleHeight;

    protected override void OnEnabled()
    {
        RigidbodyComponent = GetComponent<RigidBody>();
        if (RigidbodyComponent)
        {
            RigidbodyComponent!.FreezeRotation = true;
            RigidbodyComponent.UseGravity = true;
        }
        capsule = GetComponent<CapsuleCollider>();
        if (leanObj) leanCol = leanObj!.GetComponent<CapsuleCollider>();
    }

    protected override void OnStart()
    {
        var main = Camera.Main;
        CameraObj ??= main ? main!.Object.Parent : SceneObject.Find("FPS Camera");
        SmoothMouseLookComponent = CameraObj ? CameraObj!.GetComponent<SmoothMouseLook>() : null;
        FPSPlayerComponent = GetComponent<zenkplayer>();
        InputComponent = GetComponent<InputControl>();
        FootstepsComponent = GetComponent<Footsteps>();
        mainCamTransform = main ? main!.Placement : null;
        CameraAnimationComponent ??= main ? main!.GetComponent<ClipPlayer>() : null;
        weaponObj ??= main ? main!.GetComponent<CameraControl>()?.weaponObj : null;
        WeaponPivotComponent ??= weaponObj ? weaponObj!.GetComponentInChildren<WeaponPivot>() : null;
        myTransform = Object.Placement;
        sfx ??= GetComponent<SoundSource>();

        staminaForSprintAmt = staminaForSprint;
        moveSpeedMult = 1f;
        capsuleHeight = standingCapsuleheight;
        SetCapsuleHeight(standingCapsuleheight);
        playerHeightMod = standingCapsuleheight - ReferenceBodyHeight;
        float radius = capsule ? capsule!.Radius : 0.5f;
        capsuleCheckRadius = 0.9f * radius;
        if (leanCol) leanCol!.Radius = capsuleCheckRadius;
        capsuleCastHeight = 0.45f * capsuleHeight;
        rayCastHeight = 1.3f * capsuleHeight;
        jumpSpeed /= 1f - playerHeightMod / capsuleHeight;

        lowpos = myTransform.Position.Y;
        playerPhysicMaterial = capsule ? capsule!.Material : null;
        // Moving, the feet barely grip (the drive sets the speed); standing, they hold on a slope.
        lowFriction = new PhysicsMaterial("Player moving") { DynamicFriction = 0.1f, StaticFriction = 0.1f, FrictionCombine = MaterialCombine.Minimum };
        highFriction = new PhysicsMaterial("Player still") { DynamicFriction = 1f, StaticFriction = 1f, FrictionCombine = MaterialCombine.Maximum };
        if (VisibleBody) VisibleBody!.SetActive(displayVisibleBody);
        sprintDelay = SprintDelayFor(sprintMode);
        fallStartLevel = myTransform.Position.Y;
    }

    /// <summary>The press-and-release window of the sprint button: hold 0, toggle 999, both 0.4 s.</summary>
    public static float SprintDelayFor(int mode) => mode switch { 0 => 0f, 1 => 999f, _ => 0.4f };

    private bool Alive => FPSPlayerComponent && FPSPlayerComponent!.hitPoints > 1f;
    private bool Restarting => FPSPlayerComponent && FPSPlayerComponent!.restarting;
    private float Radius => capsule ? capsule!.Radius : 0.5f;
    private float CapsuleBottom => myTransform!.Position.Y - capsuleHeight * 0.5f;

    // ----- every frame: stance, jump -----

    protected override void OnFrame()
    {
        if (myTransform is null || Clock.Scale <= 0f) return;
        var input = InputComponent;
        if (!input) return;
        float now = Clock.Time;
        capsuleCheckRadius = 0.9f * Radius;
        var position = myTransform.Position;
        headLow = new Vector3(position.X, CapsuleBottom + 0.1f + capsuleCheckRadius, position.Z);
        headStandTop = headLow + upVec * (standingCapsuleheight - 0.1f - 2f * capsuleCheckRadius);
        headCrouchTop = headLow + upVec * (crouchingCapsuleHeight - 0.1f - 2f * capsuleCheckRadius);

        eyePos = new Vector3(position.X, CapsuleBottom, position.Z) + myUpVec * eyeHeight;
        if (CameraObj && SmoothMouseLookComponent)
            myTransform.Rotation = Rotations.FromEuler(0f, CameraObj!.Placement.EulerAngles.Y, 0f);

        Crouch(input!);
        Prone(input!, now);
        float camHeight = mainCamTransform is not null ? mainCamTransform.Position.Y - position.Y : midPos;
        if (camHeight > 0.95f * standingCamHeight)
        {
            camDampSpeed = 0.1f;
            if (!prone) proneRisen = true;
        }
        proneMove = moving && prone;
        if (camHeight > 0.5f * crouchingCamHeight && !crouchRisen)
        {
            camDampSpeed = 0.1f;
            crouchRisen = true;
        }

        moving = MathF.Abs(inputY) > MoveThreshold || MathF.Abs(inputX) > MoveThreshold;
        if (lowerMoveFriction && capsule)
        {
            if (moving && !frictionState)
            {
                capsule!.Material = lowFriction!;
                frictionState = true;
            }
            else if (!moving && frictionState)
            {
                capsule!.Material = highFriction!;
                frictionState = false;
            }
        }
        JumpAndLanding(input!, now);
    }

    // Head-room tests are worked out only when a stance change asks, at most three a frame.
    private Vector3 headLow, headStandTop, headCrouchTop;

    /// <summary>Room to stand: from the waist (or, lying down, from the feet) up to the standing head.</summary>
    private bool RoomToStand(bool fromLow) => !Physics.CheckCapsule(fromLow ? headLow : myTransform!.Position + upVec * 0.75f,
        headStandTop, 0.9f * capsuleCheckRadius, clipMask, QueryTriggers.Ignore);

    private bool RoomToCrouch() => !Physics.CheckCapsule(headLow, headCrouchTop, capsuleCheckRadius, clipMask, QueryTriggers.Ignore);

    private void Crouch(InputControl input)
    {
        if (!allowCrouch) return;
        if (!input.crouchHold || swimming || climbing)
        {
            crouchState = false;
            if ((sprintActive || climbing || swimming) && crouched && RoomToStand(false))
            {
                crouched = false;
                camDampSpeed = 0.2f;
            }
        }
        else if (!crouchState)
        {
            if (crouched)
            {
                if (RoomToStand(false))
                {
                    crouched = false;
                    camDampSpeed = 0.2f;
                }
            }
            else if (prone)
            {
                if (RoomToCrouch())
                {
                    crouched = true;
                    crouchRisen = false;
                    camDampSpeed = 0.15f;
                    prone = false;
                }
            }
            else
            {
                crouched = true;
                camDampSpeed = 0.1f;
            }
            sprintActive = false;
            crouchState = true;
        }
    }

    private void Prone(InputControl input, float now)
    {
        if (allowProne)
        {
            if (!input.proneHold || swimming || climbing)
            {
                proneState = false;
                if ((sprintActive || climbing || swimming) && prone && RoomToStand(true))
                {
                    prone = false;
                    camDampSpeed = 0.2f;
                }
            }
            else if (!proneState)
            {
                if (prone)
                {
                    if (RoomToStand(true))
                    {
                        prone = false;
                        camDampSpeed = 0.2f;
                    }
                }
                else
                {
                    prone = true;
                    crouched = false;
                    sprintActive = false;
                    camDampSpeed = 0.1f;
                }
                crouchRisen = proneRisen = false;
                proneState = true;
            }
        }
        // Jump stands a crouched or prone player up, when there is room.
        if (input.jumpHold && (crouched || prone) && RoomToStand(prone))
        {
            crouched = prone = false;
            camDampSpeed = 0.2f;
            landStartTime = now;
        }
    }

    private void JumpAndLanding(InputControl input, float now)
    {
        if (!grounded)
        {
            if (now > airTime + 0.2f) landState = false;
            return;
        }
        if (jumping && now > jumpTimer + 0.1f)
        {
            LandingEffects();
            jumpBtn = false;
            jumping = false;
            jumpfxstate = true;
        }
        if (!jumping && allowJumping)
        {
            var weapon = WeaponBehaviorComponent;
            bool zoomed = FPSPlayerComponent && FPSPlayerComponent!.zoomed;
            if (input.jumpPress && (!zoomed || weapon is null || weapon.canJumpZoom) && jumpBtn && !crouched && !prone
                && !belowWater && canWaterJump && !climbing && now > landStartTime + antiBunnyHopFactor
                && (!rayTooSteep || inWater) && Alive)
            {
                jumpTimer = now;
                if (jumpfxstate)
                {
                    PlaySfx(FPSPlayerComponent ? FPSPlayerComponent!.jumpfx : null, 1f);
                    jumpfxstate = false;
                }
                CameraClip("CameraJump");
                if (WeaponPivotComponent) WeaponPivotComponent!.PlayJumpAnim();
                if (RigidbodyComponent)
                    RigidbodyComponent!.AddForce(upVec * JumpVelocity, ForceMode.VelocityChange);
                jumping = true;
                falling = true;
                fallStartLevel = myTransform!.Position.Y;
            }
        }
        if (!input.jumpHold && now > landStartTime + antiBunnyHopFactor) jumpBtn = true;
    }

    /// <summary>The upward speed a jump starts with: enough to rise <see cref="jumpSpeed"/> under gravity alone.</summary>
    public float JumpVelocity => MathF.Sqrt(MathF.Max(0f, -2f * jumpSpeed * Physics.Gravity.Y));

    private void LandingEffects()
    {
        if (!inWater && !landState) PlaySfx(landfx, 1f);
        landState = true;
        CameraClip("CameraLand");
        if (WeaponPivotComponent) WeaponPivotComponent!.PlayLandAnim();
    }

    private void CameraClip(string clip)
    {
        var player = CameraAnimationComponent;
        if (!player || !player!.HasClip(clip)) return;
        if (player.IsPlaying(clip)) player.Rewind(clip);
        player.CrossFade(clip, 0.35f, StopScope.All);
    }

    private void PlaySfx(SoundClip? clip, float volume)
    {
        // The walker's sounds are heard at the camera, flat, whatever the sound setting.
        if (!sfx || clip is null) return;
        sfx!.PlayOnce(clip, volume);
    }

    /// <summary>Falls from higher than the threshold cost twice the whole drop in hit points.</summary>
    public void CalculateFallingDamage(float fallDistance)
    {
        if (fallDamageMultiplier > 0f && FPSPlayerComponent)
            FPSPlayerComponent!.ApplyDamage(fallDamageMultiplier * fallDistance, null, false);
    }

    /// <summary>Sets the collider's height; the physics body is rebuilt only when it really changes.</summary>
    private void SetCapsuleHeight(float height)
    {
        if (!capsule || MathF.Abs(appliedCapsuleHeight - height) < 1e-4f) return;
        appliedCapsuleHeight = height;
        capsule!.Height = height;
    }
}
