/*
 * Pins down the conventions of Rotations and its helpers: X is right, Y is up, Z is forward,
 * angles are in degrees and Euler triples run pitch, yaw, roll. Data tables feed the theories, and
 * the private asserts at the end do the tolerant comparisons. Rotations are mostly compared by
 * where they send the axes, because q and -q are the same turn. Exact quaternion equality is kept
 * for identity results and for RotateTowards landing on its target.
 */
using System.Numerics;
using Korvane.Platform;

namespace Korvane.Tests;

public class RotationTests
{
    private static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    // ---- world conventions -----------------------------------------------------------------

    public static TheoryData<Vector3, Vector3, Vector3> EulerDirectionCases => new()
    {
        // euler (pitch, yaw, roll), local axis, where it ends up
        { new(0, 90, 0), Forward, Right },                      // positive yaw turns forward toward right
        { new(0, 90, 0), Right, -Forward },
        { new(0, -90, 0), Forward, -Right },
        { new(0, 180, 0), Forward, -Forward },
        { new(30, 0, 0), Forward, new(0, -0.5f, 0.8660254f) },  // positive pitch tips forward down
        { new(-30, 0, 0), Forward, new(0, 0.5f, 0.8660254f) },  // so looking up is negative pitch
        { new(90, 0, 0), Forward, -Up },
        { new(0, 0, 90), Right, Up },                           // positive roll lifts right toward up
        { new(0, 0, 90), Forward, Forward },
        // roll first, then pitch, then yaw
        { new(30, 90, 0), Forward, new(0.8660254f, -0.5f, 0) },
        { new(0, 90, 90), Right, Up },
        { new(90, 90, 0), Up, Right },
    };

    /// <summary>
    /// Row (30, 90, 0) shows the order: pitch takes forward to (0, -0.5, 0.866), then yaw swings
    /// the Z part onto X, giving (0.866, -0.5, 0). In row (0, 90, 90) roll lifts right to up and
    /// yaw leaves it there; with yaw first it would end at -Forward.
    /// </summary>
    [Theory, MemberData(nameof(EulerDirectionCases))]
    public void FromEuler_follows_the_world_axes(Vector3 euler, Vector3 local, Vector3 expected) =>
        AssertNear(expected, Vector3.Transform(local, Rotations.FromEuler(euler)));

    [Fact]
    public void Axis_helpers_rotate_the_unit_axes()
    {
        // Three different non-zero angles, so a swapped axis or a lost sign in a helper cannot
        // cancel out.
        Quaternion q = Rotations.FromEuler(20, 70, -15);
        AssertNear(Vector3.Transform(Forward, q), q.Forward());
        AssertNear(Vector3.Transform(Right, q), q.Right());
        AssertNear(Vector3.Transform(Up, q), Rotations.Up(q));
        // Right cross up must give forward, as it does for the unrotated axes.
        AssertNear(q.Forward(), Vector3.Cross(q.Right(), q.Up()));
    }

    /// <summary>
    /// Every pitch here is within ±90 modulo 360 (300 counts as -60) and stays off the poles
    /// themselves, because only then does each angle come back on its own. 720 + 15 and -360 check
    /// that whole turns drop out.
    /// </summary>
    public static TheoryData<Vector3> EulerSamples => new()
    {
        new(0, 0, 0), new(10, 20, 30), new(-10, -20, -30), new(45, 180, 0), new(0, 0, 179),
        new(89.9f, 30, 40), new(-89.9f, 200, 10), new(300, 5, 355), new(60, 720 + 15, -360), new(5, 359.9f, 0.1f),
    };

    [Theory, MemberData(nameof(EulerSamples))]
    public void FromEuler_is_yaw_times_pitch_times_roll(Vector3 e)
    {
        // In a System.Numerics product the right-hand factor acts first, so this applies roll,
        // then pitch, then yaw.
        Quaternion composed = Rotations.AngleAxis(e.Y, Up) * Rotations.AngleAxis(e.X, Right) * Rotations.AngleAxis(e.Z, Forward);
        // The library call takes yaw, pitch, roll in radians, hence e.Y before e.X.
        Quaternion library = Quaternion.CreateFromYawPitchRoll(e.Y * MathX.Deg2Rad, e.X * MathX.Deg2Rad, e.Z * MathX.Deg2Rad);
        AssertSameRotation(composed, Rotations.FromEuler(e));
        AssertSameRotation(library, Rotations.FromEuler(e.X, e.Y, e.Z));
    }

    [Theory, MemberData(nameof(EulerSamples))]
    public void ToEuler_round_trips_angles_modulo_360(Vector3 e)
    {
        Vector3 back = Rotations.ToEuler(Rotations.FromEuler(e));
        AssertInTurnRange(back);
        // DeltaAngle compares modulo 360: an input of -10 reads back as 350 and still differs by
        // 0.
        Assert.Equal(0f, MathX.DeltaAngle(e.X, back.X), 0.02f);
        Assert.Equal(0f, MathX.DeltaAngle(e.Y, back.Y), 0.02f);
        Assert.Equal(0f, MathX.DeltaAngle(e.Z, back.Z), 0.02f);
    }

    /// <summary>
    /// The angles are not compared one by one here, because different triples can name the same
    /// turn: (120, 10, 0) equals (60, 190, 180). Only the resulting rotation has to match.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(270f, 200f, -10f)]
    [InlineData(89.9999f, 10f, 20f)]
    [InlineData(120f, 10f, 0f)] // pitch past the pole comes back as another triple for the same turn
    public void ToEuler_at_and_beyond_the_poles_gives_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotations.FromEuler(x, y, z);
        Vector3 back = Rotations.ToEuler(q);
        AssertInTurnRange(back);
        // In the [0, 360) form, a pitch within ±90 reads as 0 to 90 or 270 to 360.
        Assert.True(back.X <= 90f || back.X >= 270f, $"pitch {back.X} should read within ±90");
        AssertSameRotation(q, Rotations.FromEuler(back));
    }

    [Fact]
    public void ToEuler_at_the_pole_puts_the_whole_turn_in_yaw()
    {
        Vector3 back = Rotations.ToEuler(Rotations.FromEuler(90, 30, 40));
        Assert.Equal(90f, back.X, 0.01f);
        Assert.Equal(0f, MathX.DeltaAngle(0, back.Z), 0.01f);
        // At pitch 90 roll works against yaw, so 30 - 40 = -10, which reads as 350.
        Assert.Equal(350f, back.Y, 0.01f); // looking straight down, yaw and roll are the same turn
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        var random = new RandomSource(7);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion q = random.RotationUniform;
            Vector3 e = Rotations.ToEuler(q);
            AssertInTurnRange(e);
            AssertSameRotation(q, Rotations.FromEuler(e));
        }
    }

    [Fact]
    public void ToEuler_of_degenerate_quaternions_is_finite()
    {
        // Neither a zero-length nor a NaN quaternion holds a direction; both must read as zero
        // angles, so that NaN does not spread into later arithmetic.
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(new Quaternion(float.NaN, 0, 0, 1)));
        // Scaled to unit length this is (0, 0.707, 0, 0.707), a yaw of 90.
        Vector3 scaled = Rotations.ToEuler(new Quaternion(0, 3, 0, 3)); // not unit length
        Assert.Equal(90f, scaled.Y, 1e-3f);
    }

    // ---- constructing rotations ----------------------------------------------------------------

    public static TheoryData<float, Vector3, Vector3, Vector3> AngleAxisCases => new()
    {
        { 90f, Up, Forward, Right },
        { 90f, Right, Forward, -Up },
        { 90f, -Right, Forward, Up },   // "pitch up" as a positive turn about the negative right axis
        { 90f, Up * 5, Forward, Right }, // the axis need not be unit length
        { 45f, Vector3.Zero, Forward, Forward },
    };

    /// <summary>
    /// An axis five units long must still turn 90 degrees and not more, and a zero axis, which
    /// gives no direction to turn about, must leave the vector alone.
    /// </summary>
    [Theory, MemberData(nameof(AngleAxisCases))]
    public void AngleAxis_turns_by_the_right_hand_rule(float degrees, Vector3 axis, Vector3 v, Vector3 expected) =>
        AssertNear(expected, Vector3.Transform(v, Rotations.AngleAxis(degrees, axis)));

    /// <summary>
    /// Direction (-1, 1, 0) rises at 45 degrees, a pitch of -45 or 315, and faces left, a yaw of
    /// -90 or 270. In the last row the up hint points right, which takes a roll of -90, read as
    /// 270.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookEulerCases => new()
    {
        // forward, up, expected euler
        { Right, Up, new(0, 90, 0) },
        { -Forward, Up, new(0, 180, 0) },
        { new(0, -1, 1), Up, new(45, 0, 0) },
        { new(-1, 1, 0), Up, new(315, 270, 0) },
        { Forward, Right, new(0, 0, 270) },
    };

    [Theory, MemberData(nameof(LookEulerCases))]
    public void LookRotation_gives_the_expected_angles(Vector3 forward, Vector3 up, Vector3 expected)
    {
        Vector3 e = Rotations.ToEuler(Rotations.LookRotation(forward, up));
        Assert.Equal(0f, MathX.DeltaAngle(expected.X, e.X), 1e-3f);
        Assert.Equal(0f, MathX.DeltaAngle(expected.Y, e.Y), 1e-3f);
        Assert.Equal(0f, MathX.DeltaAngle(expected.Z, e.Z), 1e-3f);
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new(1, 2, 3), Up },
        { new(-4, 0.5f, -1), Up },
        { new(0, 0.2f, -1), new(1, 1, 0) },
        { new(0.001f, -1, 0), Up }, // nearly straight down
    };

    [Theory, MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_and_keeps_up_as_close_as_possible(Vector3 forward, Vector3 up)
    {
        Quaternion q = Rotations.LookRotation(forward, up);
        AssertNear(Vector3.Normalize(forward), q.Forward());
        // Up can rarely be met exactly, since it need not be square to forward. What must hold is
        // that the right axis stays square to it; the next check rules out the upside-down answer,
        // which would also pass this one.
        Assert.Equal(0f, Vector3.Dot(q.Right(), up), 1e-3f);  // no tilt sideways against up
        Assert.True(Vector3.Dot(q.Up(), up) > 0f);
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Up));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));

        // With forward parallel to up, their cross product is zero and gives no right axis, so the
        // result depends on a fallback. The checks below fix that fallback at yaw 0 and roll 0.
        Quaternion down = Rotations.LookRotation(-Up, Up);    // forward parallel to up
        AssertNear(-Up, down.Forward());
        AssertNear(new Vector3(90, 0, 0), Rotations.ToEuler(down), 1e-3f);

        Quaternion skyward = Rotations.LookRotation(Up * 3, Up);
        AssertNear(Up, skyward.Forward());
        // Straight up is a pitch of -90, read as 270. AssertNear compares the plain numbers, so a
        // yaw of 359.999 would fail against 0.
        AssertNear(new Vector3(270, 0, 0), Rotations.ToEuler(skyward), 1e-3f);

        // With no up hint only the forward direction is promised, so roll is not checked.
        AssertNear(Right, Rotations.LookRotation(Right, Vector3.Zero).Forward());
    }

    /// <summary>
    /// The last three pairs point in opposite directions, where the cross product is zero and any
    /// axis square to them would do; Up to Up * 4 needs no turn at all.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Forward, Right },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { Up, Up * 4 },
        { Forward, -Forward },
        { Up, -Up },
        { new(1, 1, 0), new(-1, -1, 0) },
    };

    [Theory, MemberData(nameof(FromToCases))]
    public void FromToRotation_takes_a_onto_b_by_the_shortest_turn(Vector3 a, Vector3 b)
    {
        Quaternion q = Rotations.FromToRotation(a, b);
        // Both sides are normalised because the rotation matches directions and leaves lengths
        // alone.
        AssertNear(Vector3.Normalize(b), Vector3.Normalize(Vector3.Transform(a, q)));
        // A turn no larger than the angle between the vectors has no added twist about b, which
        // the direction check alone would miss.
        Assert.Equal(MathX.Angle(a, b), Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void FromToRotation_special_cases()
    {
        // Of all the half turns that reverse forward, the one about up is expected: yaw 180, not a
        // flip over the head.
        AssertSameRotation(Rotations.FromEuler(0, 180, 0), Rotations.FromToRotation(Forward, -Forward));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Up));
    }

    // ---- comparing and blending ----------------------------------------------------------------

    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(179f, 1f, 1f, 1f)]
    [InlineData(0.01f, 0f, 0f, 1f)] // small angles stay precise
    [InlineData(200f, 0f, 1f, 0f)]  // the short way round is 160
    public void Angle_between_rotations(float degrees, float ax, float ay, float az)
    {
        Quaternion q = Rotations.AngleAxis(degrees, new Vector3(ax, ay, az));
        float expected = degrees > 180f ? 360f - degrees : degrees;
        // For 0.01 degrees the cosine of the half angle rounds to exactly 1 in a float, so an
        // arccosine alone would give 0 and fail this tolerance.
        Assert.Equal(expected, Rotations.Angle(Quaternion.Identity, q), 1e-3f);
        Assert.Equal(expected, Rotations.Angle(q, Quaternion.Identity), 1e-3f);
        Assert.Equal(0f, Rotations.Angle(q, Quaternion.Negate(q)), 1e-3f); // q and -q are one rotation
    }

    [Fact]
    public void RotateTowards_steps_and_lands_exactly()
    {
        Quaternion from = Rotations.FromEuler(0, 10, 0), to = Rotations.FromEuler(0, 100, 0);
        // The two yaws are 90 apart, so a step of 30 leaves 60.
        Quaternion step = Rotations.RotateTowards(from, to, 30f);
        Assert.Equal(30f, Rotations.Angle(from, step), 1e-3f);
        Assert.Equal(60f, Rotations.Angle(step, to), 1e-3f);
        // A step longer than the 90 that remain must return the target itself, with no overshoot
        // and no rounding.
        Assert.Equal(to, Rotations.RotateTowards(from, to, 90.5f));
        // Equal rotations leave no axis to turn about, and the step is zero too; the target still
        // has to come back.
        Assert.Equal(to, Rotations.RotateTowards(to, to, 0f));
    }

    [Fact]
    public void Slerp_clamps_and_takes_the_shorter_arc()
    {
        Quaternion a = Quaternion.Identity, b = Rotations.AngleAxis(90, Up);
        AssertSameRotation(Rotations.AngleAxis(45, Up), Rotations.Slerp(a, b, 0.5f));
        // Factors outside 0 to 1 are clamped: 3 acts as 1 and gives b, -1 acts as 0 and gives a.
        AssertSameRotation(b, Rotations.Slerp(a, b, 3f));
        AssertSameRotation(a, Rotations.Slerp(a, b, -1f));
        // Negating b leaves the rotation unchanged but puts it on the far side of the quaternion
        // sphere. Unless one sign is flipped, the halfway point would be -135 degrees instead of
        // 45.
        AssertSameRotation(Rotations.AngleAxis(45, Up), Rotations.Slerp(a, Quaternion.Negate(b), 0.5f));
        // Without the clamp the turn carries on past b: 1.5 × 90 = 135.
        AssertSameRotation(Rotations.AngleAxis(135, Up), Rotations.SlerpUnclamped(a, b, 1.5f));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion q = Rotations.FromEuler(20, 130, -40);
        Vector3 v = new(1, 2, 3);
        AssertNear(v, Vector3.Transform(Vector3.Transform(v, q), Rotations.Inverse(q)));
        // A zero quaternion has no inverse, and dividing by its length would give NaN; identity is
        // expected instead.
        Assert.Equal(Quaternion.Identity, Rotations.Inverse(default));
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static void AssertInTurnRange(Vector3 e)
    {
        // 360 itself fails and has to be read as 0. NaN fails too, since its comparisons are
        // false.
        foreach (float angle in new[] { e.X, e.Y, e.Z })
            Assert.True(angle >= 0f && angle < 360f, $"{e} has an angle outside [0, 360)");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Compares where the axes go, so q and -q count as the same rotation.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // A distance of 1e-4 on a unit axis is a turn of about 0.006 degrees. Checking three axes
        // catches a twist about any one of them, which leaves that axis in place.
        foreach (Vector3 axis in new[] { Right, Up, Forward })
        {
            float distance = Vector3.Distance(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual));
            Assert.True(distance <= tolerance, $"expected {expected}, got {actual} ({axis} off by {distance})");
        }
    }
}
