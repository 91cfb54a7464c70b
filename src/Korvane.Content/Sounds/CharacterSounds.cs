/*
 * Synthesises the voices and body sounds of people, zombies and dogs as arrays of samples. Each
 * public method allocates a buffer of fixed length in seconds, mixes voices and noise layers into
 * it at given start times, in most cases runs distortion or reverb over the mix, and returns it.
 * Those effects rework whatever is in the buffer by then, so the order of calls shapes the sound.
 * In the Pitch and Loudness curves and the vowel keys, x runs from 0 to 1 over one voice, whatever
 * its Seconds. Offsets such as seed + 1 give layers of one clip different noise.
 */
namespace Korvane.Content.Sounds;

/// <summary>Voices and bodies: the player, the zombies, the dogs, the villain and the civilians.</summary>
internal static class CharacterSounds
{
    // ----- the player -----

    public static float[] Jump(int seed)
    {
        var b = Synth.Buffer(0.4f);
        var n = new Noise(seed);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.17f, Pitch = x => 175f - 30f * x, Loudness = x => Env.Hump(x, 1f, 0.15f),
            Vowels = new[] { (0f, Vowel.Uh), (1f, Vowel.Er) }, Breath = 0.25f, Seed = seed,
        }, 0.7f);
        Fx.Add(b, WeaponSounds.Cloth(seed + 1, 0.25f, 0.4f), 0);
        Layers.Modes(b, 0.05f, 0.04f, new Mode[] { new(2700f, 0.03f, 1f), new(4100f, 0.02f, 0.6f) });
        return b;
    }

    public static float[] PainLittle(int seed)
    {
        var b = Synth.Buffer(0.35f);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.28f, Pitch = x => 195f - 55f * x, Loudness = x => Env.Hump(x, 1f, 0.12f),
            Vowels = new[] { (0f, Vowel.Uh), (1f, Vowel.Er) }, Breath = 0.15f, Roughness = 0.15f, Seed = seed,
        });
        Fx.Drive(b, 1.5f);
        return b;
    }

    public static float[] PainBig(int seed)
    {
        var b = Synth.Buffer(0.8f);
        // The two pitch pieces meet at 260: 170 + 360 × 0.25 on the way up, then a fall of 140 ×
        // 0.75 to 155. Change one piece and the other must follow, or the voice jumps.
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.68f, Pitch = x => x < 0.25f ? 170f + 360f * x : 260f - 140f * (x - 0.25f),
            Loudness = x => Env.Hump(x, 1f, 0.2f),
            Vowels = new[] { (0f, Vowel.A), (0.4f, Vowel.Ae), (1f, Vowel.Uh) },
            Breath = 0.12f, Roughness = 0.35f, Jitter = 0.03f, Seed = seed,
        });
        Fx.Drive(b, 2.2f);
        Fx.Reverb(b, 0.3f, 0.5f, 0.1f);
        return b;
    }

    /// <summary>A cry under water: muffled, broken up and full of bubbles.</summary>
    public static float[] PainDrown(int seed)
    {
        var b = Synth.Buffer(0.9f);
        var n = new Noise(seed);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.8f, Pitch = x => 160f - 40f * x, Loudness = x => Env.Hump(x, 1f, 0.3f),
            Vowels = new[] { (0f, Vowel.O), (1f, Vowel.U) }, Breath = 0.1f, Roughness = 0.6f, FlutterHz = 11f, Seed = seed,
        });
        // Filtering before the bubbles go in muffles only the cry; bubbles of up to 1200 keep what
        // lies above the 900 cut.
        Fx.LowPass(b, 900f);
        Layers.Bubbles(b, ref n, 0f, 0.85f, 35, 0.25f, 250f, 1200f);
        return b;
    }

    public static float[] Death(int seed)
    {
        var b = Synth.Buffer(1.6f);
        // Pitch climbs from 190 to 250 in the first 0.15 of the voice and sinks to 90 by its end.
        // The voice stops at 1.25 s, so the breath that starts at 1.1 s overlaps its faintest part
        // and is over by 1.55 s, inside the buffer.
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 1.25f, Pitch = x => x < 0.15f ? 190f + 60f * x / 0.15f : 250f - 160f * (x - 0.15f) / 0.85f,
            Loudness = x => x < 0.1f ? x / 0.1f : MathF.Pow(1f - (x - 0.1f) / 0.9f, 1.5f),
            Vowels = new[] { (0f, Vowel.A), (0.5f, Vowel.O), (1f, Vowel.U) },
            Breath = 0.15f, Roughness = 0.3f, Jitter = 0.03f, Seed = seed,
        });
        // The last breath.
        FormantVoice.Render(b, 1.1f, new VoiceShape
        {
            Seconds = 0.45f, Voicing = 0.1f, Breath = 1f, Loudness = x => Env.Hump(x, 1f, 0.3f) * 0.25f,
            Vowels = new[] { (0f, Vowel.Uh) }, Seed = seed + 1,
        });
        Fx.Drive(b, 1.8f);
        Fx.Reverb(b, 0.35f, 0.5f, 0.1f);
        return b;
    }

    public static float[] DeathDrown(int seed)
    {
        var b = Synth.Buffer(1.4f);
        var n = new Noise(seed);
        // The same cry that PainDrown gives for this seed, 0.9 s long; the bubbles and low noise
        // added next carry the sound on after it.
        Fx.Add(b, PainDrown(seed), 0);
        Layers.Bubbles(b, ref n, 0.4f, 0.9f, 50, 0.3f, 180f, 900f);
        Layers.Noise(b, ref n, 0.5f, 0.8f, 0.15f, 0.1f, 0.3f, NoiseColor.Brown, lowPass: 500f);
        return b;
    }

    /// <summary>Coming up for air: a sharp heaving breath in, then a ragged one.</summary>
    public static float[] Gasp(int seed)
    {
        var b = Synth.Buffer(0.9f);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.42f, Voicing = 0.12f, Breath = 1f, Pitch = _ => 210f,
            Loudness = x => Env.Hump(x, 1f, 0.25f), Vowels = new[] { (0f, Vowel.A), (1f, Vowel.Uh) }, Seed = seed,
        });
        FormantVoice.Render(b, 0.48f, new VoiceShape
        {
            Seconds = 0.35f, Voicing = 0.2f, Breath = 0.8f, Pitch = _ => 180f,
            Loudness = x => Env.Hump(x, 1f, 0.3f) * 0.6f, Vowels = new[] { (0f, Vowel.Uh), (1f, Vowel.Er) }, Seed = seed + 1,
        });
        return b;
    }

    /// <summary>Out of breath: four heavy breaths in and out.</summary>
    public static float[] CatchBreath(int seed)
    {
        var b = Synth.Buffer(2.2f);
        var n = new Noise(seed);
        float at = 0f;
        for (int i = 0; i < 4; i++)
        {
            // The breaths weaken one after another: 1, 0.88, 0.76, 0.64.
            float scale = 1f - 0.12f * i;
            FormantVoice.Render(b, at, new VoiceShape
            {
                Seconds = 0.24f, Voicing = 0.05f, Breath = 1f, Pitch = _ => 200f,
                Loudness = x => Env.Hump(x, 1f, 0.4f) * 0.8f * scale, Vowels = new[] { (0f, Vowel.A) }, Seed = seed + i,
            });
            FormantVoice.Render(b, at + 0.26f, new VoiceShape
            {
                Seconds = 0.26f, Voicing = 0.15f, Breath = 0.9f, Pitch = _ => 150f,
                Loudness = x => Env.Hump(x, 1f, 0.25f) * scale, Vowels = new[] { (0f, Vowel.Uh) }, Seed = seed + 10 + i,
            });
            // A pair lasts 0.52 s. With the longest steps the fourth starts at 1.68 s and ends at
            // 2.2 s, exactly the buffer's length, so a longer step or breath needs a longer
            // buffer.
            at += n.Range(0.5f, 0.56f);
        }
        return b;
    }

    // ----- zombies -----

    public static float[] ZombieGroan(int seed)
    {
        var b = Synth.Buffer(1.9f);
        var n = new Noise(seed);
        // The wobble counts cycles over the whole groan, not per second. A base pitch of 80 sinks
        // to 68 by the end, leaving the wobble aside. Both come from the seed in this order, so
        // swapping the draws alters each groan.
        float wobble = n.Range(2.5f, 4f), basePitch = n.Range(72f, 90f);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 1.75f, Pitch = x => basePitch * (1f + 0.12f * MathF.Sin(x * wobble * MathF.Tau) - 0.15f * x),
            Loudness = x => Env.Hump(x, 1f, 0.35f),
            Vowels = new[] { (0f, Vowel.O), (0.35f, Vowel.U), (0.7f, Vowel.A), (1f, Vowel.O) },
            Breath = 0.22f, Roughness = 0.7f, FlutterHz = 27f, Jitter = 0.05f, FormantScale = 0.85f, Brightness = 2500f, Seed = seed,
        });
        Fx.Drive(b, 2.5f);
        Fx.Reverb(b, 0.4f, 0.5f, 0.12f);
        return b;
    }

    public static float[] ZombieHurt(int seed)
    {
        var b = Synth.Buffer(0.55f);
        // Rises from 140 to 180 in the first fifth, then drops to 100; the two pieces meet at 180.
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.45f, Pitch = x => x < 0.2f ? 140f + 200f * x : 180f - 100f * (x - 0.2f),
            Loudness = x => Env.Hump(x, 1f, 0.12f),
            Vowels = new[] { (0f, Vowel.A), (1f, Vowel.Uh) },
            Breath = 0.25f, Roughness = 0.6f, FlutterHz = 35f, Jitter = 0.05f, FormantScale = 0.88f, Seed = seed,
        });
        Fx.Drive(b, 3f);
        return b;
    }

    public static float[] ZombieDeath(int seed)
    {
        var b = Synth.Buffer(2.1f);
        var n = new Noise(seed);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 1.8f, Pitch = x => 125f - 75f * x,
            Loudness = x => x < 0.08f ? x / 0.08f : MathF.Pow(1f - (x - 0.08f) / 0.92f, 1.3f),
            Vowels = new[] { (0f, Vowel.A), (0.4f, Vowel.O), (1f, Vowel.U) },
            Breath = 0.3f, Roughness = 0.8f, FlutterHz = 22f, Jitter = 0.06f, FormantScale = 0.85f, Brightness = 2200f, Seed = seed,
        });
        // Goes in before Drive and Reverb so that the gurgle is roughened and echoed together with
        // the voice, as if from the same throat.
        Layers.Bubbles(b, ref n, 1.0f, 0.8f, 20, 0.12f, 150f, 400f); // the throat gurgles
        Fx.Drive(b, 2.5f);
        Fx.Reverb(b, 0.4f, 0.5f, 0.12f);
        return b;
    }

    public static float[] ZombieBite(int seed)
    {
        var b = Synth.Buffer(0.7f);
        var n = new Noise(seed);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.35f, Pitch = x => 110f + 20f * x, Loudness = x => Env.Hump(x, 1f, 0.3f),
            Vowels = new[] { (0f, Vowel.Ae) }, Breath = 0.45f, Roughness = 0.9f, FlutterHz = 40f, FormantScale = 0.9f, Seed = seed,
        }, 0.7f);
        // Teeth into flesh: a wet thud and a crunch.
        Layers.Thump(b, 0.15f, 0.15f, 0.7f, 100f, 55f, 0.01f, 0.04f);
        // Thump, grains and noise start within 0.01 s of each other, while the growl is still
        // sounding, so they read as one bite; move them together.
        Layers.Grains(b, ref n, 0.15f, 0.2f, 22, 0.4f, 0.005f, 600f, 3000f, 2.5f);
        Layers.Noise(b, ref n, 0.16f, 0.25f, 0.4f, 0.01f, 0.05f, band: 700f, q: 2.5f);
        Fx.Drive(b, 2f);
        return b;
    }

    public static float[] ZombieScream(int seed)
    {
        var b = Synth.Buffer(1.6f);
        // The exponent 0.8 keeps the scream loud for long: halfway through its decay it is still
        // at about 0.57, where ZombieDeath's 1.3 would leave 0.41.
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 1.4f, Pitch = x => x < 0.3f ? 320f + 530f * x : 480f - 200f * (x - 0.3f),
            Loudness = x => x < 0.06f ? x / 0.06f : MathF.Pow(1f - (x - 0.06f) / 0.94f, 0.8f),
            Vowels = new[] { (0f, Vowel.A), (0.5f, Vowel.Ae), (1f, Vowel.A) },
            Breath = 0.25f, Roughness = 0.55f, FlutterHz = 45f, Jitter = 0.04f, FormantScale = 0.95f, Seed = seed,
        });
        Fx.Drive(b, 3.5f);
        Fx.Reverb(b, 0.6f, 0.4f, 0.2f);
        return b;
    }

    // ----- dogs -----

    public static float[] DogBark(int seed)
    {
        var b = Synth.Buffer(0.75f);
        var n = new Noise(seed);
        for (int i = 0; i < 2; i++)
        {
            // For equal draws the second bark starts 40 lower, such as 500 after 540, and both
            // slide down to 320.
            float top = n.Range(500f, 560f) - 40f * i;
            FormantVoice.Render(b, i * 0.3f, new VoiceShape
            {
                Seconds = 0.17f, Pitch = x => top - (top - 320f) * x,
                Loudness = x => x < 0.08f ? x / 0.08f : MathF.Pow(1f - (x - 0.08f) / 0.92f, 2f),
                Vowels = new[] { (0f, Vowel.A), (1f, Vowel.U) },
                Breath = 0.3f, Roughness = 0.3f, FormantScale = 1.35f, Seed = seed + i,
            });
        }
        Fx.Drive(b, 2f);
        Fx.Reverb(b, 0.4f, 0.5f, 0.15f);
        return b;
    }

    public static float[] DogBite(int seed)
    {
        var b = Synth.Buffer(0.8f);
        var n = new Noise(seed);
        FormantVoice.Render(b, 0f, new VoiceShape
        {
            Seconds = 0.7f, Pitch = x => 125f + 15f * MathF.Sin(x * 9f), Loudness = x => Env.Hump(x, 1f, 0.35f),
            Vowels = new[] { (0f, Vowel.Ae), (1f, Vowel.Uh) }, Breath = 0.5f, Roughness = 0.9f, FlutterHz = 38f, FormantScale = 1.3f, Seed = seed,
        }, 0.6f);
        // The jaws snap shut.
        Layers.Noise(b, ref n, 0.28f, 0.02f, 1f, 0.0001f, 0.003f, highPass: 3000f);
        // The click, these ringing tones and the thump share the start 0.28 and make one snap;
        // shift all three together.
        Layers.Modes(b, 0.28f, 0.3f, new Mode[] { new(2500f, 0.01f, 1f), new(3700f, 0.008f, 0.6f) });
        Layers.Thump(b, 0.28f, 0.08f, 0.3f, 200f, 120f, 0.01f, 0.02f);
        Fx.Drive(b, 1.8f);
        return b;
    }

    /// <summary>A dog busy with its food: wet chewing, crunching and licking. Silent at both ends, so it repeats cleanly.</summary>
    public static float[] DogEating(int seed)
    {
        var b = Synth.Buffer(2.4f);
        var n = new Noise(seed);
        float at = 0.05f;
        // Steps of 0.2 to 0.34 s give seven to eleven bites. The last starts before 2.1 s and its
        // lick ends by 2.3 s, ahead of the fade at the end.
        while (at < 2.1f)
        {
            Layers.Noise(b, ref n, at, 0.12f, n.Range(0.3f, 0.5f), 0.01f, 0.035f, band: n.Range(600f, 1100f), q: 2.5f);
            Layers.Grains(b, ref n, at, 0.06f, 6, 0.2f, 0.004f, 1000f, 3500f, 2f);
            if (n.Unit() < 0.3f) Layers.Whoosh(b, ref n, at + 0.08f, 0.12f, 0.15f, 1500f, 2600f, 1800f, 0.5f, 1.5f); // lick
            at += n.Range(0.2f, 0.34f);
        }
        FormantVoice.Render(b, 1.2f, new VoiceShape
        {
            Seconds = 0.5f, Pitch = _ => 110f, Loudness = x => Env.Hump(x, 1f, 0.5f) * 0.3f,
            Vowels = new[] { (0f, Vowel.U) }, Breath = 0.3f, Roughness = 0.8f, FormantScale = 1.3f, Seed = seed,
        });
        // Has to stay last: a layer or effect added afterwards could leave sound at the ends and
        // make the loop click.
        Fx.Fade(b, 0.02f, 0.05f);
        return b;
    }

    // ----- the villain and the civilian -----

    /// <summary>A deep, slow "ha, ha, ha ... haaa" in a big room.</summary>
    public static float[] VillainLaugh(int seed)
    {
        var b = Synth.Buffer(2.6f);
        float at = 0.02f;
        // Each syllable is 9 lower than the one before, from 165 to 120, and the step to the next
        // grows from 0.2 to 0.275 s, so the laugh slows as it sinks.
        for (int i = 0; i < 6; i++)
        {
            float pitch = 165f - 9f * i;
            Syllable(b, at, 0.16f, pitch, Vowel.A, seed + i, 0.92f, 0.25f);
            at += 0.2f + 0.015f * i;
        }
        // Starts at about 1.5 s, back up at 150, and the fall of 0.4 takes it to 90. It ends near
        // 2.14 s, which leaves the reverb some 0.46 s to ring out.
        Syllable(b, at + 0.05f, 0.6f, 150f, Vowel.A, seed + 9, 0.92f, 0.3f, fall: 0.4f);
        Fx.Drive(b, 1.5f);
        Fx.Reverb(b, 0.8f, 0.4f, 0.35f);
        return b;
    }

    /// <summary>"Help! ... Help me!": a frightened voice calling out.</summary>
    public static float[] CivilianHelp(int seed)
    {
        var b = Synth.Buffer(1.9f);
        var n = new Noise(seed);
        Help(b, ref n, 0.02f, 0.32f, 300f, seed);
        // The second call is longer and higher. Its seed skips ahead by 5 because Help uses both
        // the seed and the one after it.
        Help(b, ref n, 0.75f, 0.5f, 340f, seed + 5);
        Fx.Drive(b, 1.6f);
        Fx.Reverb(b, 0.5f, 0.5f, 0.2f);
        return b;
    }

    /// <summary>
    /// Mixes one cry into the caller's buffer and leaves drive and reverb to the caller, so both
    /// cries pass through them once. The voice starts 0.01 s before the breath ends, and the lip
    /// burst comes 0.01 s after the voice. At a pitch of 300 the voice is near 336 halfway and ends
    /// at 270. Passing n by reference lets the second burst continue the noise sequence instead of
    /// repeating the first.
    /// </summary>
    private static void Help(Span<float> b, ref Noise n, float at, float length, float pitch, int seed)
    {
        // "h": breath through the vowel's shape.
        FormantVoice.Render(b, at, new VoiceShape
        {
            Seconds = 0.06f, Voicing = 0f, Breath = 1f, Loudness = x => x * 0.3f,
            Vowels = new[] { (0f, Vowel.E) }, FormantScale = 1.15f, Seed = seed,
        });
        // "e-l": shouted, the pitch rising and falling.
        FormantVoice.Render(b, at + 0.05f, new VoiceShape
        {
            Seconds = length, Pitch = x => pitch * (1f + 0.18f * MathF.Sin(x * MathF.PI)) * (1f - 0.1f * x),
            Loudness = x => x < 0.1f ? x / 0.1f : x > 0.8f ? (1f - x) / 0.2f : 1f,
            Vowels = new[] { (0f, Vowel.E), (0.75f, Vowel.E), (1f, Vowel.U) },
            Breath = 0.12f, Roughness = 0.15f, Jitter = 0.02f, Vibrato = 0.015f, FormantScale = 1.15f, Seed = seed + 1,
        });
        // "p": the lips release.
        Layers.Noise(b, ref n, at + 0.06f + length, 0.03f, 0.3f, 0.0005f, 0.008f, highPass: 800f, lowPass: 4000f);
    }

    /// <summary>
    /// Mixes one laugh syllable: a short breath, then the voice from 0.04 s, overlapping the breath
    /// by 0.01 s so no gap opens between them. The syllable therefore runs 0.04 s longer than
    /// length. The fall is the share of the pitch lost by the end: 165 with the default 0.15 ends
    /// at about 140.
    /// </summary>
    private static void Syllable(Span<float> b, float at, float length, float pitch, Vowel vowel, int seed,
        float formantScale, float roughness, float fall = 0.15f)
    {
        FormantVoice.Render(b, at, new VoiceShape
        {
            Seconds = 0.05f, Voicing = 0f, Breath = 1f, Loudness = x => x * 0.35f,
            Vowels = new[] { (0f, vowel) }, FormantScale = formantScale, Seed = seed,
        });
        FormantVoice.Render(b, at + 0.04f, new VoiceShape
        {
            Seconds = length, Pitch = x => pitch * (1f - fall * x),
            Loudness = x => x < 0.1f ? x / 0.1f : MathF.Pow(1f - (x - 0.1f) / 0.9f, 1.4f),
            Vowels = new[] { (0f, vowel), (1f, Vowel.Uh) }, Breath = 0.15f, Roughness = roughness,
            FormantScale = formantScale, Brightness = 2800f, Seed = seed + 1,
        });
    }
}
