/*
 * Checks the quads that EffectBatch produces for a camera: their shape, their order, which layers
 * they come from and their colours. A test places cameras and emitters in the scene, emits
 * particles by hand, then calls Build, which collects the camera views and fills the batch for one
 * of them. The assertions read the batch's vertices, four to a quad, and its runs, which group
 * quads by texture and blend. Particles are given no speed and tracers are fired with zero speed,
 * so positions can be worked out from the camera alone.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class EffectBatchTests : EngineTest
{
    private readonly RenderWorld world = new();
    private readonly EffectBatch batch = new();

    /// <summary>
    /// RenderSettings is static and the fog test changes it. xUnit creates a new instance for each
    /// test, so resetting here keeps those settings from carrying over.
    /// </summary>
    public EffectBatchTests() => RenderSettings.Reset();

    /// <summary>
    /// The default mask of -1 has all bits set and so covers every layer. The rotation keeps the
    /// view direction off the world axes, so a quad aligned to the world instead of the camera
    /// would fail.
    /// </summary>
    private static Camera AddCamera(string name, int mask = -1, float depth = 0f)
    {
        var o = new SceneObject(name);
        o.Placement.EulerAngles = new Vector3(10f, 30f, 0f);
        return o.AddComponent<Camera>(c =>
        {
            c.CullingMask = mask;
            c.Depth = depth;
        });
    }

    /// <summary>An emitter <paramref name="distance"/> metres along the camera's view, with particles that stand still.</summary>
    private static ParticleEmitter AddEmitter(Camera camera, float distance, Colour colour, EffectBlend blend = EffectBlend.Alpha, int layer = 0)
    {
        var o = new SceneObject($"emitter at {distance}") { Layer = layer };
        o.Placement.Position = camera.Placement.Position + camera.Placement.Forward * distance;
        return o.AddComponent<ParticleEmitter>(e =>
        {
            // Only explicit Emit calls should create particles, or the quad counts would vary.
            // Zero speed and zero radius leave them exactly at the emitter's position.
            e.PlayOnWake = false;
            e.StartSpeed = 0f;
            e.StartSize = 0.5f;
            e.StartLifetime = 10f;
            e.ShapeRadius = 0f;
            e.StartColour = colour;
            e.Blend = blend;
            e.SimulationSpace = SimulationSpace.World;
        });
    }

    private CameraView Build(int view = 0)
    {
        // Views must be collected before the batch is built, as the batch reads the chosen one. In
        // the two-camera test, index 0 is the main camera at depth 0 and index 1 the weapon camera
        // at depth 1.
        world.Collect(Engine, 1280, 720);
        batch.Build(EffectsSystem.Find(Engine), world.Views[view]);
        return world.Views[view];
    }

    /// <summary>
    /// Crosses the two edges that leave the quad's first corner, towards its second and fourth
    /// corners. The sign depends on the winding, so the caller compares the absolute value.
    /// </summary>
    private static Vector3 Normal(ReadOnlySpan<EffectVertex> v, int quad) =>
        Vector3.Normalize(Vector3.Cross(v[quad * 4 + 1].Position - v[quad * 4].Position, v[quad * 4 + 3].Position - v[quad * 4].Position));

    [Fact]
    public void A_particle_is_a_square_of_its_size_facing_the_camera()
    {
        var camera = AddCamera("Main Camera");
        var e = AddEmitter(camera, 6f, Colour.Red);
        e.Emit(1);
        // The start size of 0.5 times a constant curve of 2 gives the side length of 1 expected
        // below. The curve is set after the emission and still applies to the living particle.
        e.SizeOverLifetime = LinearCurve.FromTo(2f, 2f);
        Build();

        Assert.Equal(1, batch.QuadCount);
        var v = batch.Vertices;
        Assert.Equal(1f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(1f, Vector3.Distance(v[1].Position, v[2].Position), 4);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Normal(v, 0), camera.Placement.Forward)), 4);
        // Vertices 0 and 2 are opposite corners, so their midpoint is the centre of the quad.
        var centre = (v[0].Position + v[2].Position) * 0.5f;
        Assert.True(Vector3.Distance(e.Placement.Position, centre) < 1e-4f);
        Assert.Equal(Colour.Red, v[0].Colour);
    }

    [Fact]
    public void A_stretched_particle_lies_along_its_velocity()
    {
        var camera = AddCamera("Main Camera");
        var e = AddEmitter(camera, 6f, Colour.White, EffectBlend.Additive);
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 0.1f;
        e.StartSize = 0.1f;
        e.Emit(1);
        var p = e.Particles.ToArray();
        p[0].Velocity = camera.Placement.Right * 10f;
        // The array is a copy, so the changed velocity reaches the emitter only through this call.
        e.SetParticles(p);
        Build();

        var v = batch.Vertices;
        var along = v[1].Position - v[0].Position;
        Assert.Equal(1.1f, along.Length(), 3);   // one second of travel × 0.1 plus its size
        Assert.True(Vector3.Dot(Vector3.Normalize(along), camera.Placement.Right) > 0.999f);
        Assert.Equal(0.1f, Vector3.Distance(v[1].Position, v[2].Position), 3);
    }

    [Fact]
    public void Each_camera_gets_the_effects_on_the_layers_it_draws()
    {
        // Bit 8 is the only one cleared here and the only one set for the weapon camera, so
        // nothing is drawn by both.
        var world0 = AddCamera("Main Camera", ~(1 << 8));
        AddCamera("Weapon Camera", 1 << 8, depth: 1f);
        AddEmitter(world0, 5f, Colour.Red).Emit(3);
        AddEmitter(world0, 1f, Colour.Yellow, EffectBlend.Additive, layer: 8).Emit(2);
        TracerSystem.For(Engine).Fire(Vector3.Zero, new Vector3(0f, 0f, 30f), TracerStyle.Bullet with { Speed = 0f, Layer = 8 });
        var wall = new SceneObject("wall") { Layer = 0 };
        MarkSystem.For(Engine).Place(wall, world0.Placement.Forward * 4f, -world0.Placement.Forward, MarkStyle.BulletHole);

        Build(0);
        Assert.Equal(4, batch.QuadCount);   // three particles and the mark
        // The batch is reused for the second view, and a count of 3 rather than 7 shows that Build
        // replaces the earlier contents.
        Build(1);
        Assert.Equal(3, batch.QuadCount);   // two flash particles and the tracer
    }

    [Fact]
    public void Marks_come_first_then_emitters_and_tracers_farthest_first_and_blended_particles_farthest_first()
    {
        var camera = AddCamera("Main Camera");
        var near = AddEmitter(camera, 3f, Colour.Green);
        var far = AddEmitter(camera, 20f, Colour.Blue, EffectBlend.Additive);
        near.Emit(3);
        far.Emit(1);
        var three = near.Particles.ToArray();
        // After these two moves the particles lie 3, 5 and 2 metres away in emission order, so
        // they must be reordered to 5, 3, 2.
        three[1].Position += camera.Placement.Forward * 2f;    // the middle one farther
        three[2].Position -= camera.Placement.Forward * 1f;    // the newest nearest
        near.SetParticles(three);
        // The tracer runs from 8 to 12 metres, between the emitters at 20 and 3, and so belongs in
        // the third run.
        TracerSystem.For(Engine).Fire(camera.Placement.Position + camera.Placement.Forward * 8f, camera.Placement.Position + camera.Placement.Forward * 12f, TracerStyle.Bullet with { Speed = 0f });
        var wall = new SceneObject("wall");
        MarkSystem.For(Engine).Place(wall, camera.Placement.Forward * 40f, -camera.Placement.Forward, MarkStyle.BulletHole);
        Build();

        var runs = batch.Runs.ToArray();
        Assert.Equal(new[] { EffectTexture.Hole, EffectTexture.SoftDot, EffectTexture.Streak, EffectTexture.SoftDot }, runs.Select(r => r.Texture));
        Assert.Equal(new[] { 1, 1, 1, 3 }, runs.Select(r => r.QuadCount));
        Assert.Equal(EffectBlend.Additive, runs[1].Blend);
        // Takes each quad's centre from two opposite corners and measures its distance along the
        // view direction.
        var depths = Enumerable.Range(0, 3)
            .Select(q => Vector3.Dot((batch.Vertices[runs[3].FirstVertex + q * 4].Position + batch.Vertices[runs[3].FirstVertex + q * 4 + 2].Position) * 0.5f - camera.Placement.Position, camera.Placement.Forward))
            .ToArray();
        Assert.Equal(depths.OrderByDescending(d => d), depths);
    }

    [Fact]
    public void Effect_colours_carry_the_fog_and_the_cameras_colour_correction()
    {
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStart = 0f;
        RenderSettings.FogEnd = 20f;
        RenderSettings.FogColour = new Colour(0.2f, 0.2f, 0.2f);
        var camera = AddCamera("Main Camera");
        var cc = camera.Object.AddComponent<ScreenColourEffect>(e => e.Saturation = 0f);
        var smoke = AddEmitter(camera, 10f, new Colour(1f, 0f, 0f, 0.5f));
        var sparks = AddEmitter(camera, 10f, new Colour(1f, 0f, 0f, 0.5f), EffectBlend.Additive);
        smoke.Emit(1);
        sparks.Emit(1);
        Build();

        // Relies on exactly one run per blend mode; two runs with the same blend would make
        // ToDictionary throw.
        var colours = batch.Runs.ToArray().ToDictionary(r => r.Blend, r => batch.Vertices[r.FirstVertex].Colour);
        var fogged = new Colour(0.6f, 0.1f, 0.1f, 0.5f);   // half way into the fog
        var grey = cc.Correction.Apply(fogged);
        Assert.Equal(grey.R, colours[EffectBlend.Alpha].R, 3);
        Assert.Equal(grey.R, colours[EffectBlend.Alpha].G, 3);
        Assert.Equal(0.5f, colours[EffectBlend.Alpha].A, 3);
        // Additive light fades towards black in fog instead of towards the fog colour, so red 1
        // becomes 0.5 and green stays 0. With saturation 0, all three channels then become 0.2126
        // × 0.5.
        var dimmed = cc.Correction.ApplyLinear(new Colour(0.5f, 0f, 0f, 0.5f));
        Assert.Equal(dimmed.G, colours[EffectBlend.Additive].G, 3);
        Assert.Equal(0.2126f * 0.5f, colours[EffectBlend.Additive].R, 3);

        cc.Enabled = false;
        Build();
        // With the effect disabled, the smoke shows its plain fogged green of 0.1; the grey
        // correction would have given about 0.206.
        Assert.Equal(0.1f, batch.Vertices[batch.Runs[0].FirstVertex].Colour.G, 3);
    }
}
