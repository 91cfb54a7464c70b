/*
 * Checks what happens when props give way: a crate that breaks at zero hit points, fruit that
 * drops when hit, and a crate whose breaking reopens a navigation path. The tests build the props
 * in code, damage them through ApplyDamage and then step time to see what is switched off at once
 * and what goes later. The navigation test sits in its own class because it needs the mesh set-up
 * of NavTest instead of that of WorldTest.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.WorldObjects;

public class BreakableTests : WorldTest
{
    [Fact]
    public void A_crate_breaks_at_zero_once_stops_blocking_and_goes_when_its_splinters_have_died()
    {
        var crate = Target(new Vector3(0f, 0.5f, 0f), hitPoints: 150f, name: "Crate");
        crate.Object.AddComponent<MeshRenderer>();
        crate.Object.AddComponent<NavObstacle>();
        var source = crate.Object.AddComponent<SoundSource>(s => { s.Clip = ShortClip(); s.PlayOnWake = false; });
        var splinters = crate.Object.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            // The burst takes its size from this rate as a whole number: 12.4 gives the 12
            // particles expected below.
            e.EmissionRate = 12.4f;
            // A fixed life of 0.3 s puts the end of the splinters between the two later checks, at
            // 0.2 s and 0.5 s after the break.
            e.StartLifetime = new FloatRange(0.3f, 0.3f);
        });
        Frames(1);

        crate.ApplyDamage(100f);
        Assert.False(crate.broken);
        // 150 - 100 leaves 50, so this hit lands on exactly zero, which must already count as
        // broken.
        crate.ApplyDamage(50f);
        Assert.True(crate.broken);
        Assert.Equal(12, splinters.ParticleCount);
        Assert.True(source.IsPlaying);
        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(crate.GetComponent<NavObstacle>()!.Enabled);
        // The broken crate still exists here, so more damage can reach it; it must not throw a
        // second burst.
        crate.ApplyDamage(50f);
        Assert.Equal(12, splinters.ParticleCount);

        RunFor(0.2f);
        Assert.True(crate.Object, "its splinters are still flying");
        RunFor(0.3f);
        Assert.False(crate.Object);
    }

    [Fact]
    public void A_barrel_blast_breaks_a_crate_on_the_world_layer()
    {
        var barrel = Barrel(new Vector3(0f, 0.6f, 0f));
        var crate = Target(new Vector3(1f, 0.6f, 0f), hitPoints: 150f, name: "Crate");
        Frames(1);
        barrel.ApplyDamage(100f);
        RunFor(0.3f);
        Assert.True(crate.broken);
    }

    [Fact]
    public void Hanging_fruit_falls_once_when_shot_or_bumped_and_sounds_once()
    {
        var fruit = new SceneObject("Icicle") { Layer = WorldLayers.World };
        fruit.Placement.Position = new Vector3(0f, 3f, 0f);
        fruit.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        var body = fruit.AddComponent<RigidBody>(b => { b.UseGravity = false; b.Mass = 0.5f; });
        var source = fruit.AddComponent<SoundSource>(s => { s.Clip = ShortClip(); s.PlayOnWake = false; });
        var apple = fruit.AddComponent<AppleFall>();
        Frames(10);
        Assert.Equal(3f, fruit.Placement.Position.Y, 3);

        // The amount does not matter: even a hit of zero points brings the fruit down.
        apple.ApplyDamage(0f);
        Assert.True(body.UseGravity);
        Assert.True(source.IsPlaying);
        // Silenced by hand, so that the last check can tell whether the second hit starts the
        // sound again.
        source.Stop();
        RunFor(1f);
        Assert.True(fruit.Placement.Position.Y < 1f);
        apple.ApplyDamage(10f);
        Assert.False(source.IsPlaying);
    }
}

public class BreakableCrateNavigationTests : Korvane.Tests.Navigation.NavTest
{
    [Fact]
    public void A_crate_in_a_gap_sends_paths_round_and_once_broken_lets_them_through()
    {
        var mesh = Use(Korvane.Tests.Navigation.Levels.WallAcross());
        Vector3 west = new(-4f, 0f, 4f), east = new(4f, 0f, 4f);
        var path = new NavPath();
        mesh.CalculatePath(west, east, path);
        float open = path.Length;

        var crate = new SceneObject("Crate");
        crate.Placement.Position = new Vector3(0f, 0f, 8.2f);
        // The scale stretches the collider too: its centre, 0.5 up in local units, ends 0.5 × 2 =
        // 1 m above the crate's position.
        crate.Placement.LocalScale = new Vector3(1f, 2f, 3.6f);
        crate.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
        var breakable = Korvane.Content.Missions.WorldProps.BreakableCrate(crate);
        // Time must pass before the path is asked for again, so that the crate can take effect on
        // the mesh.
        RunFor(1f);
        mesh.CalculatePath(west, east, path);
        Assert.True(path.Length > open + 4f, "the crate does not block the gap");

        breakable.ApplyDamage(breakable.hitPoints);
        Frames(2);
        mesh.CalculatePath(west, east, path);
        // The detour has to vanish entirely: the length must return to within 1 cm of the one
        // measured before the crate was placed.
        Assert.Equal(open, path.Length, 0.01f);
    }
}
