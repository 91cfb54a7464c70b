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
        double first = Mixer.OutputClock;
        Assert.InRange(first, mixed, mixed + 0.005);
        Thread.Sleep(8);
        double later = Mixer.OutputClock;
        Assert.True(later > first + 0.005, $"the clock stood at {first} → {later} between blocks");
        Thread.Sleep(40);
        double capped = Mixer.OutputClock;
        Assert.Equal(mixed + 1024.0 / SoundMixer.SampleRate, capped, 6);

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
