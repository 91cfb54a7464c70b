/*
 * Checks tracers both as single values and as a live set. The first test builds a Tracer at a
 * given age and reads its derived head, tail and alpha, with no system involved. The others fire
 * through the engine's TracerSystem, fetched anew at each use, and look at what is left after time
 * passes, when the set is full, or when a shot is refused.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class TracerTests : EngineTest
{
    /// <summary>
    /// Over 20 m this takes 0.2 s to travel and 0.2 s to fade, so a tracer lives 0.4 s.
    /// </summary>
    private static readonly TracerStyle Slow = new(Colour.Yellow, Speed: 100f, Length: 5f, Width: 0.05f, FadeTime: 0.2f);

    private TracerSystem Tracers => TracerSystem.For(Engine);

    [Theory]
    [InlineData(0.01f, 1f, 0f, 1f)]      // head 1 m out, tail still at the muzzle
    [InlineData(0.1f, 10f, 5f, 1f)]      // under way: 5 m long
    [InlineData(0.22f, 20f, 17f, 0.9f)]  // arrived at 0.2 s, fading, tail following
    [InlineData(0.3f, 20f, 20f, 0.5f)]   // tail arrived too, half way through the fade
    public void A_tracer_travels_from_the_muzzle_to_the_hit_and_then_fades(float age, float head, float tail, float alpha)
    {
        var from = new Vector3(0f, 1f, 0f);
        var to = from + new Vector3(0f, 0f, 20f);
        var t = new Tracer { From = from, To = to, Style = Slow, Age = age };
        Assert.Equal(0.2f, t.TravelTime, 4);
        Assert.Equal(0.4f, t.Lifetime, 4);
        // Head and tail stop at the hit: at 0.3 s the head would be at 30 and the tail at 25, yet
        // both read 20. Alpha falls after arrival, so at 0.22 s it is 1 - 0.02 / 0.2 = 0.9.
        Assert.Equal(head, t.Head.Z, 3);
        Assert.Equal(tail, t.Tail.Z, 3);
        Assert.Equal(alpha, t.Alpha, 3);
    }

    [Fact]
    public void Tracers_live_their_travel_and_fade_time_and_are_then_gone()
    {
        Tracers.Fire(Vector3.Zero, new Vector3(0f, 0f, 20f), Slow);
        // A speed of zero means no travel time, leaving just the fade.
        Tracers.Fire(Vector3.Zero, new Vector3(0f, 0f, 10f), Slow with { Speed = 0f });
        Assert.Equal(2, Tracers.Count);
        RunFor(0.25f);
        Assert.Equal(1, Tracers.Count);   // the one there at once faded in 0.2 s
        Assert.Equal(20f, Tracers.Live[0].To.Z);
        RunFor(0.2f);
        Assert.Equal(0, Tracers.Count);
    }

    [Fact]
    public void Firing_into_a_full_set_drops_the_oldest_tracer()
    {
        Tracers.Capacity = 3;
        for (int i = 0; i < 5; i++) Tracers.Fire(Vector3.Zero, new Vector3(i, 0f, 10f), Slow);
        Assert.Equal(3, Tracers.Count);
        // The X of the target is the order of firing; shots 0 and 1 made room for 3 and 4.
        Assert.Equal(new[] { 2f, 3f, 4f }, Tracers.Live.ToArray().Select(t => t.To.X));
    }

    [Fact]
    public void Tracers_that_cannot_be_drawn_are_refused_with_a_log_line()
    {
        Assert.False(Tracers.Fire(new Vector3(float.NaN, 0f, 0f), Vector3.One, Slow));
        Assert.False(Tracers.Fire(Vector3.Zero, Vector3.One, Slow with { Width = 0f }));
        Assert.False(Tracers.Fire(Vector3.Zero, Vector3.One, Slow with { Layer = 40 }));
        Assert.Equal(0, Tracers.Count);
        Assert.Equal(3, Logged.Count(l => l.StartsWith("Warn") && l.Contains("Tracers:")));
    }
}
