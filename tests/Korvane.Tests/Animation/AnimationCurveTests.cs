using Korvane.Platform.Animation;

namespace Korvane.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Samples => new()
    {
        // curve, time, value
        { "linear", 0.25f, 0.5f },
        { "linear", -1f, 0f },       // clamped before the first key
        { "linear", 9f, 2f },        // and after the last
        { "smooth", 0.5f, 1f },      // symmetric ease: halfway at the middle
        { "smooth", 0.25f, 0.3125f },// flat-ended Hermite: 3s² - 2s³ of 2
        { "tangents", 0.5f, 1.25f }, // rising out of the first key, falling into the second: 1 + h10 - h11
        { "stepped", 0.99f, 0f },    // holds until the next key
        { "stepped", 1f, 5f },
        { "loop", 2.25f, 0.5f },     // post-wrap loop over [0, 1]
        { "pingpong", 1.25f, 1.5f }, // post-wrap ping-pong: back from the end
        { "pingpong", -0.25f, 0.5f },// pre-wrap ping-pong
        { "single", 7f, 4f },
    };

    private static KeyframeCurve Make(string name) => name switch
    {
        "linear" => KeyframeCurve.Linear(0f, 0f, 1f, 2f),
        "smooth" => KeyframeCurve.Smooth(0f, 0f, 1f, 2f),
        "tangents" => new KeyframeCurve(new CurveKey(0f, 1f, 0f, 1f), new CurveKey(1f, 1f, -1f, 0f)),
        "stepped" => KeyframeCurve.Stepped((0f, 0f), (1f, 5f)),
        "loop" => new KeyframeCurve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 2f, 2f, 2f)) { PostWrap = CurveWrap.Loop },
        "pingpong" => new KeyframeCurve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 2f, 2f, 2f)) { PreWrap = CurveWrap.PingPong, PostWrap = CurveWrap.PingPong },
        "single" => KeyframeCurve.Constant(4f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EvaluatesByHermiteInterpolationAndWraps(string curve, float time, float value)
    {
        Assert.Equal(value, Make(curve).Evaluate(time), 4);
    }

    [Fact]
    public void SmoothCurvesPassThroughTheirPointsWithoutOvershootAtFlatEnds()
    {
        var curve = KeyframeCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f), (3f, 1f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(2f));
        // The inner key at 1 sits between equal neighbours, so its slope is 0 and the curve peaks there.
        Assert.True(curve.Evaluate(0.9f) < 1f && curve.Evaluate(1.1f) < 1f);
    }

    [Fact]
    public void KeysStaySortedAndAKeyAtTheSameTimeReplacesTheOld()
    {
        var curve = new KeyframeCurve(new CurveKey(1f, 10f), new CurveKey(0f, 0f));
        Assert.Equal(0f, curve[0].Time);

        curve.AddKey(0.5f, 7f);
        curve.AddKey(1f, 20f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(20f, curve.Evaluate(1f));

        curve.RemoveKey(1);
        Assert.Equal(2, curve.KeyCount);
    }

    [Fact]
    public void KeysThatAreNotNumbersAreLeftOut()
    {
        var curve = new KeyframeCurve(new CurveKey(float.NaN, 1f), new CurveKey(0f, 2f));
        Assert.Equal(-1, curve.AddKey(1f, float.PositiveInfinity));
        Assert.Equal(1, curve.KeyCount);
        Assert.Equal(2f, curve.Evaluate(float.NaN));
    }
}
