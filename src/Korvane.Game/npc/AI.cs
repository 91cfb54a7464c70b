/*
 * Runs an NPC as a set of coroutines that share public fields, plus a small per-frame step for
 * turning and stumbling. OnEnabled gathers the components and the player, then SpawnNPC clears old
 * routines and starts the footsteps, the model yaw and one main loop. StandWatch and Patrol begin
 * each cycle with CyclePrelude, and when it returns true they yield on AttackTarget, so their own
 * movement pauses until that routine ends. Movement goes through speedAmt: callers set it first,
 * then TravelToPoint copies it to the agent and SetSpeed picks the matching animation and step
 * interval. Shoot schedules the blow by name and sets attackTime, which holds the watch loops
 * still until it has passed.
 */
using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A full NPC's behaviour: it guards a spot, patrols a route or follows the player, notices a
/// target by sight or by the player's gunfire, chases it on the navigation mesh and attacks when
/// it is in range and straight ahead. One of <see cref="StandWatch"/> / <see cref="Patrol"/> runs
/// at a time and waits while <see cref="AttackTarget"/> runs; <see cref="CharacterDamage"/> stops
/// them all at death.
/// </summary>
/// <remarks>
/// Starting the behaviour (<see cref="SpawnNPC"/>) always stops the NPC's routines first: the enable
/// handler and a spawner both start it, and each start must leave exactly one of each loop running.
/// </remarks>
public partial class AI : Component
{
    public const string NpcManagerName = "NPC Manager";
    public const string AttackState = "Attack";

    // ----- references -----
    public Placement myTransform = null!;
    public SceneObject? playerObj;
    public Placement? playerTransform;
    public zenkRigidBodyWalker? FPSWalker;
    public PlayerWeapons? PlayerWeaponsComponent;
    public EnemyAttack? NPCAttackComponent;
    public CharacterDamage? CharacterDamageComponent;
    public SceneObject? NPCMgrObj;
    public EnemyRegistry? NPCRegistryComponent;
    public EnemySpawner? NPCSpawnerComponent;
    public NavAgent? agent;
    public Collider[] colliders = Array.Empty<Collider>();
    public StateController? AnimatorComponent;
    public Placement? objectWithAnims;
    public SoundSource? vocalFx;
    public SoundSource? footstepsFx;

    // ----- switches and tuning -----
    public bool spawned;
    public int factionNum = 1;
    public bool huntPlayer;
    public bool standWatch;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public WaypointGroup? waypointGroup;
    /// <summary>
    /// Counted from 1, so 1 means wayPoints[0]. A value of 0, or one beyond the end of the route,
    /// fails the range test in SpawnNPC and the NPC stands watch instead.
    /// </summary>
    public int firstWaypoint = 1;
    public bool followPlayer, followOnUse, leadPlayer, orderedMove;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f, walkSpeed = 1f;
    public float walkAnimSpeed = 1f, runAnimSpeed = 1f;
    /// <summary>
    /// The speed the behaviour wants, not the one in force: setting it moves nothing until
    /// TravelToPoint copies it to the agent. Keep it free of the stumble factor, because EndStagger
    /// restores the agent's speed from it.
    /// </summary>
    public float speedAmt = 1f;
    /// <summary>
    /// Arrival distance for waypoints, for the guarded spot and for following. Follow also doubles
    /// it to decide when to run, so with 2.5 the NPC runs beyond 5 and stops within 2.5.
    /// </summary>
    public float pickNextDestDist = 2.5f;
    public float shootRange = 15f;
    public float attackRange = 30f;
    /// <summary>
    /// The range in force for the current cycle, worked out from attackRange by CyclePrelude. Tune
    /// attackRange instead, since a value written here is replaced at the next cycle.
    /// </summary>
    public float attackRangeAmt = 30f;
    public float listenRange = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f, shotDuration, shootAnimSpeed = 1f;
    public float eyeHeight = 0.4f;
    public int searchMask;
    public float idleYaw, movingYaw, yawAmt;
    public bool useStateAnims;
    public bool recycleNpcObjOnDeath;
    public bool ignoreFriendlyFire;
    public Template? AttackEffect;
    public Placement? AttackEffectPosition;
    public int power;

    // ----- sounds -----
    public float vocalVol = 0.7f;
    public SoundClip? stayFx1, stayFx2, followFx1, followFx2, moveToFx1, moveToFx2, jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public SoundClip[] tauntSnds = Array.Empty<SoundClip>();
    public SoundClip[] alertSnds = Array.Empty<SoundClip>();
    public float tauntDelay = 2f, tauntChance = 0.5f, tauntVol = 0.7f, alertVol = 0.7f;
    public bool alertTaunt;
    public float lastTauntTime;
    public bool cancelAttackTaunt;
    public SoundClip[] footSteps = Array.Empty<SoundClip>();
    public float footStepVol = 0.5f, walkStepTime = 1f, runStepTime = 1f;
    /// <summary>
    /// Seconds between footsteps. Zero or less means standing: PlayFootSteps stays silent and
    /// UpdateModelYaw turns the model to idleYaw instead of movingYaw.
    /// </summary>
    public float stepInterval = -1f;

    // ----- perception and engagement -----
    public Placement? target;
    public AI? TargetAIComponent;
    public float targetEyeHeight;
    public bool targetVisible;
    public float lastVisibleTime;
    public Vector3 targetPos;
    public float targetDistance;
    public Vector3 targetDirection;
    public readonly RayHit[] hits = new RayHit[16];
    public bool sightBlocked;
    public bool playerIsBehind;
    public bool pursueTarget;
    /// <summary>
    /// Shared aim point: AttackTarget rewrites it on each pass that gets past its exits, and
    /// RotateStep both rewrites it and turns toward it. Code that reads it after a turn has begun
    /// may therefore find the turn's point.
    /// </summary>
    public Vector3 lastVisibleTargetPosition;
    /// <summary>
    /// A moment on the clock, not a duration. Once it has passed, an AttackTarget pass that cannot
    /// see the target gives up, so setting it to 0 ends the search at the next such pass.
    /// </summary>
    public float timeout;
    public bool heardPlayer, heardTarget, damaged;
    public float lastDamageTime;
    public bool playerAttacked;
    /// <summary>
    /// Starts far enough back that the 6 second hurt window is already over when the clock reads 0:
    /// -16 + 6 = -10. With 0 here, an NPC would begin with its widened range.
    /// </summary>
    public float attackedTime = -16f;
    public RayHit attackHit;
    /// <summary>
    /// The moment until which the watch loops give no movement, set 2 s ahead by Shoot. The
    /// negative start lets a new NPC move at once.
    /// </summary>
    public float attackTime = -16f;
    /// <summary>
    /// While false, TravelToPoint and SearchTarget do nothing, AttackTarget starts no new blow, and
    /// an unseen target is neither chased nor given up.
    /// </summary>
    public bool attackFinished = true;
    public bool turning, cancelRotate, followed, collisionState;
    public bool animInit, animInitialized;
    public float commandedTime, talkedTime;
    public bool countBackwards;
    public Placement? curWayPoint;
    /// <summary>
    /// The spot StandWatch returns to whenever the NPC is further away than pickNextDestDist.
    /// Orders, the end of a patrol and the command to stay all work by moving this point.
    /// </summary>
    public Vector3 startPosition;
    public float spawnTime, lastRunTime;
    public Vector3 upVec = Vector3.UnitY;
    /// <summary>Until when a leg hit has the NPC stumbling, and the share of its speed it keeps meanwhile.</summary>
    public float staggerUntil;
    public float staggerSpeed = 0.3f;
    /// <summary>Seconds after a stumble before another can slow it: under steady fire it still closes in.</summary>
    public float staggerRecovery = 1f;
    private float nextStagger;

    /// <summary>Sight ray layers: world, 10, the player's body, NPC bodies and the lean collider.</summary>
    public static readonly int DefaultSearchMask = LayerMask.Of(0, 10, 11, 13, 20);

    /// <summary>
    /// Serves two windows: how long a hurt NPC keeps its widened range, and how long it goes on
    /// chasing a target it no longer sees. Changing it changes both.
    /// </summary>
    private const float EngageSeconds = 6f;
    private const float HurtRangeFactor = 6f;
    private const float HuntRange = 2048f;
    private const float BehindDot = -0.45f;
    private const float AttackHold = 2f;
    private const float VoiceMaxDistance = 10f;

    // Waits kept and reused: the loops run for the NPC's whole life.
    private static readonly WaitSeconds CycleWait = Wait.Seconds(0.3f);
    private static readonly WaitSeconds StartWait = Wait.Seconds(1f);

    private readonly IEnumerator?[] loops = new IEnumerator?[1];
    /// <summary>
    /// Handle that lets StartAttack give back the running attack instead of starting a second one.
    /// StopBehaviour must clear it whenever it stops the routines.
    /// </summary>
    private Routine? attackRoutine;

    // RotateTowards state.
    private float rotStartTime, rotTurnTimer, rotSpeed;
    private Vector3 rotPosition;
    private bool rotAttacking, rotating;

    // ----- lifecycle -----

    protected override void OnEnabled()
    {
        myTransform = Placement;
        upVec = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        // Resetting this on every enable keeps a reused NPC from starting with the widened range
        // left over from an earlier hit.
        attackedTime = -16f;
        // Dated two lengths back so that the test now > jokePlaying + Length already passes at
        // clock 0. For a 5 s clip it starts at -10, which counts as finished since -5.
        if (jokeFx is not null) jokePlaying = -2f * jokeFx.Length;
        // Makes CyclePrelude set up the ignored collisions with the player again after each
        // enable.
        collisionState = false;

        // The channels are made only when none is assigned, so enabling the NPC again does not add
        // further sound sources to the object.
        footstepsFx ??= MakeChannel(footStepVol);
        vocalFx ??= MakeChannel(vocalVol);

        searchMask = DefaultSearchMask;
        objectWithAnims ??= myTransform;
        AnimatorComponent = objectWithAnims.Object.GetComponent<StateController>();

        FindPlayer();
        NPCAttackComponent = GetComponent<EnemyAttack>();
        CharacterDamageComponent = GetComponent<CharacterDamage>();
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }
        colliders = GetComponentsInChildren<Collider>();
        attackRangeAmt = attackRange;
        PlayState("Idle");

        // With spawned set, enabling only prepares the references. The code that set it must call
        // SpawnNPC itself, or no loop runs.
        if (!spawned) SpawnNPC();
    }

    protected override void OnStart()
    {
        NPCMgrObj = SceneObject.Find(NpcManagerName);
        NPCRegistryComponent = NPCMgrObj ? NPCMgrObj!.GetComponent<EnemyRegistry>() : null;
        if (Rng.Value > randomSpawnChance)
        {
            // Removed by its spawn chance: it never joins the registry.
            Enabled = false;
            SceneObject.Destroy(Object);
            return;
        }
        NPCRegistryComponent?.Register(this);
        // Starting health as a whole number, cut rather than rounded: 99.9 gives 99. It is taken
        // once here and does not follow later damage.
        power = CharacterDamageComponent is null ? 0 : (int)CharacterDamageComponent.hitPoints;
    }

    private SoundSource MakeChannel(float volume) => Object.AddComponent<SoundSource>(s =>
    {
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Pitch = 1f;
        s.MaxDistance = VoiceMaxDistance;
        s.RollOff = AudioRollOff.Linear;
        s.PlayOnWake = false;
    });

    private void FindPlayer()
    {
        // The player is reached through the main camera's CameraControl. With no camera or no
        // player the method returns early, and playerTransform and FPSWalker keep whatever they
        // held, so users of these fields must test for null.
        var camera = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj = camera?.playerObj;
        if (!playerObj) return;
        playerTransform = playerObj!.Placement;
        FPSWalker = playerObj.GetComponent<zenkRigidBodyWalker>();
        if (camera!.weaponObj is { } weapons && weapons) PlayerWeaponsComponent = weapons.GetComponentInChildren<PlayerWeapons>();
    }

    // ----- starting the behaviour -----

    /// <summary>Chooses and starts the behaviour: hunt the player, walk the route, or stand watch.</summary>
    public void SpawnNPC()
    {
        // Must come first: it drops the old attack handle, so StartAttack below begins a fresh
        // routine. It also ends the calling loop when StandWatch or Patrol calls this method,
        // which is why both yield break straight afterwards.
        StopBehaviour();
        // The old routines are already stopped at this point, so an NPC that is off the mesh is
        // left with no loop at all until SpawnNPC is called again.
        if (agent is null || !agent.IsOnNavMesh)
        {
            Log.Error("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
            return;
        }
        spawnTime = Clock.Time;
        StartRoutine(PlayFootSteps(), nameof(PlayFootSteps));
        // The yaw loop writes a local rotation, so it runs only when the model is a separate
        // placement. On the NPC's own placement it would overwrite the turn made by RotateStep.
        if (objectWithAnims is not null && objectWithAnims != myTransform)
            StartRoutine(UpdateModelYaw(), nameof(UpdateModelYaw));

        // Hunting starts AttackTarget directly, with no watch loop around it. It also overwrites
        // factionNum and attackRange, and this method does not put the old values back when
        // huntPlayer is later cleared.
        if (huntPlayer)
        {
            factionNum = 2;
            if (playerTransform is not null)
            {
                target = playerTransform;
                targetEyeHeight = PlayerEyeHeight;
                lastVisibleTargetPosition = playerTransform.Position + upVec * targetEyeHeight;
            }
            attackRange = HuntRange;
            StartAttack();
            speedAmt = runSpeed;
            if (playerTransform is not null) TravelToPoint(playerTransform.Position);
            return;
        }
        var wayPoints = waypointGroup?.wayPoints;
        if (!standWatch && wayPoints is not null && firstWaypoint - 1 >= 0 && firstWaypoint - 1 < wayPoints.Count)
        {
            curWayPoint = wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(curWayPoint.Position);
            StartRoutine(Patrol(), nameof(Patrol));
            return;
        }
        TravelToPoint(startPosition);
        StartRoutine(StandWatch(), nameof(StandWatch));
    }

    /// <summary>Stops every loop of this NPC (its watch, patrol, attack, turn, yaw and footsteps).</summary>
    public void StopBehaviour()
    {
        StopAllRoutines();
        // A blow already scheduled by Shoot is a delayed call rather than one of the loops, so it
        // is cancelled by name. Otherwise it could still land after the behaviour was stopped.
        CancelCall(nameof(attackeffectf));
        attackRoutine = null;
        // A turn is stepped by OnFrame, not by a routine, so StopAllRoutines does not reach it.
        StopRotate();
    }

    private Routine StartAttack()
    {
        // Both watch loops yield on the returned routine. Handing back the one already running
        // keeps a single attack loop and still makes the caller wait for it.
        if (attackRoutine is { IsRunning: true }) return attackRoutine;
        attackRoutine = StartRoutine(AttackTarget(), nameof(AttackTarget));
        return attackRoutine;
    }

    /// <summary>Height the player is aimed at above the player's centre: a quarter of the capsule.</summary>
    public float PlayerEyeHeight => 0.25f * PlayerCapsuleHeight;

    public float PlayerCapsuleHeight
    {
        get
        {
            var capsule = playerObj ? playerObj!.GetComponent<CapsuleCollider>() : null;
            // Without a player or a capsule the height is 0, so PlayerEyeHeight is 0 too and the
            // NPC aims at the player's own position. A capsule of height 2 gives an aim point 0.5
            // above it.
            return capsule?.Height ?? 0f;
        }
    }

    private bool PlayerHasCapsule => playerObj && playerObj!.GetComponent<CapsuleCollider>() is not null;

    // ----- the two watch loops -----

    /// <summary>
    /// The start of each watch or patrol cycle: range, player contacts, perception, and whether to
    /// engage (the caller then runs <see cref="AttackTarget"/> and waits for it).
    /// </summary>
    private bool CyclePrelude()
    {
        // For 6 s after attackedTime the NPC reaches six times as far: an attackRange of 30
        // becomes 180, enough to answer a distant shooter. The shorter range returns at the first
        // cycle after that.
        attackRangeAmt = Clock.Time < attackedTime + EngageSeconds ? HurtRangeFactor * attackRange : attackRange;
        // The test repeats each cycle until the player is active and has a capsule. Then the pairs
        // are set once, and collisionState saves the work until the next enable.
        if (!collisionState && playerObj && playerObj!.ActiveInHierarchy && playerObj.GetComponent<CapsuleCollider>() is { } capsule)
        {
            foreach (var c in colliders) Physics.IgnoreCollision(c, capsule);
            collisionState = true;
        }
        CanSeeTarget();
        if ((target is not null && targetVisible) || heardPlayer || heardTarget) return true;
        // The registry is asked only when there is nothing to engage. The method still returns
        // false afterwards, so a target found here is engaged in a later cycle at the earliest,
        // once CanSeeTarget has confirmed it.
        NPCRegistryComponent?.FindClosestTarget(this, myTransform.Position, attackRangeAmt, factionNum);
        return false;
    }

    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            if (CyclePrelude()) yield return StartAttack();
            // AttackTarget may end while a blow is still holding the NPC. Without this test the
            // watch would walk it away in the middle of that attack.
            if (Clock.Time > attackTime)
            {
                if (followPlayer && !orderedMove) Follow(patrolling: false);
                else if (Distance(myTransform.Position, startPosition) > pickNextDestDist)
                {
                    speedAmt = orderedMove ? runSpeed : walkSpeed;
                    InitializeAnim();
                    TravelToPoint(startPosition);
                }
                else StopIdleWatch();
            }
            yield return animInit ? null : CycleWait;
        }
    }

    /// <summary>Follows the player: runs to catch up, keeps running 2 s, stops close by.</summary>
    private void Follow(bool patrolling)
    {
        if (playerTransform is null) return;
        float d = Distance(myTransform.Position, playerTransform.Position);
        if (d > pickNextDestDist)
        {
            // With pickNextDestDist at 2.5, a distance of 6 makes the NPC run and notes the time.
            // At 4 it keeps that speed until 2 s after the note, then walks, which stops it
            // flickering between the two near the limit.
            if (d > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = Clock.Time;
            }
            else if (Clock.Time > lastRunTime + 2f) speedAmt = walkSpeed;
            InitializeAnim();
            TravelToPoint(playerTransform.Position);
        }
        else if (patrolling) StopIdlePatrol();
        else StopIdleWatch();
    }

    private void StopMoving()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
    }

    private void StopIdleWatch()
    {
        StopMoving();
        if (!useStateAnims) PlayState("Idle");
        else if (attackFinished && Clock.Time > attackTime) PlayState("Idle");
    }

    private void StopIdlePatrol()
    {
        StopMoving();
        // With useStateAnims on, the SetSpeed(0) inside StopMoving has already chosen between idle
        // and attack, so only the other mode needs a state played here.
        if (!useStateAnims && CurrentState != AttackState) PlayState("Idle");
    }

    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            var wayPoints = waypointGroup?.wayPoints;
            // A route can be missing or emptied while the patrol runs. The NPC then guards
            // startPosition instead, and this loop must end so that two main loops never move it
            // at once.
            if (curWayPoint is null || wayPoints is null || wayPoints.Count == 0)
            {
                StartRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }
            var waypointPos = curWayPoint.Position;
            float waypointDist = Distance(myTransform.Position, waypointPos);
            // A waypoint that is no longer in the list gives -1, which PickNextWaypoint still
            // turns into a valid index: 0 when walking forward, 1 when walking back.
            int index = wayPoints.IndexOf(curWayPoint);
            bool reached = waypointDist < pickNextDestDist;
            // A one-time patrol ends at its last waypoint, and a single-point route ends as soon
            // as it is reached. Setting startPosition to that point first makes StandWatch hold it
            // instead of walking back to the route's start.
            if (reached && ((patrolOnce && index == wayPoints.Count - 1) || wayPoints.Count == 1))
            {
                speedAmt = 0f;
                startPosition = waypointPos;
                StartRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }
            if (reached)
            {
                curWayPoint = PickNextWaypoint(curWayPoint, index);
                // A spawned NPC may run to its first waypoint when walkOnPatrol is off, but it
                // walks from the first one reached onward.
                if (spawned) walkOnPatrol = true;
            }

            if (CyclePrelude()) yield return StartAttack();

            if (Clock.Time > attackTime)
            {
                // A running order takes the NPC off its route for good: it runs to startPosition,
                // then hands over to StandWatch, which guards that point.
                if (orderedMove && !followPlayer)
                {
                    if (Distance(myTransform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopIdleWatch();
                        StartRoutine(StandWatch(), nameof(StandWatch));
                        yield break;
                    }
                }
                else if (followPlayer && !orderedMove) Follow(patrolling: true);
                else if (curWayPoint is not null)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(curWayPoint.Position);
                }
            }
            yield return CycleWait;
        }
    }

    /// <summary>The next waypoint: the route is walked forward to its end, then back to its start.</summary>
    public Placement PickNextWaypoint(Placement currentWaypoint, int curWaypointNumber)
    {
        var wayPoints = waypointGroup?.wayPoints;
        if (wayPoints is null || wayPoints.Count == 0) return currentWaypoint;
        int count = wayPoints.Count;
        int n = curWaypointNumber;
        int next;
        // With three waypoints the indexes go 0, 1, 2, 1, 0, 1. The direction flips only when an
        // end is left, and countBackwards carries it from one call to the next.
        if (!countBackwards)
        {
            if (n < count - 1) next = n + 1;
            else
            {
                next = n - 1;
                countBackwards = true;
            }
        }
        else
        {
            if (n > 0) next = n - 1;
            else
            {
                next = 1;
                countBackwards = false;
            }
        }
        // The clamp covers a route of one point, where the steps above give -1 or 1 and both must
        // become 0.
        return wayPoints[Math.Clamp(next, 0, count - 1)];
    }

    // ----- attacking -----

    public IEnumerator AttackTarget()
    {
        if (Clock.SceneTime < 1f) yield return StartWait;
        while (true)
        {
            // The heard flags have to be cleared on this way out. CyclePrelude engages on either
            // flag alone, so a leftover one would start this routine again on every cycle with no
            // target to attack.
            if (target is null || (TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
            {
                timeout = 0f;
                heardPlayer = heardTarget = damaged = false;
                TargetAIComponent = null;
                yield break;
            }
            Taunt();
            float d = Distance(myTransform.Position, target.Position);

            if (huntPlayer)
            {
                InitializeAnim();
                if (playerTransform is not null) target = playerTransform;
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
            else
            {
                if (heardPlayer && TargetIsPlayerSide)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(lastVisibleTargetPosition);
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(lastVisibleTargetPosition);
                }
                // Measured against the range CyclePrelude chose before the attack began. This loop
                // does not work it out again, so a range widened by a hit can outlast its 6 s
                // while the engagement goes on.
                if (d > attackRangeAmt)
                {
                    speedAmt = walkSpeed;
                    target = null;
                    yield break;
                }
            }

            // Refreshed whether or not the target can be seen, so despite its name the point
            // follows the target's present position, raised to eye height.
            lastVisibleTargetPosition = pursueTarget && LeanPoint is { } lean
                ? lean.Position
                : target.Position + target.Up * targetEyeHeight;
            CanSeeTarget();

            if (targetVisible)
            {
                // Each pass with sight pushes the deadline on. A target last seen at 20 s is
                // chased until 26 s and then dropped by the branch below.
                timeout = Clock.Time + EngageSeconds;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    // In reach: stand, turn to face the target, and strike once it is straight ahead.
                    if (!turning) RotateTowards(lastVisibleTargetPosition, 20f, 2f, true);
                    speedAmt = 0f;
                    SetSpeed(0f);
                    // Zero speed also tells EndStagger that the NPC is being held on purpose, so a
                    // stumble that runs out now does not set it moving.
                    if (agent is not null) agent.Speed = 0f;
                    InitializeAnim();
                    speedAmt = runSpeed;
                    // Height is removed from both vectors, so only the heading counts and a target
                    // up a slope can still be struck. With shootAngle at 3, the NPC must face
                    // within 3 degrees of it.
                    var toTarget = lastVisibleTargetPosition - myTransform.Position;
                    toTarget.Y = 0f;
                    var forward = myTransform.Forward;
                    forward.Y = 0f;
                    float angle = AngleBetween(forward, toTarget);
                    if (d < shootRange && angle < shootAngle)
                    {
                        if (attackFinished) Shoot();
                    }
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        agent?.Stop();
                    }
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                // Only an NPC that is not hunting gets here, so a hunter never drops its target
                // for lack of sight.
                if (Clock.Time < timeout)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    heardPlayer = heardTarget = alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    agent?.Stop();
                    target = null;
                    yield break;
                }
            }
            yield return animInit ? null : CycleWait;
        }
    }

    private void Taunt()
    {
        float now = Clock.Time;
        // While alert clips exist, taunts wait until the alert line has played. That line also
        // sets lastTauntTime, so the first taunt comes at least tauntDelay later, and then only if
        // the chance roll succeeds on that pass.
        if (now > lastTauntTime + tauntDelay && Rng.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
        {
            Voice(tauntSnds[Rng.Range(0, tauntSnds.Length)], tauntVol);
            lastTauntTime = now;
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            Voice(alertSnds[Rng.Range(0, alertSnds.Length)], alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    /// <summary>A line on the voice channel at a slightly varied pitch, when the sound setting is on.</summary>
    private void Voice(SoundClip? clip, float volume, bool evenWhenMuted = false)
    {
        if (clip is null || vocalFx is null || (!PlayerPref.IsSoundOn && !evenWhenMuted)) return;
        vocalFx.Clip = clip;
        vocalFx.Pitch = Rng.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.Volume = volume;
        vocalFx.Loop = false;
        vocalFx.Play();
    }

    /// <summary>Plays whichever of two lines exists (either, at random, when both do).</summary>
    public static SoundClip? EitherClip(SoundClip? first, SoundClip? second)
    {
        // Only chooses the clip; playing it is up to the caller. With neither clip set the result
        // is null, which Voice ignores.
        if (first is null) return second;
        if (second is null) return first;
        return Rng.Value > 0.5f ? first : second;
    }

    /// <summary>Runs toward the current target (the argument is not used).</summary>
    public void SearchTarget(Vector3 position)
    {
        // Keeps the NPC in place during an unfinished attack. When the target is no longer valid,
        // the method ends the search by zeroing timeout instead of moving.
        if (!attackFinished) return;
        if (target is not null && (TargetIsPlayerSide || (TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled)))
        {
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }

    public void TravelToPoint(Vector3 position)
    {
        // Because this returns quietly during an attack or without a usable agent, the loops can
        // call it on every cycle without testing first.
        if (!attackFinished || agent is null || !agent.IsActiveAndEnabled) return;
        agent.SetDestination(position);
        agent.Resume();
        // The slowed speed is worked out from the full speedAmt each time, so repeated calls do
        // not slow the NPC further: 6 gives 1.8 on every call. SetSpeed gets the full value, which
        // keeps the running animation during a stumble.
        agent.Speed = Staggering ? speedAmt * staggerSpeed : speedAmt;
        SetSpeed(speedAmt);
    }

    public bool Staggering => Clock.Time < staggerUntil;

    /// <summary>A leg hit: the NPC keeps only <see cref="staggerSpeed"/> of its speed for a moment, then goes on as it was.</summary>
    public void Stagger(float seconds)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // times. A 0.5 s stumble at 10 s lasts until 10.5, and with a recovery of 1 the next is
        // accepted from 11.5.
        if (!(seconds > 0f) || Staggering || Clock.Time < nextStagger) return;
        if (agent is not null) agent.Speed *= staggerSpeed;
        staggerUntil = Clock.Time + seconds;
        nextStagger = staggerUntil + staggerRecovery;
    }

    private void EndStagger()
    {
        staggerUntil = 0f;
        // Stopped or held still meanwhile (an attack, a turn): that speed is the behaviour's own.
        if (agent is not null && agent.Speed > 0f) agent.Speed = speedAmt;
    }

    /// <summary>Starts an attack: the blow lands <see cref="delayShootTime"/> later and holds the NPC 2 s.</summary>
    public void Shoot()
    {
        // The attack state itself marks a blow in progress, so AttackTarget can call this on every
        // pass without scheduling a second one. With the defaults, an attack at 10 s lands at
        // 10.35 and holds the watch loops until 12.
        if (CurrentState == AttackState) return;
        CallLater(nameof(attackeffectf), delayShootTime);
        PlayState(AttackState);
        speedAmt = 0f;
        SetSpeed(0f);
        agent?.Stop();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Clock.Time + AttackHold;
    }

    public void attackeffectf()
    {
        // The NPC can die between Shoot and this delayed call, so it is checked again here and a
        // dead one neither shows the effect nor fires.
        if (Object.Name == "Deadbody" || CharacterDamageComponent is { hitPoints: <= 0f }) return;
        if (AttackEffect is not null)
        {
            var at = AttackEffectPosition ?? myTransform;
            var effect = AttackEffect.Instantiate();
            effect.Placement.Position = at.Position;
            effect.Placement.Rotation = myTransform.Rotation;
        }
        NPCAttackComponent?.Fire();
    }

    // ----- animation -----

    /// <summary>Chooses the animation state and the footstep interval for a speed.</summary>
    public void SetSpeed(float speed)
    {
        // A pending path counts as moving because TravelToPoint calls this right after setting the
        // destination, when the path may not be ready. Otherwise the NPC could show its idle state
        // as it sets off.
        bool moving = agent is not null && (agent.HasPath || agent.PathPending);
        string current = CurrentState;
        // With walkSpeed at 1, a speed of 6 runs, and exactly 1 walks because the comparison is
        // strict. The agent's own speed is not touched here.
        if (speed > walkSpeed && moving && current != AttackState)
        {
            PlayState("Run");
            stepInterval = runStepTime;
        }
        else if (speed > 0f && moving)
        {
            PlayState("Walk");
            stepInterval = walkStepTime;
        }
        else
        {
            if (useStateAnims) PlayState(attackFinished && Clock.Time > attackTime ? "Idle" : AttackState);
            else if (current != AttackState) AnimatorComponent?.SetBool("Attacking", false);
            stepInterval = -1f;
        }
    }

    public string CurrentState => AnimatorComponent is { Enabled: true } a ? a.GetCurrentStateName() : "";

    private void PlayState(string state)
    {
        var a = AnimatorComponent;
        // Asking for the state already playing does nothing, so the loops can request one on every
        // cycle without restarting its fade. A state the model lacks is skipped.
        if (a is null || !a.Enabled || a.GetCurrentStateName() == state || !a.HasState(state)) return;
        a.CrossFade(state, 0.15f);
    }

    /// <summary>Makes the next cycle come one frame later instead of after the usual wait.</summary>
    public void InitializeAnim()
    {
        // The first call sets both flags and the next one clears animInit, returning the loops to
        // the 0.3 s wait. While animInitialized stays true, further calls cannot shorten the wait
        // again.
        if (!animInit && !animInitialized)
        {
            animInit = true;
            animInitialized = true;
        }
        else animInit = false;
    }

    /// <summary>
    /// Turns the NPC toward a point (or its target, when <paramref name="attacking"/>) for at most
    /// <paramref name="turnTimer"/> seconds, keeping only its yaw; a new turn replaces a running one.
    /// The NPC steps the turn every frame itself, so starting one costs no allocation.
    /// </summary>
    public void RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        // Only records the turn; OnFrame carries it out. The turning flag therefore rises on the
        // first step, not in this call.
        rotStartTime = Clock.Time;
        rotPosition = position;
        rotSpeed = rotationSpeed;
        rotTurnTimer = turnTimer;
        rotAttacking = attacking;
        rotating = true;
        SetSpeed(0f);
        agent?.Stop();
    }

    protected override void OnFrame()
    {
        if (rotating) RotateStep();
        if (staggerUntil > 0f && !Staggering) EndStagger();
    }

    private void RotateStep()
    {
        // The time limit ends a turn that never quite settles, since each step covers only part of
        // the remaining angle. cancelRotate ends it from outside and is cleared by EndRotate.
        if (Clock.Time > rotStartTime + rotTurnTimer || cancelRotate)
        {
            EndRotate();
            return;
        }
        turning = true;
        // While pursuing, the aim point belongs to AttackTarget and is left alone. Otherwise an
        // attacking turn follows a live target as it moves, and any other turn keeps to the point
        // it was given.
        if (!pursueTarget)
        {
            if (rotAttacking && target is not null && (TargetIsPlayerSide || (TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled)))
                lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            else lastVisibleTargetPosition = rotPosition;
        }
        var dir = lastVisibleTargetPosition - myTransform.Position;
        dir.Y = 0f;
        // Straight above or below there is no way to turn (a point straight ahead along an axis is fine).
        if (dir.LengthSquared() < 1e-8f)
        {
            EndRotate();
            return;
        }
        var goal = Rotations.LookRotation(Vector3.Normalize(dir));
        // The blend is a share of the angle still left, so the turn starts fast and eases in: at
        // speed 20 and a frame of 0.01 s it covers a fifth of it.
        var blended = Rotations.Slerp(myTransform.Rotation, goal, rotSpeed * Clock.Delta);
        myTransform.Rotation = Rotations.FromEuler(0f, Rotations.ToEuler(blended).Y, 0f);
    }

    private void EndRotate()
    {
        rotating = false;
        cancelRotate = false;
        turning = false;
    }

    private void StopRotate()
    {
        rotating = false;
        turning = false;
    }

    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            // Turns the model at 180 degrees a second whatever the frame rate, so a change from 0
            // to 90 takes half a second.
            yawAmt = MathX.MoveTowardsAngle(yawAmt, goal, 180f * Clock.Delta);
            if (objectWithAnims is not null) objectWithAnims.LocalRotation = Rotations.FromEuler(0f, yawAmt, 0f);
            yield return null;
        }
    }

    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx is not null)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                var clip = footSteps[Rng.Range(0, footSteps.Length)];
                if (PlayerPref.IsSoundOn && clip is not null) footstepsFx.PlayOnce(clip);
                // The interval is read once per step. A change from walking to running is heard
                // only after the current wait ends.
                yield return StepWait(stepInterval);
            }
            else yield return null;
        }
    }

    private WaitSeconds? stepWait, otherStepWait;

    /// <summary>
    /// The wait between two steps, kept for the last two intervals (a walk's and a run's), so
    /// switching between walking and running makes no new one.
    /// </summary>
    private WaitSeconds StepWait(float seconds)
    {
        // With a walk of 1 s and a run of 0.5 s, each change just swaps the two kept waits. A
        // third interval replaces the older one. Exact comparison works because the same stored
        // values come back each time.
        if (stepWait is not null && stepWait.Seconds == seconds) return stepWait;
        (stepWait, otherStepWait) = (otherStepWait is not null && otherStepWait.Seconds == seconds ? otherStepWait : Wait.Seconds(seconds), stepWait);
        return stepWait;
    }

    // ----- orders -----

    /// <summary>The player pressed use on this NPC: a follower toggles between following and staying.</summary>
    public void CommandNPC()
    {
        // Only followers of faction 1 take orders. The half second gap below limits the toggle,
        // while the joke counter after it still counts the quicker presses.
        if (factionNum != 1 || !followOnUse) return;
        float now = Clock.Time;
        if (now > commandedTime + 0.5f)
        {
            orderedMove = false;
            // A flag left over from GoToPosition would end the new turn on its very first step.
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform is not null)
                RotateTowards(playerTransform.Position, 10f, 2f, false);
            bool jokeDone = jokeFx is null || now > jokePlaying + jokeFx.Length;
            if (followPlayer)
            {
                if (jokeDone) Voice(EitherClip(stayFx1, stayFx2), vocalVol);
                // The NPC's present place becomes its post. Without this, StandWatch would walk it
                // back to wherever it stood guard before following.
                startPosition = myTransform.Position;
                followPlayer = false;
            }
            else
            {
                if (jokeDone) Voice(EitherClip(followFx1, followFx2), vocalVol);
                followPlayer = true;
            }
        }
        if (jokeFx is null) return;
        // The first press starts the timing, and each press within half a second of the one before
        // adds to the count. With jokeActivate at 33 the joke comes on the 34th; a slower press
        // sets the count back to 0.
        if (jokeCount == 0) talkedTime = now;
        if (now < talkedTime + 0.5f)
        {
            talkedTime = now;
            jokeCount++;
            if (jokeCount > jokeActivate)
            {
                Voice(jokeFx2 is null ? jokeFx : EitherClip(jokeFx, jokeFx2), vocalVol);
                jokePlaying = now;
                jokeCount = 0;
            }
        }
        else jokeCount = 0;
    }

    /// <summary>An order to a point; the running loop walks (or runs) there on its next cycle.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        // Besides choosing to run, this flag holds back following in both loops and makes Patrol
        // leave its route.
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        // Dropping the target makes a running AttackTarget end on its next pass, so the watch loop
        // can look for targets again under the new faction.
        target = null;
        factionNum = factionChange;
    }

    // ----- helpers -----

    private static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        // A target directly above or below has no heading, so it counts as straight ahead and can
        // be struck without a turn.
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        // Rounding can push the quotient slightly past 1, where Acos returns NaN and the
        // comparison with shootAngle would fail. Heading (0, 0, 1) against (1, 0, 1) gives 0.707,
        // or 45 degrees.
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
