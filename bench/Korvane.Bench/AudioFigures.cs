using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Platform.Audio;
using Korvane.Platform;

namespace Korvane.Bench;

/// <summary>The cost of mixing and of making the sound library.</summary>
public static class AudioFigures
{
    private const int Voices = 32;
    private const int BlockFrames = SoundMixer.SampleRate / 100; // 10 ms

    /// <summary>Time to mix 10 ms of output with 32 voices playing: looping, pitched, positional, mono and stereo.</summary>
    public static (double, string) MixMicrosecondsPer10Ms32Voices()
    {
        using var engine = new Engine();
        var mixer = SoundMixer.Current;
        mixer.UseSink(new NullAudioSink(mixer) { FollowRealTime = false });
        new SceneObject("Main Camera").AddComponent<SoundListener>();

        string[] clips = { "music.mission", "underwater", "car.engine", "zombie.groan.1", "shot.rifle", "step.gravel.1", "explosion", "dog.eating" };
        var rng = new RandomSource(7);
        for (int i = 0; i < Voices; i++)
        {
            var o = new SceneObject("speaker" + i);
            o.Placement.Position = new Vector3(rng.Range(-30f, 30f), 0f, rng.Range(-30f, 30f));
            var clip = SoundLibrary.Get(clips[i % clips.Length]);
            o.AddComponent<SoundSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Pitch = i % 4 == 0 ? 1f : rng.Range(0.8f, 1.25f);
                s.SpatialBlend = i % 3 == 0 ? 0f : 1f;
                s.Volume = 0.3f;
            });
        }
        engine.Frame(1f / 60f);
        if (mixer.ActiveVoiceCount != Voices) throw new InvalidOperationException($"{mixer.ActiveVoiceCount} voices playing, not {Voices}.");

        var block = new float[BlockFrames * SoundMixer.Channels];
        for (int i = 0; i < 300; i++) mixer.Mix(block);
        var samples = new List<double>(2000);
        for (int i = 0; i < 2000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mixer.Mix(block);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        return (Figures.Median(samples), "us");
    }

    /// <summary>Time to make every clip of the library one after another, from nothing (as a lazy start-up would pay in total).</summary>
    public static (double, string) LibraryMilliseconds()
    {
        SoundLibrary.ClearCache();
        return (SoundLibrary.Preload(parallel: false), "ms");
    }

    /// <summary>Time to make the whole library with the start-up preload spread over the cores.</summary>
    public static (double, string) LibraryParallelMilliseconds()
    {
        SoundLibrary.ClearCache();
        return (SoundLibrary.Preload(parallel: true), "ms");
    }
}
