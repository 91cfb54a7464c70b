using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A spent casing from the pool: thrown from the ejection port with a spin, it rides with the gun
/// for a moment (so it does not lag behind a moving player), then falls into the world, clinks on
/// its first contact and goes back to the pool after its lifetime.
/// </summary>
public class ShellEjection : Component, IContactHandler
{
    public zenkplayer? FPSPlayerComponent;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public RigidBody? RigidbodyComponent, PlayerRigidbodyComponent;
    public SceneObject? playerObj, gunObj;
    public Placement? myTransform;
    public SoundClip[] shellSounds = [];
    public bool parentState = true, soundState = true, dzAiming;
    public float rotateAmt, shellRotateUp, shellRotateSide;
    public int shellDuration = 5, RBPoolIndex;
    public float startTime, shellRemovalTime = float.PositiveInfinity;

    /// <summary>The casing still rides with the gun (checked each frame; no routine, so a shot makes no garbage).</summary>
    private bool riding;

    /// <summary>Starts the casing's flight: spin, lifetime and the ride with the gun.</summary>
    public void InitializeShell()
    {
        myTransform = Placement;
        RigidbodyComponent ??= GetComponent<RigidBody>();
        var w = WeaponBehaviorComponent;
        if (playerObj is { } player && player)
        {
            FPSWalkerComponent = player.GetComponent<zenkRigidBodyWalker>();
            FPSPlayerComponent ??= player.GetComponent<zenkplayer>();
        }
        PlayerWeaponsComponent = w?.PlayerWeaponsComponent;
        if (w is not null)
        {
            shellRotateUp = w.shellRotateUp;
            shellRotateSide = w.shellRotateSide;
            shellDuration = w.shellDuration;
        }
        startTime = Clock.Time;
        shellRemovalTime = startTime + shellDuration;
        parentState = soundState = true;
        var body = RigidbodyComponent;
        if (body)
        {
            body!.MaxAngularVelocity = 100f;
            if (Rng.Value < 0.5f) shellRotateUp = -shellRotateUp;
            // The ejection impulse the weapon queued still acts at the next physics step.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rotateAmt = 0.1f;
            body.AddRelativeTorque(Vector3.UnitY * Rng.Range(0.1f, 0.175f) * shellRotateSide, ForceMode.Impulse);
            body.AddRelativeTorque(Vector3.UnitX * Rng.Range(0.4f, 0.6f) * shellRotateUp, ForceMode.Impulse);
        }
        riding = true;
    }

    /// <summary>Rides with the gun until the ride time is up or the player does something that would leave it behind.</summary>
    private void Ride()
    {
        var rack = PlayerWeaponsComponent;
        float rideTime = rack?.shellParentTime ?? 0.5f, btTime = rack?.shellBtParentTime ?? 0.2f, dzTime = rack?.shellDzParentTime ?? 0.1f;
        float now = Clock.Time, t = startTime;
        bool bulletTime = FPSPlayerComponent && FPSPlayerComponent!.bulletTimeActive;
        var walker = FPSWalkerComponent;
        bool ridden = walker && walker!.playerParented;
        bool timeUp = (!bulletTime && now > t + rideTime) || (bulletTime && now > t + btTime);
        bool release = ridden
            ? timeUp
            : timeUp || (dzAiming && now > t + dzTime) || (rack is not null && rack.switching)
              || (walker && ((walker!.sprintActive && !walker.cancelSprint) || (walker.prone && walker.moving)));
        if (!release) return;
        riding = false;
        Release(ridden);
    }

    private void Release(bool ridden)
    {
        var v = PlayerRigidbodyComponent ? PlayerRigidbodyComponent!.Velocity : Vector3.Zero;
        Object.SetParent(null, keepWorld: true);
        var walker = FPSWalkerComponent;
        if (RigidbodyComponent)
        {
            if (ridden) RigidbodyComponent!.AddForce(v, ForceMode.VelocityChange);
            else if (walker && !walker!.sprintActive && !walker.canRun && walker.moving)
                RigidbodyComponent!.AddForce(new Vector3(v.X, 0f, v.Z), ForceMode.VelocityChange);
        }
        parentState = false;
    }

    protected override void OnFrame()
    {
        if (riding && parentState) Ride();
        if (Clock.Time <= shellRemovalTime) return;
        shellRemovalTime = float.PositiveInfinity;
        riding = false;
        var pool = ZenkObjectPool.instance;
        if (pool) pool!.RecyclePooledObj(RBPoolIndex, Object);
        else Object.SetActive(false);
    }

    public void ContactBegan(Contact contact)
    {
        if (!soundState) return;
        soundState = false;
        if (shellSounds.Length == 0 || !PlayerPref.IsSoundOn) return;
        PlayAudioAtPos.PlayClipAt(shellSounds[Rng.Range(0, shellSounds.Length)], Placement.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}
