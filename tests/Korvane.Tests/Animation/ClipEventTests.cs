using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Tests.Platform;
using static Korvane.Tests.Animation.AnimationKit;

namespace Korvane.Tests.Animation;

public class ClipEventTests : EngineTest
{
    [Theory]
    // wrap, speed, start (seconds into the 1 s clip), seconds played, event time, calls expected
    [InlineData(ClipWrapMode.Once, 1f, 0f, 1.25f, 0.5f, 1)]            // forward
    [InlineData(ClipWrapMode.Once, -1f, 1f, 1.25f, 0.5f, 1)]           // backward
    [InlineData(ClipWrapMode.Once, 1f, 0f, 0.5f, 0f, 1)]               // at the start, when played
    [InlineData(ClipWrapMode.Once, 1f, 0f, 1.25f, 1f, 1)]              // at the end, as it stops
    [InlineData(ClipWrapMode.Loop, 1f, 0.875f, 0.25f, 0.05f, 1)]       // looping across the end
    [InlineData(ClipWrapMode.Loop, -1f, 0.25f, 0.5f, 0.875f, 1)]       // backward across the start
    [InlineData(ClipWrapMode.Loop, 1f, 0f, 3f, 0.3f, 3)]               // once per loop
    [InlineData(ClipWrapMode.Loop, 1f, 0f, 2f, 1f, 2)]                 // at the end: each loop's end, not the first start
    [InlineData(ClipWrapMode.Loop, 1f, 0f, 2f, 0f, 3)]                 // at the start: the first start and each wrap
    [InlineData(ClipWrapMode.ClampForever, 1f, 0f, 2f, 0.5f, 1)]       // frames land exactly on it: still once
    [InlineData(ClipWrapMode.Loop, 1f, 0f, 2f, 0.5f, 2)]               // exact landings, looping
    [InlineData(ClipWrapMode.PingPong, 1f, 0f, 2f, 0.5f, 2)]           // there and back
    [InlineData(ClipWrapMode.PingPong, 1f, 0f, 2f, 1f, 1)]             // the turning point once
    public void EventsFireOncePerPass(ClipWrapMode wrap, float speed, float start, float seconds, float eventTime, int expected)
    {
        var rig = Rig();
        var counter = rig.AddComponent<EventCounter>();
        var clip = Ramp("ramp", wrap);
        clip.AddEvent(eventTime, nameof(EventCounter.Step));
        var player = Player(rig, clip);
        player["ramp"]!.Speed = speed;
        player["ramp"]!.Time = start;
        player.Play("ramp");

        RunFor(seconds, Step);

        Assert.Equal(expected, counter.Calls.Count);
    }

    [Fact]
    public void EventsPassedInOneFrameFireInTimeOrderWithTheirArguments()
    {
        var rig = Rig();
        var counter = rig.AddComponent<EventCounter>();
        var clip = Ramp("ramp", ClipWrapMode.Loop);
        clip.AddEvent(0.9f, nameof(EventCounter.Mark), "late");
        clip.AddEvent(0.2f, nameof(EventCounter.Mark), "early");
        clip.AddEvent(0.1f, nameof(EventCounter.Mark), "first");
        var player = Player(rig, clip);
        player["ramp"]!.Time = 0.5f;
        player.Play("ramp");
        Frames(2, 0.25f); // 0.5 → 1.0: over 0.9, onto the end
        Assert.Equal(new[] { "late" }, counter.Calls);

        Frames(1, 0.25f); // 0 → 0.25
        Assert.Equal(new[] { "late", "first", "early" }, counter.Calls);

        player["ramp"]!.Speed = -1f;
        Frames(1, 0.25f); // 0.25 → 0, backwards
        Assert.Equal(new[] { "late", "first", "early", "early", "first" }, counter.Calls);
    }

    [Fact]
    public void AHandlerThatChangesThePlaybackEndsThatPass()
    {
        var rig = Rig();
        var stopper = rig.AddComponent<Stopper>();
        var clip = Ramp("ramp", ClipWrapMode.Loop);
        clip.AddEvent(0.25f, nameof(Stopper.Halt));
        clip.AddEvent(0.5f, nameof(Stopper.Halt));
        var player = Player(rig, clip);
        stopper.Player = player;
        player.Play("ramp");

        Frames(1, 0.3f); // passes both events in one frame

        Assert.Equal(1, stopper.Calls);
        Assert.False(player.IsPlaying("ramp"));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Error"));
    }

    public class Stopper : Component
    {
        public ClipPlayer? Player;
        public int Calls;
        public void Halt()
        {
            Calls++;
            Player!.Stop();
        }
    }

    [Fact]
    public void AnEventWithoutAReceiverIsLogged()
    {
        var rig = Rig();
        var clip = Ramp("ramp", ClipWrapMode.Once);
        clip.AddEvent(0.5f, "NobodyListens");
        var player = Player(rig, clip);
        player.Play("ramp");

        RunFor(1f, Step);

        Assert.Single(Logged, l => l.Contains("NobodyListens"));
    }
}
