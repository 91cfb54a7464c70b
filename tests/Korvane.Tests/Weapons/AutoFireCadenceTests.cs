using Korvane.Game;
using Korvane.Platform.Audio;
using Korvane.Tests.Audio;

namespace Korvane.Tests.Weapons;

/// <summary>Automatic fire is timed on the audio clock: in the written sound its shots lie one fire interval apart, at any frame rate.</summary>
public class AutoFireCadenceTests : WeaponRangeTest
{
    [Theory]
    [InlineData(60)]
    [InlineData(23)]
    public void Shot_onsets_in_the_written_sound_are_one_fire_interval_apart(int fps)
    {
        var m4 = StartRange();
        var effects = Korvane.Platform.Component.FindFirst<WeaponEffects>()!;
        effects.defaultImpactSounds = effects.metalImpactSounds = effects.stoneImpactSounds = [];
        // A click: one full-scale sample, then silence, so each shot's start is one sample in the file.
        var click = new float[2205];
        click[0] = 1f;
        m4.fireSnd = new SoundClip("click", click);
        m4.readySnd = m4.reloadSnd = null;

        var path = Path.Combine(Path.GetTempPath(), $"korvane-autofire-{Guid.NewGuid():N}.wav");
        var mixer = SoundMixer.Current;
        try
        {
            mixer.UseSink(WavFileSink.TryCreate(mixer, path, WavSampleFormat.Float32));
            float dt = 1f / fps;
            RunFor(0.5f, dt);
            Trigger = true;
            RunFor(2f, dt);
            Trigger = false;
            RunFor(0.5f, dt);
            mixer.UseSink(null);

            var wav = WavReader.Read(path);
            var onsets = new List<int>();
            // The click is a jump of most of full scale in one sample; the mission's music never moves that fast.
            for (int i = 1; i < wav.Samples.Length / 2; i++)
                if (wav.Samples[2 * i] - wav.Samples[2 * i - 2] > 0.45f) onsets.Add(i);
            int interval = (int)Math.Round(m4.fireRate * SoundMixer.SampleRate);
            Assert.InRange(onsets.Count, 20, 24);
            for (int k = 1; k < onsets.Count; k++)
                Assert.InRange(onsets[k] - onsets[k - 1], interval - 1, interval + 1);
        }
        finally
        {
            mixer.UseSink(null);
            File.Delete(path);
        }
    }
}
