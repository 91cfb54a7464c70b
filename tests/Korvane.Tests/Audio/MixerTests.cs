/*
 * Checks the mixer and its sources by the samples that come out: start times, distance and
 * panning, pitch, looping, pausing, volume, voice limits and the change to a new engine. Most
 * tests set up a source, play it, pull a known number of frames from the capture sink and compare
 * values. Constant clips show the gain, while ramp clips show which position was heard. The
 * capture sink moves only when pulled, so positions follow from adding up the frames. Tests that
 * need mixing driven by engine frames or by Mixer.Update install another sink first.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Tests.Audio;

public class MixerTests : AudioTest
{
    private const int Rate = SoundMixer.SampleRate;

    [Fact]
    public void ScheduledClipsStartOnTheExactSampleOfTheWrittenFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-onsets-{Guid.NewGuid():N}.wav");
        try
        {
            Mixer.UseSink(WavFileSink.TryCreate(Mixer, path));
            // At 300 frames a click is far shorter than the 4410 between starts, so silence
            // separates the clicks and each onset can be found.
            var click = Constant(300, 0.5f, "click");
            // Two channels taking turns, as automatic fire does.
            var a = Source("fire a", s => s.Clip = click);
            var b = Source("fire b", s => s.Clip = click);
            const float frame = 1f / 61f; // a frame time that never lines up with the tenths
            Frames(5, frame);
            // Rounds up to the next tenth and adds another, which leaves at least 0.1 s to
            // schedule in. Five frames of 1/61 s end near 0.082, so t0 is 0.1 + 0.1 = 0.2.
            double t0 = Math.Ceiling(Mixer.OutputTime * 10.0) / 10.0 + 0.1;
            a.PlayAt(t0);
            b.PlayAt(t0 + 0.1);
            while (Mixer.OutputTime < t0 + 0.15) Engine.Frame(frame);
            // Waiting until t0 + 0.15 lets both clicks end, b's near t0 + 0.107, before either
            // source is scheduled again. The new start is still about 0.05 s ahead.
            a.PlayAt(t0 + 0.2);
            b.PlayAt(t0 + 0.3);
            while (Mixer.OutputTime < t0 + 0.45) Engine.Frame(frame);
            Mixer.UseSink(null); // closes the file

            var wav = WavReader.Read(path);
            Assert.Equal((Rate, 2, 1), (wav.SampleRate, wav.Channels, wav.Format));
            // An onset is a non-zero sample right after a zero one. The loop starts at 1 because
            // it looks back one frame.
            var onsets = new List<int>();
            for (int i = 1; i < wav.Frames; i++)
                if (wav.At(i, 0) != 0f && wav.At(i - 1, 0) == 0f) onsets.Add(i);

            // With t0 at 0.2 the starts are frames 8820, 13230, 17640 and 22050. The frame time of
            // 1/61 s must not shift them.
            var expected = Enumerable.Range(0, 4).Select(k => (int)Math.Round((t0 + 0.1 * k) * Rate)).ToList();
            Assert.Equal(expected, onsets);
            Assert.All(onsets.Zip(onsets.Skip(1), (x, y) => y - x), gap => Assert.Equal(4410, gap));
            // Compared to three decimals because 16-bit samples cannot hold 0.5 exactly.
            Assert.Equal(0.5f, wav.At(onsets[0], 0), 3);
            Assert.Equal(0.5f, wav.At(onsets[0], 1), 3);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AScheduledTimeAlreadyPastStartsWithTheNextBlock()
    {
        var s = Source(configure: s => s.Clip = Constant(1000, 0.5f));
        Out.Pull(1000);
        // 1000 frames are about 0.023 s, so 0.001 s is already behind the clock. The sound must
        // begin on the first frame of the next pull instead of being dropped.
        s.PlayAt(0.001);
        Assert.True(s.IsPlaying);
        var (left, _) = Out.Next(10);
        Assert.Equal(0.5f, left[0]);
    }

    [Fact]
    public void TheClockMovesOnlyWithTheSamplesMixed()
    {
        Frames(30);
        Assert.Equal(0.0, Mixer.OutputTime);
        Out.Pull(441);
        // 441 / 44100 = 0.01 s. The 30 engine frames before it added nothing.
        Assert.Equal(0.01, Mixer.OutputTime, 12);
        Out.Pull(1);
        Assert.Equal(442L, Mixer.SamplesMixed);
    }

    /// <summary>
    /// The expected total is real seconds times the rate: 7 frames of 0.1 s give 0.7 * 44100 =
    /// 30870. A frame of 1/61 s is about 722.95 samples, so the fraction has to carry from frame to
    /// frame for 61 of them to reach 44100.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 44100)]
    [InlineData(1f / 61f, 61, 1f, 44100)]
    [InlineData(0.1f, 7, 1f, 30870)]
    [InlineData(1f / 60f, 60, 0f, 44100)]   // the game paused by a time scale of 0: the output clock goes on
    [InlineData(1f / 60f, 60, 0.25f, 44100)] // bullet time does not slow it either
    public void TheNullSinkPullsWhatRealTimeAsks(float dt, int frames, float timeScale, long samples)
    {
        Mixer.UseSink(new NullAudioSink(Mixer));
        Clock.Scale = timeScale;
        Frames(frames, dt);
        Assert.Equal(samples, Mixer.SamplesMixed);
        Assert.Equal(samples / (double)Rate, Mixer.OutputTime, 12);
    }

    /// <summary>
    /// Logarithmic gain is min / distance, with the distance held between min and max: at 3 the
    /// level is 0.5 / 3, and at 1000 it is 0.5 / 500 = 0.001. Linear gain is (max - distance) /
    /// (max - min): at 5.5 it is 4.5 / 9 = 0.5, so the level is 0.25. A blend of 0.5 at distance 3
    /// lies halfway between 1 and 1/3, giving 2/3, and only half the panning applies, so the left
    /// side keeps half of that.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float, bool, float, float> Placements() => new()
    {
        // source position, listener yaw, spatial blend, min, max, linear roll-off, left, right (clip level 0.5)
        { new Vector3(3, 0, 0), 0f, 1f, 1f, 500f, false, 0f, 0.5f / 3f },           // right of the listener
        { new Vector3(-3, 0, 0), 0f, 1f, 1f, 500f, false, 0.5f / 3f, 0f },          // left
        { new Vector3(0, 0, -2), 0f, 1f, 1f, 500f, false, 0.25f, 0.25f },           // behind: centred, 1/distance
        { new Vector3(0, 0, 4), 0f, 1f, 1f, 500f, false, 0.125f, 0.125f },          // ahead
        { new Vector3(0, 0.5f, 0.5f), 0f, 1f, 1f, 500f, false, 0.5f, 0.5f },        // inside the minimum distance
        { new Vector3(0, 0, 1000), 0f, 1f, 1f, 500f, false, 0.001f, 0.001f },       // beyond the maximum: held at min/max
        { new Vector3(0, 0, 5.5f), 0f, 1f, 1f, 10f, true, 0.25f, 0.25f },           // linear: half way
        { new Vector3(0, 0, 20), 0f, 1f, 1f, 10f, true, 0f, 0f },                   // linear: silent beyond the maximum
        { new Vector3(3, 0, 0), 0f, 0f, 1f, 500f, false, 0.5f, 0.5f },              // flat source ignores position
        { new Vector3(3, 0, 0), 0f, 0.5f, 1f, 500f, false, 0.5f * (2f / 3f) * 0.5f, 0.5f * (2f / 3f) },
        { new Vector3(0, 0, -3), 90f, 1f, 1f, 500f, false, 0f, 0.5f / 3f },         // listener turned right: -z is now on its right
        { new Vector3(3, 0, 0), 90f, 1f, 1f, 500f, false, 0.5f / 3f, 0.5f / 3f },   // ... and +x straight ahead
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PositionalSoundFallsOffAndPansFromTheListener(Vector3 position, float yaw, float blend,
        float min, float max, bool linear, float left, float right)
    {
        Listener(Vector3.Zero, yaw);
        var s = Source(configure: s =>
        {
            s.Clip = Constant(4000, 0.5f);
            s.Loop = true;
            s.SpatialBlend = blend;
            s.MinDistance = min;
            s.MaxDistance = max;
            s.RollOff = linear ? AudioRollOff.Linear : AudioRollOff.Logarithmic;
        });
        s.Placement.Position = position;
        s.Play();
        Frames(1);
        var (l, r) = Out.Next(256);
        // The last sample of the block is compared because a gain change ramps across the block.
        Assert.Equal(left, l[^1], 4);
        Assert.Equal(right, r[^1], 4);
    }

    [Fact]
    public void AMovingSourceIsFollowedFrameByFrame()
    {
        Listener();
        var s = Source(configure: s => { s.Clip = Constant(44100, 0.5f); s.SpatialBlend = 1f; });
        s.Placement.Position = new Vector3(-2, 0, 0);
        s.Play();
        Assert.Equal(0.25f, Out.Next(64).Left[^1], 4);
        // The source goes from 2 on the left, 0.5 / 2 = 0.25, to 4 on the right, 0.5 / 4 = 0.125.
        // The engine frame comes between the move and the pull so that the mixer works from the
        // new position.
        s.Placement.Position = new Vector3(4, 0, 0);
        Frames(1);
        var (l, r) = Out.Next(64); // ramps to the new gains over the block
        Assert.Equal((0f, 0.125f), (l[^1], MathF.Round(r[^1], 4)));
    }

    [Theory]
    [InlineData(1f, 4410)]
    [InlineData(2f, 2205)]
    [InlineData(0.5f, 8820)]
    public void PitchChangesTheLengthOfPlay(float pitch, int frames)
    {
        var s = Source(configure: s => { s.Clip = Constant(4410, 0.5f); s.Pitch = pitch; });
        s.Play();
        // 10000 frames are more than the longest case, 4410 / 0.5 = 8820, so each case plays to
        // its end.
        var (left, _) = Out.Next(10000);
        // The count gives the length, and the check on the first frames shows that the sound is
        // one unbroken run from the start.
        Assert.Equal(frames, left.Count(x => x != 0f));
        Assert.All(left.Take(frames), x => Assert.NotEqual(0f, x));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PitchTwoPlaysEveryOtherSample()
    {
        var clip = Ramp(1000);
        var s = Source(configure: s => { s.Clip = clip; s.Pitch = 2f; });
        s.Play();
        var (left, _) = Out.Next(400);
        // Exact equality holds because pitch 2 lands on whole positions, where nothing is blended.
        // Frame 399 reads sample 798, still inside the clip.
        for (int i = 0; i < 400; i++) Assert.Equal(clip.Samples[2 * i], left[i]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void ALoopWrapsWithoutAGap(float pitch)
    {
        const int n = 1000;
        var clip = Ramp(n);
        var s = Source(configure: s => { s.Clip = clip; s.Loop = true; s.Pitch = pitch; });
        s.Play();
        var (left, _) = Out.Next(3 * n);
        for (int k = 0; k < left.Length; k++)
        {
            // Recomputes the expected value by linear interpolation, with the neighbour of the
            // last sample being the first. At pitch 1.5, frame 1333 falls at 1999.5, which wraps
            // to 999.5, halfway between samples 999 and 0.
            double pos = k * (double)pitch % n;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = clip.Samples[i0], b = clip.Samples[(i0 + 1) % n];
            Assert.Equal(a + (b - a) * frac, left[k], 5);
        }
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayOverTheMainClipWithoutStoppingIt()
    {
        var s = Source(configure: s => { s.Clip = Constant(44100, 0.25f); s.Volume = 0.5f; });
        s.Play();
        Out.Pull(100);
        s.PlayOnce(Constant(200, 0.2f, "shot"), volumeScale: 2f);
        var (left, _) = Out.Next(400);
        // The main clip gives 0.25 * 0.5 = 0.125. The shot gives 0.2 * 0.5 * 2 = 0.2, so
        // volumeScale multiplies the source's volume and may exceed 1.
        Assert.Equal(0.125f + 0.2f, left[0], 5);
        Assert.Equal(0.125f + 0.2f, left[199], 5);
        Assert.Equal(0.125f, left[200], 5);
        Assert.True(s.IsPlaying);
        // 100 + 400 frames: the position follows the main clip and is not disturbed by the
        // one-shot.
        Assert.Equal(500, s.TimeSamples);

        s.PlayOnce(Constant(200, 0.2f, "shot"));
        // Stop ends the one-shot along with the main clip and rewinds the position to 0, whereas
        // Pause keeps the place.
        s.Stop();
        Assert.All(Out.Next(100).Left, x => Assert.Equal(0f, x));
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Theory]
    [InlineData("UnPause")]
    [InlineData("Play")]
    public void PauseKeepsThePlaceAndResumesFromIt(string resume)
    {
        var clip = Ramp(10000);
        var s = Source(configure: s => s.Clip = clip);
        s.Play();
        Out.Pull(1000);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.All(Out.Next(500).Left, x => Assert.Equal(0f, x));
        // The 500 silent frames do not count, so the place is still the 1000 frames played before
        // the pause.
        Assert.Equal(1000, s.TimeSamples);
        Assert.Equal(1000f / Rate, s.Time, 6);

        // After a pause Play resumes like UnPause and does not start over; sample 1000 coming out
        // next shows it.
        if (resume == "Play") s.Play(); else s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(clip.Samples[1000], Out.Next(1).Left[0]);
    }

    [Fact]
    public void SeekingWhileStoppedSetsWherePlayStarts()
    {
        var clip = Ramp(10000);
        var s = Source(configure: s => s.Clip = clip);
        s.Time = 0.1f;
        // 0.1 s * 44100 = 4410. Setting the time of a stopped source must survive the Play that
        // follows.
        Assert.Equal(4410, s.TimeSamples);
        s.Play();
        Assert.Equal(clip.Samples[4410], Out.Next(1).Left[0]);
        // Seeking works while playing too, and takes effect with the next frame pulled.
        s.TimeSamples = 20;
        Assert.Equal(clip.Samples[20], Out.Next(1).Left[0]);
    }

    [Fact]
    public void GlobalVolumeScalesEverythingAndGlobalPauseHoldsAllButExemptSources()
    {
        var music = Source("music", s => { s.Clip = Ramp(44100); s.IgnoreGlobalPause = true; });
        var fx = Source("fx", s => s.Clip = Constant(44100, 0.25f));
        fx.Play();
        Mixer.Volume = 0.5f;
        Out.Pull(512); // the volume change ramps over one block
        Assert.Equal(0.125f, Out.Next(8).Left[^1], 5);

        Mixer.Volume = 1f;
        Out.Pull(512);
        Mixer.Paused = true;
        // The position is 512 + 8 + 512 = 1032 here. A global pause holds it there while IsPlaying
        // stays true, unlike the source's own Pause.
        int heldAt = fx.TimeSamples;
        Assert.All(Out.Next(300).Left, x => Assert.Equal(0f, x));
        Assert.Equal(heldAt, fx.TimeSamples);
        Assert.True(fx.IsPlaying);

        // An exempt source can start during the global pause, and its first sample comes out alone
        // because fx is held.
        music.Play();
        var (left, _) = Out.Next(10);
        Assert.Equal(music.Clip!.Samples[0], left[0]);
        Mixer.Paused = false;
        // The music has played 10 frames, so its sample 10 is next. The held source joins at full
        // level on the same frame, moving on by one.
        Assert.Equal(0.25f + music.Clip.Samples[10], Out.Next(1).Left[0], 5);
        Assert.Equal(heldAt + 1, fx.TimeSamples);

        Mixer.Volume = float.NaN;
        Assert.Equal(1f, Mixer.Volume);
        // Values above 1 are cut to 1, while NaN leaves the volume at the 1 it had.
        Mixer.Volume = 3f;
        Assert.Equal(1f, Mixer.Volume);
    }

    [Fact]
    public void DeactivatingTheObjectSilencesItsSourceAndWakingPlaysAgain()
    {
        var s = Source(configure: s => { s.Clip = Constant(44100, 0.5f); s.PlayOnWake = true; });
        s.Play();
        s.PlayOnce(Constant(44100, 0.1f));
        Out.Pull(100);
        // Deactivating ends the one-shot as well as the main clip, so no voice remains in use.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.All(Out.Next(50).Left, x => Assert.Equal(0f, x));
        s.PlayOnce(Constant(100, 0.1f)); // an inactive source plays nothing
        Assert.Equal(0, Mixer.ActiveVoiceCount);

        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        // Waking starts the clip from the beginning because PlayOnWake is set, not from frame 100.
        // The level of exactly 0.5 shows that the earlier one-shot does not return.
        Assert.Equal(0, s.TimeSamples);
        Assert.Equal(0.5f, Out.Next(1).Left[0]);
    }

    [Fact]
    public void ChangingTheClipStopsTheMainClipOnly()
    {
        var s = Source(configure: s => s.Clip = Constant(44100, 0.25f));
        s.Play();
        s.PlayOnce(Constant(1000, 0.1f));
        // Assigning a clip stops the old one without starting the new one. The one-shot has its
        // own voice, so 0.1 is all that is heard.
        s.Clip = Constant(10, 0.5f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.1f, Out.Next(1).Left[0], 5);
        s.Clip = null;
        s.Play(); // no clip: nothing, and no complaint
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void BadValuesAreLoggedAndChangeNothing()
    {
        var s = Source(configure: s => s.Clip = Constant(1000, 0.5f));
        s.Volume = float.NaN;
        s.Pitch = float.PositiveInfinity;
        s.SpatialBlend = float.NaN;
        s.PlayAt(double.NaN);
        // The three properties keep their defaults and the bad start time schedules nothing. Each
        // of the four calls logs its own warning.
        Assert.Equal((1f, 1f, 0f), (s.Volume, s.Pitch, s.SpatialBlend));
        Assert.False(s.IsPlaying);
        Assert.Equal(4, Logged.Count(l => l.StartsWith("Warning") && l.Contains("ignored")));

        // Finite values outside the range are clamped instead of ignored: pitch to 0 and MaxPitch,
        // volume to 1.
        s.Pitch = 10f;
        Assert.Equal(SoundSource.MaxPitch, s.Pitch);
        s.Pitch = -1f;
        Assert.Equal(0f, s.Pitch);
        s.Volume = 2f;
        Assert.Equal(1f, s.Volume);
        s.PlayOnce(null);
        Assert.Equal(0, Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void MuteSilencesWhileTimeGoesOn()
    {
        var clip = Ramp(10000);
        var s = Source(configure: s => s.Clip = clip);
        s.Play();
        Out.Pull(100);
        s.Mute = true;
        var fading = Out.Next(200).Left; // muting fades out over one block, so it does not click
        Assert.True(fading[0] > 0f && fading[^1] < 1e-4f);
        Assert.All(Out.Next(300).Left, x => Assert.Equal(0f, x));
        // 100 + 200 + 300 frames: a muted source still moves through its clip, unlike a paused
        // one.
        Assert.Equal(600, s.TimeSamples);
        s.Mute = false;
        // These 200 frames let the fade back in finish, which puts the position at 800 and the
        // gain at full for an exact comparison.
        Out.Pull(200);
        Assert.Equal(clip.Samples[800], Out.Next(1).Left[0]);
    }

    [Fact]
    public void PitchZeroHoldsTheSoundSilent()
    {
        var s = Source(configure: s => { s.Clip = Constant(1000, 0.5f); s.Pitch = 0f; });
        s.Play();
        // The output is silence, not sample 0 repeated, and the source still counts as playing at
        // position 0.
        Assert.All(Out.Next(100).Left, x => Assert.Equal(0f, x));
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void WhenEveryVoiceIsBusyTheOldestOneShotGivesWay()
    {
        var s = Source(configure: s => s.Clip = Constant(44100, 0.01f));
        s.Play();
        // With the main clip this asks for VoiceCount + 6 voices. Nothing is pulled, so no voice
        // ends by itself and six one-shots must give way, yet the message is logged once.
        for (int i = 0; i < SoundMixer.VoiceCount + 5; i++) s.PlayOnce(Constant(44100, 0.01f));
        Assert.Equal(SoundMixer.VoiceCount, Mixer.ActiveVoiceCount);
        Assert.True(s.IsPlaying); // the main clip is not the one cut off
        Assert.Single(Logged, l => l.Contains("voices are busy"));
    }

    [Fact]
    public void StereoClipsKeepTheirChannels()
    {
        // Four interleaved samples make two frames: 0.1 and 0.3 on the left, 0.2 and 0.4 on the
        // right. The third frame pulled is past the end and silent.
        var clip = new SoundClip("stereo", new[] { 0.1f, 0.2f, 0.3f, 0.4f }, channels: 2);
        Assert.Equal((2, 2, 2f / Rate), (clip.Channels, clip.Frames, clip.Length));
        var s = Source(configure: s => s.Clip = clip);
        s.Play();
        var (l, r) = Out.Next(3);
        Assert.Equal(new[] { 0.1f, 0.3f, 0f }, l);
        Assert.Equal(new[] { 0.2f, 0.4f, 0f }, r);
    }

    [Fact]
    public void ClipsRejectImpossibleShapesAndSilenceBadSamples()
    {
        // Rejected in turn: three channels, a sample count that does not divide into stereo
        // frames, and a sample rate of zero.
        Assert.Throws<ArgumentException>(() => new SoundClip("c", new float[6], channels: 3));
        Assert.Throws<ArgumentException>(() => new SoundClip("c", new float[5], channels: 2));
        Assert.Throws<ArgumentException>(() => new SoundClip("c", new float[4], sampleRate: 0));
        var clip = new SoundClip("holes", new[] { 0.5f, float.NaN, float.PositiveInfinity, -0.5f });
        // Samples that are not finite become 0 in place, so the length and the good samples are
        // unchanged, and one message gives their number.
        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.5f }, clip.Samples.ToArray());
        Assert.Contains(Logged, l => l.Contains("'holes'") && l.Contains("2 samples"));
    }

    [Fact]
    public void ASecondListenerTakesOverAndIsReported()
    {
        var first = Listener(new Vector3(100, 0, 0));
        var second = Listener(Vector3.Zero);
        Assert.Same(second, Mixer.Listener);
        Assert.Contains(Logged, l => l.Contains("More than one audio listener"));
        // Deactivating the newer listener hands the role back to the first, which stayed active
        // throughout.
        second.Object.SetActive(false);
        Assert.Same(first, Mixer.Listener);
    }

    [Fact]
    public void SteadyMixingAllocatesNothing()
    {
        Listener();
        // The capture sink would spoil the measurement, since its lists grow with every block.
        Mixer.UseSink(new NullAudioSink(Mixer));
        for (int i = 0; i < 12; i++)
        {
            // Odd sources are positional and even ones flat, and the pitches run from 0.9 to 1.12,
            // so the measured loop covers both kinds and blends between samples.
            var s = Source("speaker" + i, s => { s.Clip = Ramp(5000); s.Loop = true; s.SpatialBlend = i % 2; s.Pitch = 0.9f + 0.02f * i; });
            s.Placement.Position = new Vector3(i, 0, 3);
            s.Play();
            s.PlayOnce(Constant(300, 0.1f));
        }
        // Twenty updates mix a third of a second, long enough for the 300-frame one-shots to end
        // and for first-time allocations to happen before the count begins. Only the 12 loops
        // remain.
        for (int i = 0; i < 20; i++) Mixer.Update(1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Mixer.Update(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(12, Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void ANewEngineGetsAFreshMixer()
    {
        var s = Source(configure: s => s.Clip = Constant(100, 0.5f));
        s.Play();
        // Making an engine replaces SoundMixer.Current, while the source belongs to the engine
        // made before it. Its Stop and Play must leave the new mixer without voices.
        using var next = new Korvane.Platform.Engine();
        var mixer = SoundMixer.Current;
        Assert.NotSame(Mixer, mixer);
        Assert.Equal(0, mixer.ActiveVoiceCount);
        s.Stop(); // a source of the old engine touches nothing of the new one
        s.Play();
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }
}
