/*
 * Drives a looping shooting display from scene time. BuildEmitters creates the emitters and the
 * muzzle light, OnStart records the gun's rest pose and looks up the optional components, and
 * OnFrame then moves the targets, fades the last shot's effects and calls Shoot when the next shot
 * is due. Shoot schedules the following shot itself, picks a target and places the shared emitters
 * at the hit. BuildEmitters has to run before the first frame, because OnFrame reads the muzzle
 * light without a null check.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game.content;

/// <summary>
/// Runs the effects yard: fires bursts at the moving plate and dummy, with muzzle flash and
/// light, muzzle smoke, tracers, sparks and bullet holes or blood at the hit, flickers the fire,
/// and switches the camera's colour correction every <see cref="CorrectionPeriod"/> seconds.
/// </summary>
public sealed class EffectsDemo : Component
{
    /// <summary>
    /// Five shots take four intervals, 0.56 s, and the pause after the last brings a full cycle to
    /// about 1.26 s. Shots fall on frame boundaries, so the real cycle runs slightly longer.
    /// </summary>
    public const float ShotInterval = 0.14f;
    public const int ShotsPerBurst = 5;
    public const float BurstPause = 0.7f;
    public const float CorrectionPeriod = 3f;

    private static readonly MarkStyle Hole = MarkStyle.BulletHole with { Size = 0.16f };
    private static readonly TracerStyle Streak = TracerStyle.Bullet with { Speed = 180f, Length = 2.5f, Width = 0.03f };

    public Camera Camera = null!;
    public SceneObject Gun = null!;
    public SceneObject Muzzle = null!;
    public SceneObject Plate = null!;
    public SceneObject Dummy = null!;
    public SceneObject Fire = null!;
    public Text? Caption;

    private ParticleEmitter flash = null!, muzzleSmoke = null!, sparks = null!, blood = null!;
    private Light muzzleLight = null!;
    private Light? fireLight;
    private ScreenColourEffect? correction;
    /// <summary>
    /// The fixed seed starts the scatter of hit points from the same state in each instance. Adding
    /// or reordering Range calls in Shoot changes every later hit.
    /// </summary>
    private readonly RandomSource random = new(7);
    /// <summary>
    /// The first shot waits half a second, and the first colour switch waits one full period.
    /// </summary>
    private float nextShot = 0.5f, lastShot = -1f, nextToggle = CorrectionPeriod;
    private int shotInBurst, shotsFired;
    /// <summary>
    /// Local position the gun returns to; recoil is measured from it, so it must be read before any
    /// shot moves the gun.
    /// </summary>
    private Vector3 gunRest;

    /// <summary>The gun's and the hits' emitters and the muzzle light (called once by the scene builder).</summary>
    public void BuildEmitters()
    {
        // Muzzle must already be assigned. Here and in the emitters below, EmissionRate doubles as
        // the number of particles per shot: Shoot rounds it and passes it to Emit, so 7 means
        // seven flash particles. PlayOnWake is off because emission is driven by those calls.
        flash = Muzzle.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 21;
            e.PlayOnWake = false;
            e.EmissionRate = 7f;
            e.StartLifetime = new FloatRange(0.03f, 0.06f);
            e.StartSpeed = new FloatRange(1f, 4f);
            e.StartSize = new FloatRange(0.02f, 0.05f);
            e.StartColour = new ColourRange(new Colour(1f, 0.92f, 0.6f, 0.8f), new Colour(1f, 0.6f, 0.2f, 0.7f));
            e.ShapeAngle = 22f;
            e.ShapeRadius = 0.005f;
            e.Blend = EffectBlend.Additive;
            e.RenderMode = ParticleRenderMode.Stretched;
            e.LengthScale = 0.025f;
            e.MaxParticles = 40;
        });

        // The light is a child of the muzzle, so it follows the gun's recoil, and it stays dark
        // until Shoot raises its intensity.
        var lightObject = new SceneObject("Muzzle Light", Muzzle);
        lightObject.Placement.LocalPosition = new Vector3(0f, 0.05f, 0.1f);
        muzzleLight = lightObject.AddComponent<Light>(l =>
        {
            l.Colour = Colour.FromHex("#FFC070");
            l.Intensity = 0f;
            l.Range = 8f;
        });

        // Smoke has its own object with no parent, and Shoot moves it to the muzzle before
        // emitting. World simulation leaves earlier puffs where they are when the emitter moves
        // again.
        muzzleSmoke = new SceneObject("Muzzle Smoke").AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 22;
            e.PlayOnWake = false;
            e.EmissionRate = 3f;
            e.StartLifetime = new FloatRange(0.6f, 1.1f);
            e.StartSpeed = new FloatRange(0.1f, 0.4f);
            e.StartSize = new FloatRange(0.08f, 0.15f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new Colour(0.7f, 0.7f, 0.72f, 0.25f);
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
            e.SizeOverLifetime = LinearCurve.FromTo(1f, 3f);
            e.GravityModifier = -0.03f;
            e.Drag = 0.8f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.02f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 40;
        });

        // One emitter serves all the plate hits. It jumps to each new point, so the particles must
        // simulate in world space or the sparks still in flight would jump with it.
        sparks = new SceneObject("Sparks").AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 23;
            e.PlayOnWake = false;
            e.EmissionRate = 14f;
            e.StartLifetime = new FloatRange(0.25f, 0.6f);
            e.StartSpeed = new FloatRange(2.5f, 7f);
            e.StartSize = new FloatRange(0.02f, 0.04f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFF1B0"), Colour.FromHex("#FF9A2E"));
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 0.5f, 0.2f, 0f));
            e.GravityModifier = 1f;
            e.ShapeAngle = 45f;
            e.ShapeRadius = 0.02f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.RenderMode = ParticleRenderMode.Stretched;
            e.LengthScale = 0.03f;
            e.Texture = EffectTexture.Streak;
            e.MaxParticles = 200;
        });

        blood = new SceneObject("Blood").AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 24;
            e.PlayOnWake = false;
            e.EmissionRate = 18f;
            e.StartLifetime = new FloatRange(0.4f, 0.8f);
            e.StartSpeed = new FloatRange(0.8f, 3f);
            e.StartSize = new FloatRange(0.05f, 0.13f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new ColourRange(Colour.FromHex("#8E0F0A"), Colour.FromHex("#C0241A"));
            // Drops keep full opacity for the first 70% of their life and fade over the rest; one
            // that lives 0.8 s starts fading at 0.56 s.
            e.ColourOverLifetime = new ColourGradient((0f, Colour.White), (0.7f, Colour.White), (1f, new Colour(1f, 1f, 1f, 0f)));
            e.GravityModifier = 1.1f;
            e.ShapeAngle = 35f;
            e.ShapeRadius = 0.04f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = 200;
        });
    }

    protected override void OnStart()
    {
        gunRest = Gun.Placement.LocalPosition;
        correction = Camera.GetComponent<ScreenColourEffect>();
        // Fire is optional, and without it, or without a light on it, the flicker is skipped. A
        // missing colour effect likewise disables the switching.
        fireLight = Fire ? Fire.GetComponent<Light>() : null;
        UpdateCaption();
    }

    protected override void OnFrame()
    {
        // The swaying poses below are computed from absolute scene time, not added up frame by
        // frame, so frame rate does not make them drift.
        float t = Clock.SceneTime;
        float dt = Clock.Delta;

        Camera.Placement.EulerAngles = new Vector3(4f + 1.5f * MathF.Sin(t * 0.4f), 5f * MathF.Sin(t * 0.25f), 0f);
        // The plate must have a parent, since the stand is what moves and the plate rides on it.
        // Its X swings between -0.1 and 2.7.
        var stand = Plate.Parent!;
        stand.Placement.Position = new Vector3(1.3f + 1.4f * MathF.Sin(t * 0.7f), 0f, 8f);
        stand.Placement.EulerAngles = new Vector3(0f, 25f * MathF.Sin(t * 0.5f), 0f);
        // X stays between -2.6 and -1.2, left of the plate's path, and the turn around 180 degrees
        // keeps the dummy's front towards negative Z.
        Dummy.Placement.Position = new Vector3(-1.9f + 0.7f * MathF.Sin(t * 1.1f + 1f), 0f, 9.5f + 0.6f * MathF.Sin(t * 0.6f));
        Dummy.Placement.EulerAngles = new Vector3(0f, 180f + 15f * MathF.Sin(t * 0.9f), 0f);

        // Two sines of unrelated speed give an uneven flicker that stays between 0.9 and 1.7.
        if (fireLight is not null)
            fireLight.Intensity = 1.3f + 0.25f * MathF.Sin(t * 13f) + 0.15f * MathF.Sin(t * 31f + 2f);

        // The muzzle light holds for a moment after each shot, then dies quickly.
        if (muzzleLight.Intensity > 0f && t - lastShot > 0.05f)
            muzzleLight.Intensity = MathF.Max(0f, muzzleLight.Intensity - 40f * dt);
        // Each frame covers a share of the remaining distance, 0.3 at 60 frames per second. The
        // clamp stops the gun overshooting its rest pose when a frame lasts longer than 1/18 s.
        Gun.Placement.LocalPosition = Vector3.Lerp(Gun.Placement.LocalPosition, gunRest, MathX.Clamp01(18f * dt));

        // Shooting comes after the targets have moved, so hits use this frame's poses, and after
        // the recoil easing, so the full kick is visible for one frame.
        if (t >= nextShot) Shoot(t);

        if (correction is not null && t >= nextToggle)
        {
            // Adding to the old deadline keeps switches at 3, 6, 9 seconds without drift. After a
            // stall the missed switches run on successive frames: at 10 s with the deadline still
            // 3, three frames toggle before it reaches 12.
            nextToggle += CorrectionPeriod;
            correction.Enabled = !correction.Enabled;
            UpdateCaption();
        }
    }

    private void Shoot(float t)
    {
        lastShot = t;
        shotsFired++;
        // The fifth shot resets the counter and takes the long pause; the others take the short
        // interval.
        if (++shotInBurst >= ShotsPerBurst)
        {
            shotInBurst = 0;
            nextShot = t + BurstPause;
        }
        else nextShot = t + ShotInterval;

        flash.Emit((int)MathF.Round(flash.EmissionRate));
        // After the 0.05 s hold, a fall of 40 per second uses up 2.5 in 0.0625 s, so the light is
        // out at roughly 0.11 s, before the next shot at 0.14 s.
        muzzleLight.Intensity = 2.5f;
        muzzleSmoke.Placement.Position = Muzzle.Placement.Position;
        muzzleSmoke.Emit((int)MathF.Round(muzzleSmoke.EmissionRate));
        // The kick is 0.035 back and 0.006 up. It starts from the rest pose, not the current one,
        // so quick shots cannot push the gun further and further back.
        Gun.Placement.LocalPosition = gunRest - new Vector3(0f, -0.006f, 0.035f);

        // The count runs across bursts, so the dummy is hit by shots 4, 8 and 12, which are the
        // fourth, third and second of their bursts.
        bool atDummy = shotsFired % 4 == 0;
        Vector3 point, normal;
        if (atDummy)
        {
            var body = Dummy.Placement;
            // The offset is in the dummy's own space, so the hit follows its movement and turn:
            // 1.0 to 1.5 up, slightly forward of its origin.
            point = body.TransformPoint(new Vector3(random.Range(-0.25f, 0.25f), random.Range(1.0f, 1.5f), 0.18f));
            normal = body.Forward;
        }
        else
        {
            var plate = Plate.Placement;
            // The hit lies on the plate's negative Z side, which is why the normal is the reversed
            // forward direction.
            point = plate.TransformPoint(new Vector3(random.Range(-0.42f, 0.42f), random.Range(-0.42f, 0.42f), -0.5f));
            normal = -plate.Forward;
        }

        var engine = Object.Engine;
        TracerSystem.For(engine).Fire(Muzzle.Placement.Position, point, Streak);
        var burst = atDummy ? blood : sparks;
        // The emitter must be moved and turned along the surface normal before Emit, or the burst
        // would leave from the previous hit.
        burst.Placement.SetPositionAndRotation(point, Rotations.LookRotation(normal));
        burst.Emit((int)MathF.Round(burst.EmissionRate));
        if (!atDummy) MarkSystem.For(engine).Place(Plate, point, normal, Hole, random.Range(-50, 50));
    }

    private void UpdateCaption()
    {
        if (Caption is null) return;
        // A missing colour effect also fails this pattern, so the caption then reads off.
        bool on = correction is { Enabled: true };
        Caption.Value = on ? "Effects — colour correction on" : "Effects — colour correction off";
    }
}
