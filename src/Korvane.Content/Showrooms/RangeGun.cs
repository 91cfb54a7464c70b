using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// A gun on a range firing bursts on its own: at a steel plate, every few shots at a dummy and,
/// when it is given ground, now and then short into it. Each shot shows the muzzle flash, a
/// flickering muzzle light and smoke and a tracer, and at the hit sparks and a bullet hole that
/// rides on the plate, blood, or a puff of dust and a mark on the ground. A gun model with a
/// "Fire" clip plays it with each shot.
/// </summary>
public sealed class RangeGun : Component
{
    public const string FireClip = "Fire";

    public float ShotInterval = 0.14f;
    public int ShotsPerBurst = 5;
    public float BurstPause = 0.7f;

    /// <summary>Scene time of the first shot.</summary>
    public float FirstShot = 0.5f;

    /// <summary>One shot in this many goes into the dummy (0: none).</summary>
    public int DummyEvery = 4;

    /// <summary>One shot in this many falls short into the ground (0: none; needs <see cref="Ground"/>).</summary>
    public int GroundEvery;

    /// <summary>Where the gun jumps with each shot, in its parent's axes; it eases back.</summary>
    public Vector3 Kick = new(0f, 0.006f, -0.035f);

    /// <summary>Brightest the muzzle light gets; each shot lights it somewhat less or more.</summary>
    public float FlashIntensity = 2.5f;

    /// <summary>Reach of the muzzle light, metres.</summary>
    public float FlashRange = 8f;

    /// <summary>Size of the muzzle and hit particles against the game's own (larger for a gun seen from afar).</summary>
    public float EffectScale = 1f;

    public MarkStyle Hole = MarkStyle.BulletHole with { Size = 0.16f };
    public MarkStyle GroundMark = MarkStyle.BulletHole with { Size = 0.2f, HoldTime = 4f, FadeTime = 2f };
    public TracerStyle Streak = TracerStyle.Bullet with { Speed = 180f, Length = 2.5f, Width = 0.03f };

    public SceneObject Gun = null!;
    public SceneObject Muzzle = null!;

    /// <summary>The plate to hit: a box whose −z face is shot at.</summary>
    public SceneObject Plate = null!;

    /// <summary>A body to hit, shot at on its +z side between hip and chest.</summary>
    public SceneObject? Dummy;

    /// <summary>A box whose top face takes the short shots, by the foot of the plate's stand.</summary>
    public SceneObject? Ground;

    private ParticleEmitter flash = null!, muzzleSmoke = null!, sparks = null!, blood = null!;
    private ParticleEmitter? dust;
    private Light muzzleLight = null!;
    private ClipPlayer? clips;
    private readonly RandomSource random = new(7);
    private float nextShot, lastShot = -1f;
    private int shotInBurst;
    private Vector3 gunRest;

    public int ShotsFired { get; private set; }

    /// <summary>The gun's and the hits' emitters and the muzzle light (called once by the scene builder).</summary>
    public void BuildEmitters()
    {
        flash = EffectRecipes.MuzzleFlash(Muzzle).Enlarged(EffectScale);
        muzzleLight = EffectRecipes.MuzzleLight(Muzzle, FlashRange);
        muzzleSmoke = EffectRecipes.MuzzleSmoke().Enlarged(EffectScale);
        sparks = EffectRecipes.Sparks().Enlarged(EffectScale);
        blood = EffectRecipes.Blood().Enlarged(EffectScale);
        if (Ground is not null && GroundEvery > 0) dust = EffectRecipes.Dust().Enlarged(EffectScale);
    }

    protected override void OnStart()
    {
        gunRest = Gun.Placement.LocalPosition;
        nextShot = FirstShot;
        var player = Gun.GetComponentInChildren<ClipPlayer>();
        if (player is not null && player.HasClip(FireClip)) clips = player;
    }

    protected override void OnFrame()
    {
        float t = Clock.SceneTime;
        float dt = Clock.Delta;
        // The muzzle light holds for a frame or two after each shot, then dies quickly.
        if (muzzleLight.Intensity > 0f && t - lastShot > 0.03f)
            muzzleLight.Intensity = MathF.Max(0f, muzzleLight.Intensity - 60f * dt);
        if (Kick != Vector3.Zero)
            Gun.Placement.LocalPosition = Vector3.Lerp(Gun.Placement.LocalPosition, gunRest, MathX.Clamp01(18f * dt));

        if (t >= nextShot) Shoot(t);
    }

    private void Shoot(float t)
    {
        lastShot = t;
        ShotsFired++;
        if (++shotInBurst >= ShotsPerBurst)
        {
            shotInBurst = 0;
            nextShot = t + BurstPause;
        }
        else nextShot = t + ShotInterval;

        flash.Puff();
        muzzleLight.Intensity = FlashIntensity * random.Range(0.7f, 1f);
        muzzleSmoke.Placement.Position = Muzzle.Placement.Position;
        muzzleSmoke.Puff();
        if (Kick != Vector3.Zero) Gun.Placement.LocalPosition = gunRest + Kick;
        if (clips is not null)
        {
            clips.Rewind(FireClip);
            clips.Play(FireClip);
        }

        var engine = Object.Engine;
        var (surface, point, normal, burst, mark) = PickHit();
        TracerSystem.For(engine).Fire(Muzzle.Placement.Position, point, Streak);
        burst.Placement.SetPositionAndRotation(point, Rotations.LookRotation(normal));
        burst.Puff();
        if (mark is { } style) MarkSystem.For(engine).Place(surface, point, normal, style, random.Range(-50, 50));
    }

    private (SceneObject Surface, Vector3 Point, Vector3 Normal, ParticleEmitter Burst, MarkStyle? Mark) PickHit()
    {
        if (Dummy is not null && DummyEvery > 0 && ShotsFired % DummyEvery == 0)
        {
            var body = Dummy.Placement;
            var point = body.TransformPoint(new Vector3(random.Range(-0.25f, 0.25f), random.Range(1.0f, 1.5f), 0.18f));
            return (Dummy, point, body.Forward, blood, null);
        }
        if (Ground is not null && dust is not null && ShotsFired % GroundEvery == 0)
        {
            // Short of the plate's stand, on the gun's side of it.
            var foot = Plate.Parent?.Placement.Position ?? Plate.Placement.Position;
            var toGun = Muzzle.Placement.Position - foot;
            toGun.Y = 0f;
            var near = foot + (toGun.LengthSquared() > 1e-6f ? Vector3.Normalize(toGun) : Vector3.Zero) * random.Range(0.4f, 1f)
                + new Vector3(random.Range(-0.3f, 0.3f), 0f, random.Range(-0.3f, 0.3f));
            var ground = Ground.Placement;
            var local = ground.InverseTransformPoint(near);
            local.Y = 0.5f;
            return (Ground, ground.TransformPoint(local), ground.Up, dust, GroundMark);
        }
        var plate = Plate.Placement;
        var hit = plate.TransformPoint(new Vector3(random.Range(-0.42f, 0.42f), random.Range(-0.42f, 0.42f), -0.5f));
        return (Plate, hit, -plate.Forward, sparks, Hole);
    }
}
