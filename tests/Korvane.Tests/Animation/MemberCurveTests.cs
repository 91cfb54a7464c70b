/*
 * Checks curves that drive members of a component instead of a bone's placement. The tests attach
 * a Dial to the rig, name its members in SetCurve, play the clip and read the members back after
 * some frames. Targets that can't be driven must produce one log entry and leave the clip's other
 * curves working.
 */
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Tests.Platform;
using static Korvane.Tests.Animation.AnimationKit;

namespace Korvane.Tests.Animation;

public class MemberCurveTests : EngineTest
{
    /// <summary>
    /// Offers a field, a property and several types as curve targets. Text and Fixed are there to
    /// be refused: one is a string, the other can't be written after construction.
    /// </summary>
    public class Dial : Component
    {
        public float Level;
        public int Count { get; set; }
        public bool Lit;
        public string Text = "";
        public readonly float Fixed = 5f;
    }

    [Fact]
    public void CurvesDriveFloatIntAndBoolMembers()
    {
        var rig = Rig();
        var dial = rig.FindChild("Hips")!.AddComponent<Dial>();
        var clip = new AnimationClip("dial", 1f) { WrapMode = ClipWrapMode.ClampForever };
        clip.SetCurve<Dial>("Hips", nameof(Dial.Level), KeyframeCurve.Linear(0f, 0f, 1f, 10f));
        // The times checked land on whole numbers, 4 * 0.25 = 1 and 4 * 0.75 = 3.
        clip.SetCurve<Dial>("Hips", nameof(Dial.Count), KeyframeCurve.Linear(0f, 0f, 1f, 4f));
        // The step sits at 0.5 s, between the two checks, so Lit goes from 0 (false) at 0.25 s to
        // 1 (true) at 0.75 s.
        clip.SetCurve<Dial>("Hips", nameof(Dial.Lit), KeyframeCurve.Stepped((0f, 0f), (0.5f, 1f)));
        var player = Player(rig, clip);
        player.Play("dial");

        RunFor(0.25f, Step);
        Assert.Equal(2.5f, dial.Level, 4);
        Assert.Equal(1, dial.Count);
        Assert.False(dial.Lit);

        // Continues from the first run, so the clip is now at 0.75 s.
        RunFor(0.5f, Step);
        Assert.Equal(7.5f, dial.Level, 4);
        Assert.Equal(3, dial.Count);
        Assert.True(dial.Lit);
    }

    [Theory]
    [InlineData(nameof(Dial.Text))]   // not a number
    [InlineData(nameof(Dial.Fixed))]  // read-only
    [InlineData("Missing")]
    public void MembersThatCannotBeAnimatedAreLoggedAndSkipped(string member)
    {
        var rig = Rig();
        var dial = rig.AddComponent<Dial>();
        var clip = new AnimationClip("dial", 1f) { WrapMode = ClipWrapMode.Loop };
        clip.SetCurve<Dial>("", member, KeyframeCurve.Constant(1f));
        // A valid curve after the refused one shows that skipping is per curve, not per clip.
        clip.SetCurve<Dial>("", nameof(Dial.Level), KeyframeCurve.Constant(3f));
        var player = Player(rig, clip);
        player.Play("dial");

        Frames(3, Step);

        Assert.Equal(3f, dial.Level);
        Assert.Single(Logged, l => l.Contains(member));
    }

    [Fact]
    public void AMissingComponentIsLoggedAndSkipped()
    {
        var rig = Rig();
        var clip = HoldX("a", 2f);
        clip.SetCurve<Dial>("Hips", nameof(Dial.Level), KeyframeCurve.Constant(3f));
        var player = Player(rig, clip);
        player.Play("a");

        // The bone exists here and just lacks the component. Two frames with one entry show that
        // the problem is not logged each frame.
        Frames(2, Step);

        Assert.Equal(2f, HipsX(rig));
        Assert.Single(Logged, l => l.Contains("has no Dial"));
    }

    [Fact]
    public void MemberValuesBlendByWeight()
    {
        var rig = Rig();
        var dial = rig.AddComponent<Dial>();
        var low = new AnimationClip("low", 1f) { WrapMode = ClipWrapMode.Loop };
        low.SetCurve<Dial>("", nameof(Dial.Level), KeyframeCurve.Constant(0f));
        var high = new AnimationClip("high", 1f) { WrapMode = ClipWrapMode.Loop };
        high.SetCurve<Dial>("", nameof(Dial.Level), KeyframeCurve.Constant(8f));
        var player = Player(rig, low, high);
        player.Play("low");
        player.CrossFade("high", 0.5f);

        // Two frames are 0.125 s of the 0.5 s fade, so "high" weighs 0.25 and "low" 0.75: 0.25 * 8
        // + 0.75 * 0 = 2.
        Frames(2, Step);

        Assert.Equal(2f, dial.Level, 4);
    }
}
