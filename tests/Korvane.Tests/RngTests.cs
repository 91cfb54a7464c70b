/*
 * Checks random draws from the shared static Rng and from separate RandomSource instances.
 * Sequence tests seed or restore a state and compare the draws that follow; range and shape tests
 * use instances with fixed seeds, so their statistical limits give the same verdict on each run.
 * Rng is shared state, so a test that compares its values must seed it first.
 */
using System.Numerics;
using Korvane.Platform;

namespace Korvane.Tests;

public class RngTests
{
    [Fact]
    public void Generator_matches_the_published_pcg32_sequence()
    {
        // First outputs of the reference PCG32 for seed 42 on stream 54: same on every machine.
        var random = new RandomSource(42UL, 54UL);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(_ => random.NextUInt32()).ToArray());
    }

    [Fact]
    public void Reseeding_replays_the_same_draws()
    {
        Rng.Seed(1234);
        var first = DrawMixed();
        // A different seed in between shows that the draws depend on the seed, and that the third
        // run matches because of reseeding and not because the draws are constant.
        Rng.Seed(99);
        var other = DrawMixed();
        Rng.Seed(1234);
        var again = DrawMixed();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Saved_state_replays_from_where_it_was_taken()
    {
        Rng.Seed(-5);
        // Moves the generator off its seed, so the saved state is one from mid-sequence.
        DrawMixed();
        // The saved value must stay as it is while the generator moves on, or the replay below
        // would start from the wrong place.
        RandomState saved = Rng.State;
        var after = DrawMixed();
        Rng.State = saved;
        Assert.Equal(after, DrawMixed());
    }

    [Fact]
    public void Restoring_an_invalid_state_is_logged_and_still_random()
    {
        var lines = new List<string>();
        // Log.ToConsole is static, so its value is kept and put back in the finally block even if
        // the assignment throws.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using (Log.AddSink((level, line) => { if (level == LogLevel.Warning) lines.Add(line); }))
                Rng.State = default; // an all-zero state would otherwise yield zeros forever
        }
        finally
        {
            Log.ToConsole = console;
        }

        Assert.Single(lines);
        // A stuck generator would give one distinct value; more than 15 out of 20 leaves room for
        // a chance repeat.
        Assert.True(Enumerable.Range(0, 20).Select(_ => Rng.Value).Distinct().Count() > 15);
        // The step of this generator works modulo 2^64 and reaches its full period only with an
        // odd increment, so the lowest bit must be set.
        Assert.Equal(1UL, Rng.State.Increment & 1);
    }

    [Fact]
    public void Own_instances_do_not_disturb_the_shared_sequence()
    {
        Rng.Seed(77);
        float a1 = Rng.Value;
        float a2 = Rng.Value;

        Rng.Seed(77);
        float b1 = Rng.Value;
        // Seeded the same as the shared generator and drawn from 50 times between b1 and b2, so
        // any state in common would change b2.
        var side = new RandomSource(77);
        for (int i = 0; i < 50; i++) side.Range(0, 10);
        float b2 = Rng.Value;

        Assert.Equal((a1, a2), (b1, b2));
        Assert.Equal(a1, new RandomSource(77).Value); // same seed, same sequence as the shared one
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(-3, 0)]
    [InlineData(0, 1)]
    [InlineData(-1000, 1000)]
    public void Integer_range_excludes_the_maximum(int min, int max)
    {
        var random = new RandomSource(11);
        var seen = new HashSet<int>();
        // 200 draws for each possible value: 3 to 7 has four values (3, 4, 5, 6) and gets 800
        // draws, so missing one by chance is practically impossible.
        for (int i = 0; i < 200 * (max - min); i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        Assert.Equal(max - min, seen.Count); // every value from min to max - 1 turns up
    }

    /// <summary>
    /// Integer bounds are not swapped when reversed: 5 to 2 gives 5. The float version differs and
    /// accepts either order.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Integer_range_that_is_empty_gives_the_minimum(int min, int max) =>
        Assert.Equal(min, Rng.Range(min, max));

    [Fact]
    public void Integer_range_covers_the_full_int_span_and_is_even()
    {
        var random = new RandomSource(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width here is 2^32 - 1, which does not fit an int; a plain signed subtraction
            // would wrap to -1 and make the range look empty.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);

        var counts = new int[10];
        for (int i = 0; i < 100_000; i++) counts[random.Range(0, 10)]++;
        // Each of the ten values expects 10,000 hits with a standard deviation near 95, so a band
        // of 500 either way is over five deviations wide.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Fact]
    public void Value_and_float_range_stay_inside_their_bounds()
    {
        var random = new RandomSource(5);
        double sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
            Assert.InRange(random.Range(0.1f, 0.3f), 0.1f, 0.3f);
            Assert.InRange(random.Range(5f, -5f), -5f, 5f); // reversed bounds are allowed
        }
        Assert.Equal(0.5, sum / 100_000, 0.01);
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void Float_range_can_return_either_end()
    {
        // Generator states whose next output is all zero bits and all one bits.
        const ulong zeroOutput = 0;
        // Sets bits 41 to 58. The PCG32 output step xors the state with itself shifted right by
        // 18, which fills bits 23 to 58, then drops the low 27, leaving 32 one bits. The top five
        // bits, which choose the rotation, are zero.
        const ulong fullOutput = ((1UL << 59) - 1) & ~((1UL << 41) - 1);
        var random = new RandomSource(0);

        // A zero state is valid here because the increment is 1, which is odd.
        random.State = new RandomState(zeroOutput, 1);
        Assert.Equal(0.1f, random.Range(0.1f, 0.3f));
        random.State = new RandomState(fullOutput, 1);
        Assert.Equal(0.3f, random.Range(0.1f, 0.3f));
        // Set again because the draw above has already moved the state on.
        random.State = new RandomState(fullOutput, 1);
        Assert.Equal(1f, random.Value);
    }

    [Fact]
    public void Geometric_draws_are_inside_their_shapes_and_spread_out()
    {
        var random = new RandomSource(21);
        var octants = new HashSet<int>();
        Vector3 sphereSum = Vector3.Zero, surfaceSum = Vector3.Zero, forwardSum = Vector3.Zero;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            Vector3 inside = random.InsideUnitSphere;
            Assert.True(inside.Length() <= 1f + 1e-6f);
            sphereSum += inside;

            Vector3 on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 1e-5f);
            surfaceSum += on;
            // Packs the three signs into a number from 0 to 7: (+, -, +) gives 1 + 0 + 4 = 5. All
            // eight must turn up.
            octants.Add((on.X > 0 ? 1 : 0) + (on.Y > 0 ? 2 : 0) + (on.Z > 0 ? 4 : 0));

            Vector2 disc = random.InsideUnitCircle;
            Assert.True(disc.Length() <= 1f + 1e-6f);

            Quaternion rotation = random.RotationUniform;
            Assert.Equal(1f, rotation.Length(), 1e-5f);
            forwardSum += rotation.Forward();
        }
        Assert.Equal(8, octants.Count);
        // An even spread averages out at the centre. For 20,000 unit vectors the mean is typically
        // about 0.007 long, so 0.02 passes an even spread and catches a lean to one side.
        Assert.True((sphereSum / n).Length() < 0.02f);
        Assert.True((surfaceSum / n).Length() < 0.02f);
        Assert.True((forwardSum / n).Length() < 0.02f, "uniform rotations point every way equally");
    }

    /// <summary>
    /// Mixes the kinds of draw, so a member that took its randomness from anywhere but the shared
    /// state would break the replay tests.
    /// </summary>
    private static List<object> DrawMixed() =>
    [
        Rng.Value, Rng.Range(0, 100), Rng.Range(-1f, 1f), Rng.InsideUnitSphere,
        Rng.OnUnitSphere, Rng.InsideUnitCircle, Rng.RotationUniform, Rng.Value,
    ];
}
