/*
 * Synthesises each interface sound from code into a new mono buffer that the caller receives. A
 * method allocates the full length first, then mixes short layers into it at their start times; a
 * layer that needs its own filter is built in a separate buffer and added afterwards. Drive and
 * reverb come last and work in place, so the buffer must already be long enough for the tail.
 * Where noise is used, the seed starts its generator.
 */
namespace Korvane.Content.Sounds;

/// <summary>Menu and HUD sounds: ticks, clicks, counters, banners, mission stingers.</summary>
internal static class InterfaceSounds
{
    public static float[] Tick(int seed)
    {
        var b = Synth.Buffer(0.05f);
        // The second mode lies exactly an octave above the first, at 0.3 of its level.
        Layers.Modes(b, 0f, 1f, new Mode[] { new(2600f, 0.008f, 1f), new(5200f, 0.004f, 0.3f) }, 0.05f);
        return b;
    }

    public static float[] Click(int seed)
    {
        var b = Synth.Buffer(0.09f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.006f, 0.6f, 0.0001f, 0.0015f, highPass: 1500f);
        Layers.Tone(b, 0f, 0.035f, 0.5f, 1250f, 900f, 0.001f, 0.025f);
        Layers.Modes(b, 0f, 0.3f, new Mode[] { new(1800f, 0.01f, 1f) }, 0.05f);
        return b;
    }

    /// <summary>The counting tick of the result screen: short and high so a fast run of them stays clear.</summary>
    public static float[] Count(int seed)
    {
        var b = Synth.Buffer(0.035f);
        Layers.Modes(b, 0f, 1f, new Mode[] { new(3100f, 0.005f, 1f), new(1550f, 0.006f, 0.5f) }, 0.035f);
        return b;
    }

    /// <summary>A banner sliding in.</summary>
    public static float[] Swipe(int seed)
    {
        var b = Synth.Buffer(0.3f);
        var n = new Noise(seed);
        Layers.Whoosh(b, ref n, 0f, 0.27f, 1f, 400f, 2500f, 1200f, 0.4f, 1.4f);
        return b;
    }

    /// <summary>One key of the briefing typewriter.</summary>
    public static float[] Typing(int seed)
    {
        var b = Synth.Buffer(0.1f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.006f, 0.7f, 0.0001f, 0.002f, highPass: 2000f);
        // The layers start 2 ms apart, at 0, 2 and 4 ms: noise first, then the two modes, then the
        // low thump.
        Layers.Modes(b, 0.002f, 0.5f, new Mode[] { new(1200f, 0.015f, 1f), new(2100f, 0.01f, 0.6f) }, 0.08f);
        Layers.Thump(b, 0.004f, 0.04f, 0.3f, 220f, 150f, 0.005f, 0.01f);
        return b;
    }

    /// <summary>The hit marker: a short dry tick.</summary>
    public static float[] HitMarker(int seed)
    {
        var b = Synth.Buffer(0.06f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.005f, 0.5f, 0.0001f, 0.001f, highPass: 3000f);
        Layers.Tone(b, 0f, 0.03f, 0.5f, 1800f, 1700f, 0.001f, 0.02f, Wave.Triangle);
        return b;
    }

    /// <summary>The head-shot banner: a crunch and a ringing bell.</summary>
    public static float[] HeadShot(int seed)
    {
        var b = Synth.Buffer(0.9f);
        var n = new Noise(seed);
        Layers.Grains(b, ref n, 0f, 0.05f, 10, 0.4f, 0.004f, 800f, 3000f, 2f);
        // All four modes are multiples of 784 Hz (1, 2, 3 and 5 times), so they fuse into one
        // pitched note.
        Layers.Modes(b, 0.01f, 0.6f, new Mode[] { new(1568f, 0.3f, 1f), new(2352f, 0.2f, 0.5f), new(3920f, 0.12f, 0.3f), new(784f, 0.25f, 0.4f) }, 0.85f);
        return b;
    }

    /// <summary>Bullet time begins: the world's sound dives down.</summary>
    public static float[] BulletTimeEnter(int seed)
    {
        var b = Synth.Buffer(1.3f);
        var n = new Noise(seed);
        Layers.Whoosh(b, ref n, 0f, 0.9f, 0.7f, 2500f, 1200f, 150f, 0.2f, 1f);
        // The saw gets its own buffer so that the low-pass dulls it without touching the whoosh
        // already in b.
        var tone = Synth.Buffer(0.9f);
        Layers.Tone(tone, 0f, 0.9f, 0.4f, 900f, 110f, 0.01f, 0.3f, Wave.Saw);
        Fx.LowPass(tone, 1500f);
        Fx.Add(b, tone, 0);
        Layers.Thump(b, 0.65f, 0.4f, 0.8f, 70f, 40f, 0.03f, 0.12f); // a heartbeat
        // Runs after every layer is in, so all share one room; it adds no length, and whatever
        // still rings at 1.3 s is cut.
        Fx.Reverb(b, 0.7f, 0.5f, 0.3f);
        return b;
    }

    public static float[] BulletTimeExit(int seed)
    {
        var b = Synth.Buffer(1f);
        var n = new Noise(seed);
        // Takes the three frequencies of the entry whoosh in reverse order, and the saw below
        // likewise climbs from 110 to 900 Hz, so leaving mirrors entering.
        Layers.Whoosh(b, ref n, 0f, 0.7f, 0.7f, 150f, 1200f, 2500f, 0.7f, 1f);
        var tone = Synth.Buffer(0.7f);
        Layers.Tone(tone, 0f, 0.7f, 0.35f, 110f, 900f, 0.2f, 0.05f, Wave.Saw);
        Fx.LowPass(tone, 1800f);
        Fx.Add(b, tone, 0);
        Fx.Reverb(b, 0.6f, 0.5f, 0.25f);
        return b;
    }

    /// <summary>A wave of enemies begins: a low horn swelling over a drum hit.</summary>
    public static float[] WaveStart(int seed)
    {
        var b = Synth.Buffer(2.3f);
        var horn = Synth.Buffer(1.9f);
        // Different start phases keep the three saws from jumping together on the first cycle.
        var o1 = new Osc(0);
        var o2 = new Osc(0.3);
        var o3 = new Osc(0.6);
        for (int i = 0; i < horn.Length; i++)
        {
            float t = Synth.At(i);
            float e = Env.Adsr(t, 0.5f, 0.3f, 0.8f, 0.5f, 1.3f);
            // 55 and 55.4 Hz drift against each other once every 2.5 s, which thickens the note;
            // 82.4 Hz is close to a fifth above (1.5 x 55 = 82.5).
            horn[i] = (o1.Saw(55f) + o2.Saw(55.4f) * 0.8f + o3.Saw(82.4f) * 0.6f) * e;
        }
        Fx.LowPass(horn, 700f, 0.9f);
        Fx.Add(b, horn, 0, 0.5f);
        Layers.Thump(b, 0f, 0.8f, 1f, 75f, 38f, 0.04f, 0.25f);
        // Horn and drum are saturated together, before the reverb, so the tail itself is not
        // driven. Full scale stays at 1 while quieter parts rise: 0.5 becomes about 0.69.
        Fx.Drive(b, 1.5f);
        Fx.Reverb(b, 0.85f, 0.5f, 0.35f);
        return b;
    }

    /// <summary>A wave cleared: a bright major chord rung out.</summary>
    public static float[] WaveEnd(int seed)
    {
        var b = Synth.Buffer(1.8f);
        // MIDI note numbers for C, E, G and the C an octave higher.
        float[] notes = { 60f, 64f, 67f, 72f };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Midi(notes[i]);
            // Each note enters 60 ms after the one before, the last at 0.18 s, and its overtones
            // at 2f and 3f are weaker than the fundamental.
            Layers.Modes(b, i * 0.06f, 0.5f, new Mode[] { new(f, 0.5f, 1f), new(f * 2f, 0.3f, 0.4f), new(f * 3f, 0.15f, 0.2f) }, 1.7f);
        }
        Fx.Reverb(b, 0.7f, 0.4f, 0.3f);
        return b;
    }
}
