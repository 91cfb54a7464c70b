using Korvane.Platform.Audio;

namespace Korvane.Tests.Audio;

/// <summary>The clock the weapons time shots by: smooth between a device's blocks, never going back.</summary>
public class OutputClockTests : AudioTest
{
    /// <summary>A sound card stand-in: blocks are mixed when the test says, as a device thread would.</summary>
    private sealed class DeviceSink(SoundMixer mixer) : IAudioSink
    {
        private readonly float[] block = new float[1024 * SoundMixer.Channels];
        public bool PullsOnDeviceThread => true;
        public void OnFrame(double realSeconds) { }
        public void Pull() => mixer.Mix(block);
        public void Dispose() { }
    }

    [Fact]
    public void On_a_device_the_clock_runs_on_by_real_time_between_blocks_and_stops_at_the_block_end()
    {
        var device = new DeviceSink(Mixer);
        Mixer.UseSink(device);
        device.Pull();
        double mixed = Mixer.OutputTime;
        double cap = mixed + 1024.0 / SoundMixer.SampleRate;
        // Read over the block's length, the clock takes many values between the block's start and end.
        var seen = new SortedSet<double>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.ElapsedMilliseconds < 20)
        {
            double now = Mixer.OutputClock;
            Assert.True(now >= last, "the clock went back");
            Assert.InRange(now, mixed, cap);
            seen.Add(now);
            last = now;
            Thread.Sleep(1);
        }
        Assert.True(seen.Count >= 3, $"the clock took {seen.Count} values in a block");
        Thread.Sleep(40);
        double capped = Mixer.OutputClock;
        Assert.Equal(cap, capped, 6);

        // The next block arrives early: the clock holds where it was rather than going back.
        device.Pull();
        Assert.True(Mixer.OutputClock >= capped);
    }

    [Fact]
    public void A_sink_pulled_on_the_game_thread_gives_the_plain_sample_count()
    {
        Out.Pull(4410);
        Thread.Sleep(5);
        Assert.Equal(0.1, Mixer.OutputClock, 9);
        Assert.Equal(Mixer.OutputTime, Mixer.OutputClock);
    }
}
