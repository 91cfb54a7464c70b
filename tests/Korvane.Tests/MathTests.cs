/*
 * Checks the static MathX helpers (scalars, angles, smoothing, noise and vectors) against
 * hand-worked values and against properties that must hold over long runs or sweeps. The tests
 * share no mutable state, so they can run in any order. Cases with known answers are table rows
 * compared within a tolerance. Exact comparison is kept for results that must be returned
 * untouched, such as landing on a target. The smoothing tests feed each result back in as the next
 * input, so an error in a single step shows up as an overshoot, a step backwards or a failure to
 * settle.
 */
using System.Numerics;
using Korvane.Platform;

namespace Korvane.Tests;

public class MathTests
{
    /// <summary>
    /// Absolute tolerance, not relative. Neighbouring floats near 360 are about 3e-5 apart, so this
    /// leaves room for a few rounding steps in the largest angles compared with it.
    /// </summary>
    private const float Eps = 1e-4f;

    // ---- scalars ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathX.Lerp(a, b, t), Eps);

    /// <summary>
    /// The factor is used as given: 0 + 10 * 1.5 = 15, and a factor of -1 lands at -10, before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1.5f, 15f)]
    [InlineData(0f, 10f, -1f, -10f)]
    public void LerpUnclamped_extrapolates(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathX.LerpUnclamped(a, b, t), Eps);

    /// <summary>
    /// Reversed ends must work too: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by zero,
    /// so that row pins the answer to 0 even though 7 lies past both.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(5f, 5f, 7f, 0f)]
    public void InverseLerp_cases(float a, float b, float value, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, value), Eps);

    /// <summary>
    /// Math.Clamp in .NET throws when the minimum is above the maximum, so the helper cannot simply
    /// pass its arguments on.
    /// </summary>
    [Fact]
    public void Clamp_with_reversed_bounds_does_not_throw()
    {
        // With bounds 10 and 0 the value 5 is below the minimum, and the minimum wins. The int
        // overload must decide the same way.
        Assert.Equal(10f, MathX.Clamp(5f, 10f, 0f));
        Assert.Equal(10, MathX.Clamp(5, 10, 0));
        Assert.Equal(1f, MathX.Clamp01(3f));
        Assert.Equal(0f, MathX.Clamp01(-3f));
    }

    /// <summary>
    /// MathF.Sign gives 0 for 0, while this helper must give 1, so code that multiplies by the sign
    /// does not lose its value at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_treats_zero_as_positive(float value, float expected) =>
        Assert.Equal(expected, MathX.Sign(value));

    /// <summary>
    /// The tolerance grows with the size of the numbers: a gap of 0.5 is accepted at one million,
    /// yet a gap of 1e-6 is refused next to zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-6f, false)]
    public void Approximately_cases(float a, float b, bool expected) =>
        Assert.Equal(expected, MathX.Approximately(a, b));

    /// <summary>
    /// The factor is clamped and then eased by 3t² - 2t³. For t = 0.1 that is 0.03 - 0.002 = 0.028,
    /// or 0.28 on a range of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 1f, 10f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(0f, 10f, 0.1f, 0.28f)]
    public void SmoothStep_eases_between_the_ends(float from, float to, float t, float expected) =>
        Assert.Equal(expected, MathX.SmoothStep(from, to, t), Eps);

    /// <summary>
    /// Negative input wraps upward, unlike the % operator, which keeps the sign: -370 + 2 * 360 =
    /// 350. A length of zero has no range to wrap into and gives 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(-370f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-720f, 360f, 0f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(5f, 2.5f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)] // would round up to 360 in single precision
    [InlineData(3f, 0f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float result = MathX.Repeat(t, length);
        Assert.Equal(expected, result, Eps);
        // InRange includes both ends, so the upper end is the largest float below length, which
        // makes length itself a failure. A zero length is skipped because its upper end would fall
        // below 0.
        if (length > 0f) Assert.InRange(result, 0f, MathF.BitDecrement(length));
    }

    /// <summary>
    /// The pattern repeats every 2 * length. With length 2, 5.5 wraps to 1.5 on the way up, while
    /// -1 wraps to 3 and comes back down to 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces(float t, float length, float expected) =>
        Assert.Equal(expected, MathX.PingPong(t, length), Eps);

    /// <summary>
    /// Compared without a tolerance: when the step covers the remaining gap, the result must be the
    /// target itself, so that callers can test for arrival with ==.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_float_never_passes_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));

    /// <summary>
    /// MathF.Sign throws an ArithmeticException on NaN, so a step built on it would bring down the
    /// caller. Only the absence of an exception is checked here, not the value returned.
    /// </summary>
    [Fact]
    public void MoveTowards_with_nan_does_not_throw()
    {
        Assert.Null(Record.Exception(() => MathX.MoveTowards(0f, float.NaN, 1f)));
        Assert.Null(Record.Exception(() => MathX.MoveTowardsAngle(0f, float.NaN, 1f)));
    }

    // ---- angles --------------------------------------------------------------------------------

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 10f, 10f)]
    [InlineData(-10f, 10f, 20f)]
    [InlineData(-1e-7f, 180f, 180f)] // just over half a turn must not come back as -180
    public void DeltaAngle_is_shortest_signed_turn(float current, float target, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(current, target), Eps);

    /// <summary>
    /// Sweeps pairs up to several turns apart. The range excludes -180 and includes 180, so a half
    /// turn has just one answer. The step sizes do not divide 360, which spreads the pairs over
    /// many different offsets.
    /// </summary>
    [Fact]
    public void DeltaAngle_stays_in_half_open_range_and_reaches_target()
    {
        for (float current = -1000f; current <= 1000f; current += 37.3f)
        for (float target = -1000f; target <= 1000f; target += 41.9f)
        {
            float delta = MathX.DeltaAngle(current, target);
            Assert.True(delta > -180f && delta <= 180f, $"{current} -> {target} gave {delta}");
            // Turning by the delta must leave nothing to turn. The tolerance is wider than Eps
            // because current + delta can exceed 1024, where neighbouring floats are already about
            // 1.2e-4 apart.
            Assert.Equal(0f, MathX.DeltaAngle(current + delta, target), 1e-2f);
        }
    }

    /// <summary>
    /// Whole turns are removed: 725 - 2 * 360 = 5. The tiny negative row matters because -1e-7 +
    /// 360 rounds to exactly 360 in single precision, which is outside the range.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-1e-7f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void NormalizeAngle_maps_into_zero_to_360(float angle, float expected)
    {
        float result = MathX.NormalizeAngle(angle);
        Assert.Equal(expected, result, Eps);
        // The tolerance above would accept a result slightly below 0, so the half-open range is
        // checked separately and exactly.
        Assert.True(result >= 0f && result < 360f);
    }

    /// <summary>
    /// Whole turns are taken off only until the angle is within ±360, both ends included: 1000
    /// becomes 280, and 720 becomes 360 rather than 0. That is why 350 is clamped to 80 and not
    /// read as -10.
    /// </summary>
    [Theory]
    [InlineData(-30f, -60f, 60f, -30f)]
    [InlineData(-400f, -60f, 60f, -40f)]
    [InlineData(400f, -60f, 60f, 40f)]
    [InlineData(1000f, 0f, 360f, 280f)]
    [InlineData(720f, -360f, 360f, 360f)]
    [InlineData(-720f, -360f, 360f, -360f)]
    [InlineData(350f, -80f, 80f, 80f)] // inside ±360 it is not unwrapped, as look code expects
    [InlineData(-100f, -80f, 80f, -80f)]
    public void ClampAngle_wraps_by_whole_turns_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MathX.ClampAngle(angle, min, max), Eps);

    /// <summary>
    /// Results are compared through DeltaAngle, so 360 and 0 count as equal. From 350 to 10 the
    /// short turn is +20, and half of it gives 350 + 10 = 360. From 170 to -170 a quarter of +20
    /// gives 175.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(170f, -170f, 0.25f, 175f)]
    public void LerpAngle_goes_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(0f, MathX.DeltaAngle(expected, MathX.LerpAngle(a, b, t)), Eps);

    /// <summary>
    /// In the third row the step of 30 is larger than the short turn of 20, so the result must stop
    /// at 10 instead of going on to 20.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 180f, 200f, 180f)]
    public void MoveTowardsAngle_goes_the_short_way_without_passing(float current, float target, float step, float expected) =>
        Assert.Equal(0f, MathX.DeltaAngle(expected, MathX.MoveTowardsAngle(current, target, step)), Eps);

    // ---- smoothing -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 10f, 0f, 0.3f, 1f / 60f)]
    [InlineData(0f, 10f, 200f, 0.3f, 1f / 60f)]  // rushing in: the decay formula alone would pass the target
    [InlineData(10f, -5f, -400f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 10f, 0.3f, 0.1f)]        // lands exactly on the target with speed to spare
    [InlineData(0f, 1f, 5f, 1f, 1f / 60f)]
    [InlineData(0f, 10f, 40f, 0.1f, 0.5f)]       // a step much longer than the smoothing time
    [InlineData(10f, -5f, 0f, 1f, 1f / 30f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float velocity, float smoothTime, float dt)
    {
        float current = start;
        // Either +1 or -1, so that multiplying by it lets the same two checks serve rising and
        // falling runs.
        float direction = MathF.Sign(target - start);
        // Runs for about twenty smoothing times plus 20 extra steps. With 0.3 s at 60 steps a
        // second that is about 380 steps; the extra 20 matter when one step is longer than the
        // smoothing time, where the first part is only about 4.
        for (int i = 0; i < (int)(20f * smoothTime / dt) + 20; i++)
        {
            float next = MathX.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            // Landing exactly on the target is allowed, passing it is not. The next check likewise
            // allows standing still, which happens once the value has arrived.
            Assert.True((target - next) * direction >= 0f, $"step {i} passed the target: {next}");
            Assert.True((next - current) * direction >= 0f, $"step {i} went backwards: {current} -> {next}");
            current = next;
        }
        Assert.Equal(target, current, 1e-3f);
        // The velocity must die out too, or the value would be carried off again on a later step.
        Assert.Equal(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed()
    {
        float current = 0f, velocity = 0f;
        // 120 steps of 1/60 s make 2 seconds, so at most 10 units can be covered. The target at
        // 100 stays far away and the limit applies throughout the run.
        const float dt = 1f / 60f, maxSpeed = 5f;
        for (int i = 0; i < 120; i++)
        {
            float next = MathX.SmoothDamp(current, 100f, ref velocity, 0.1f, maxSpeed, dt);
            // Speed is measured from the distance really moved, not from the velocity variable,
            // with 0.1% of slack for rounding.
            Assert.True((next - current) / dt <= maxSpeed * 1.001f, $"step {i} ran at {(next - current) / dt}");
            current = next;
        }
        // The 2 is the run time in seconds: at least 8 of the 10 possible units must be covered,
        // which leaves some room for getting up to speed.
        Assert.True(current > 0.8f * maxSpeed * 2f, "it should still be moving at close to its limit");
    }

    [Theory]
    [InlineData(3f, 10f, 2f)]
    [InlineData(10f, 10f, 0f)] // at rest on the target: the guard must not divide by the zero step
    [InlineData(10f, 10f, 4f)]
    public void SmoothDamp_with_zero_step_changes_nothing(float current, float target, float velocity)
    {
        // Each overload gets its own copy, because the velocity is passed by ref and a change made
        // by one call would spoil the next check. Comparisons are exact, since a zero step must
        // leave both value and velocity as they were.
        float v = velocity;
        Assert.Equal(current, MathX.SmoothDamp(current, target, ref v, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(velocity, v);

        Vector3 vv = new(velocity, 0, 0);
        Assert.Equal(new Vector3(current, 0, 0),
            MathX.SmoothDamp(new Vector3(current, 0, 0), new Vector3(target, 0, 0), ref vv, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(new Vector3(velocity, 0, 0), vv);

        float av = velocity;
        Assert.Equal(current, MathX.SmoothDampAngle(current, target, ref av, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(velocity, av);
    }

    [Fact]
    public void SmoothDamp_vector_converges_along_the_line_without_passing()
    {
        // Starting fast toward the target, where the decay approximation alone would carry it past.
        Vector3 target = new(3, -4, 12), current = Vector3.Zero, velocity = target * 20;
        // Infinity lets the first distance pass, and from then on each distance is compared with
        // the one before.
        float last = float.PositiveInfinity;
        for (int i = 0; i < 400; i++)
        {
            current = MathX.SmoothDamp(current, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            // The run starts at the origin, so target is also the direction of travel. A negative
            // dot product means the remaining path points backwards, that is, the target was
            // passed.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f, $"step {i} passed the target");
            float distance = Vector3.Distance(current, target);
            Assert.True(distance <= last + 1e-5f, $"step {i} moved away");
            last = distance;
        }
        Assert.True(Vector3.Distance(current, target) < 1e-3f);
    }

    [Fact]
    public void SmoothDampAngle_turns_the_short_way_through_zero()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 300; i++)
        {
            float next = MathX.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // The angle must climb past 360 towards 370 without being wrapped, since a wrap to 0
            // would also fail here. This is why the final check goes through DeltaAngle.
            Assert.True(next >= angle - 1e-4f, "it must turn upward through 360, not back down");
            angle = next;
        }
        Assert.Equal(0f, MathX.DeltaAngle(angle, 10f), 1e-2f);
    }

    // ---- noise ---------------------------------------------------------------------------------

    [Fact]
    public void PerlinNoise_is_in_unit_range_smooth_and_varied()
    {
        // Both start at the opposite end of the range, so the samples themselves set the extremes.
        float min = 1f, max = 0f;
        // The uneven steps make samples fall at many different places inside the unit cells
        // instead of repeating the same few.
        for (float x = -40f; x < 40f; x += 0.37f)
        for (float y = -40f; y < 40f; y += 0.41f)
        {
            float n = MathX.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            // Small moves give small changes: no seams at cell borders.
            Assert.True(MathF.Abs(MathX.PerlinNoise(x + 1e-3f, y) - n) < 5e-3f, $"jump at ({x}, {y})");
            // A change below 5e-3 over a move of 1e-3 keeps the slope under 5 in this direction as
            // well.
            Assert.True(MathF.Abs(MathX.PerlinNoise(x, y + 1e-3f) - n) < 5e-3f, $"jump at ({x}, {y})");
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        // A constant 0.5 would pass the checks in the loop, so the samples must also spread over
        // most of the range.
        Assert.True(min < 0.2f && max > 0.8f, $"range seen only {min}..{max}");
    }

    /// <summary>
    /// Gradient noise is zero at whole coordinates, because the offset to the nearest corner is
    /// zero there; moved into the 0 to 1 range that becomes one half. Negative and large
    /// coordinates must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 5f)]
    [InlineData(255f, 256f)]
    [InlineData(10000f, -3000f)]
    public void PerlinNoise_is_one_half_on_lattice_points(float x, float y) =>
        Assert.Equal(0.5f, MathX.PerlinNoise(x, y), 1e-6f);

    [Fact]
    public void PerlinNoise_crosses_cell_borders_continuously()
    {
        // Starting at 0.05 keeps y off whole numbers, where both sides would be one half and a
        // mismatch between cells would stay hidden.
        for (float y = 0.05f; y < 3f; y += 0.1f)
        for (int cell = -3; cell <= 3; cell++)
        {
            // The largest float below the border still belongs to the previous cell, so the two
            // samples come from different cells at practically the same place.
            float below = MathX.PerlinNoise(MathF.BitDecrement(cell), y);
            float above = MathX.PerlinNoise(cell, y);
            Assert.Equal(above, below, 1e-5f);
        }
    }

    // ---- vectors -------------------------------------------------------------------------------

    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, Vector3.UnitX * 5, 0f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { new Vector3(1, 0, 1), Vector3.UnitZ, 45f },
        { Vector3.UnitX, new Vector3(1, 1e-4f, 0), 0.0057296f }, // acos would lose this
        { Vector3.Zero, Vector3.UnitY, 0f },
    };

    /// <summary>
    /// The tight tolerance serves the tiny-angle row: its cosine is 1 - 5e-9, which rounds to 1 in
    /// single precision, so an arccosine would answer 0. A zero vector has no direction and must
    /// give 0, not NaN.
    /// </summary>
    [Theory, MemberData(nameof(AngleCases))]
    public void Angle_between_vectors(Vector3 a, Vector3 b, float expected) =>
        Assert.Equal(expected, MathX.Angle(a, b), 1e-5f);

    /// <summary>
    /// The sign is that of cross(from, to) along the axis: Z × X = Y gives +90 about Y, and
    /// swapping the two vectors flips it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 90f },    // forward to right is a positive turn about up
        { Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, -90f },
        { Vector3.UnitZ, -Vector3.UnitY, Vector3.UnitX, 90f },   // tipping down is a positive turn about right
        { Vector3.UnitZ, new Vector3(-1, 0, 1), Vector3.UnitY, -45f },
    };

    [Theory, MemberData(nameof(SignedAngleCases))]
    public void SignedAngle_follows_the_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, MathX.SignedAngle(from, to, axis), 1e-4f);

    [Fact]
    public void ProjectOnPlane_and_Reflect()
    {
        // The normal has length 2, so the projection must allow for its length: dot 4 over squared
        // length 4 removes exactly (0, 2, 0). A zero normal defines no plane and leaves the vector
        // as it is.
        AssertNear(new Vector3(1, 0, 3), MathX.ProjectOnPlane(new Vector3(1, 2, 3), new Vector3(0, 2, 0)));
        AssertNear(new Vector3(1, 2, 3), MathX.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.Zero));
        AssertNear(new Vector3(1, 1, 0), MathX.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        // Length 5 is cut to 2 by scaling with 0.4. A vector already short enough must come back
        // exactly equal, hence the strict comparison on the next line.
        AssertNear(new Vector3(1.2f, 1.6f, 0), MathX.ClampMagnitude(new Vector3(3, 4, 0), 2f));
        Assert.Equal(new Vector3(3, 4, 0), MathX.ClampMagnitude(new Vector3(3, 4, 0), 10f));
        Assert.Equal(new Vector2(0.6f, 0.8f), MathX.ClampMagnitude(new Vector2(3, 4), 1f));
    }

    [Fact]
    public void MoveTowards_vector_steps_and_lands_exactly()
    {
        AssertNear(new Vector3(1.2f, 1.6f, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2f));

        Vector3 target = new(0.3f, -7.1f, 2.9f), current = new(5, 5, 5);
        float last = Vector3.Distance(current, target);
        // The distance is about 13.15, so steps of 0.7 arrive on the 19th. The bound of 100 only
        // stops the loop if the target is not hit exactly.
        for (int i = 0; i < 100 && current != target; i++)
        {
            current = MathX.MoveTowards(current, target, 0.7f);
            float distance = Vector3.Distance(current, target);
            Assert.True(distance < last);
            last = distance;
        }
        Assert.Equal(target, current);
    }

    [Fact]
    public void Lerp_vector_clamps()
    {
        Vector3 a = new(1, 2, 3), b = new(3, 2, 1);
        // A clamped factor must return the end itself, so these compare exactly. Unclamped, a
        // factor of 2 gives 2b - a = (5, 2, -1).
        Assert.Equal(b, MathX.Lerp(a, b, 7f));
        Assert.Equal(a, MathX.Lerp(a, b, -7f));
        AssertNear(new Vector3(2, 2, 2), MathX.Lerp(a, b, 0.5f));
        AssertNear(new Vector3(5, 2, -1), MathX.LerpUnclamped(a, b, 2f));
        Assert.Equal(new Vector2(1, 1), MathX.Lerp(Vector2.Zero, Vector2.One, 3f));
    }

    /// <summary>
    /// Direction and length are blended separately: halfway between lengths 2 and 4 the length is
    /// 3. Opposite vectors have no single shortest arc, so the turn through up is pinned, and a
    /// zero vector takes the direction of the other one.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> SlerpCases => new()
    {
        { Vector3.UnitX, Vector3.UnitZ, 0.5f, Vector3.Normalize(new Vector3(1, 0, 1)) },
        { Vector3.UnitX * 2, Vector3.UnitZ * 4, 0.5f, Vector3.Normalize(new Vector3(1, 0, 1)) * 3 },
        { Vector3.UnitX, Vector3.UnitZ, 2f, Vector3.UnitZ },
        { Vector3.UnitX, Vector3.UnitZ, 0f, Vector3.UnitX },
        { Vector3.UnitZ, -Vector3.UnitZ, 0.5f, Vector3.UnitY }, // opposite: turns through up
        { Vector3.Zero, Vector3.UnitY * 2, 0.5f, Vector3.UnitY },
    };

    [Theory, MemberData(nameof(SlerpCases))]
    public void Slerp_vector_turns_along_the_great_circle(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        AssertNear(expected, MathX.Slerp(a, b, t));

    /// <summary>
    /// Compares the distance between the points, not each component. A NaN in the result makes the
    /// comparison false and so fails the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
