namespace Korvane.Content.Sounds;

/// <summary>
/// The two music loops. Notes are written into a circular stereo buffer of exactly the loop's
/// length, so a tail that runs past the end comes back in at the start and the loop repeats
/// without a seam; the reverb is run over the loop twice for the same reason.
/// </summary>
internal static class MusicLoops
{
    /// <summary>Menu: slow and brooding, A minor, a plucked arpeggio over a dark pad.</summary>
    public static float[] Menu(int seed)
    {
        const float bpm = 100f;
        const int bars = 8;
        var song = new Song(bpm, bars, seed);
        int[][] chords =
        {
            new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 },
            new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 50, 53, 57 }, new[] { 52, 56, 59 },
        };
        int[] arpOrder = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar];
            song.Add(song.Pad(chord, 4f), bar * 4f, pan: 0f, gain: 0.16f, send: 0.5f);
            song.Add(song.Bass(chord[0] - 12, 1.8f), bar * 4f, 0f, 0.5f, 0.1f);
            song.Add(song.Bass(chord[0] - 12, 1f), bar * 4f + 2.5f, 0f, 0.35f, 0.1f);
            for (int step = 0; step < 8; step++)
            {
                int note = chord[arpOrder[step]] + 12;
                float accent = step % 4 == 0 ? 1f : 0.7f;
                song.Add(song.Pluck(note, 1.2f), bar * 4f + step * 0.5f, pan: step % 2 == 0 ? -0.35f : 0.35f, gain: 0.28f * accent, send: 0.45f);
            }
            song.Add(song.Kick(), bar * 4f, 0f, 0.45f, 0.05f);
            song.Add(song.Kick(), bar * 4f + 2f, 0f, 0.3f, 0.05f);
            for (int beat = 0; beat < 4; beat++)
                song.Add(song.Hat(open: false), bar * 4f + beat + 0.5f, 0.25f, 0.06f, 0.2f);
        }
        return song.Finish(reverbRoom: 0.8f, reverbWet: 0.35f);
    }

    /// <summary>Mission: driving and tense, D minor, a sixteenth-note bass under drums and brass stabs.</summary>
    public static float[] Mission(int seed)
    {
        const float bpm = 130f;
        const int bars = 8;
        var song = new Song(bpm, bars, seed);
        int[] roots = { 38, 38, 34, 36, 38, 38, 34, 33 };      // D D Bb C D D Bb A
        int[][] stabs =
        {
            new[] { 62, 65, 69 }, new[] { 62, 65, 69 }, new[] { 58, 62, 65 }, new[] { 60, 64, 67 },
            new[] { 62, 65, 69 }, new[] { 62, 65, 69 }, new[] { 58, 62, 65 }, new[] { 57, 61, 64 },
        };
        int[] bassLine = { 0, 0, 12, 0, 0, 10, 0, 7, 0, 0, 12, 0, 3, 0, 10, 7 };
        for (int bar = 0; bar < bars; bar++)
        {
            float b0 = bar * 4f;
            for (int s = 0; s < 16; s++)
                song.Add(song.Bass(roots[bar] + bassLine[s], 0.2f, bright: true), b0 + s * 0.25f, 0f, s % 4 == 0 ? 0.5f : 0.38f, 0.05f);
            // Drums: kick on 1, the "and" of 2, 3; snare on 2 and 4; eighth hats, the last one open.
            foreach (float k in new[] { 0f, 1.5f, 2f, 3.75f }) song.Add(song.Kick(), b0 + k, 0f, 0.7f, 0.05f);
            song.Add(song.Snare(), b0 + 1f, 0.05f, 0.45f, 0.3f);
            song.Add(song.Snare(), b0 + 3f, 0.05f, 0.45f, 0.3f);
            for (int e = 0; e < 8; e++)
                song.Add(song.Hat(open: e == 7), b0 + e * 0.5f, 0.3f, e % 2 == 0 ? 0.1f : 0.07f, 0.1f);
            foreach (int note in stabs[bar])
            {
                song.Add(song.Stab(note, 0.35f), b0, (note % 3 - 1) * 0.4f, 0.14f, 0.35f);
                if (bar % 2 == 1) song.Add(song.Stab(note, 0.2f), b0 + 2.5f, (note % 3 - 1) * 0.4f, 0.1f, 0.35f);
            }
            song.Add(song.Pad(new[] { roots[bar] + 24, roots[bar] + 31 }, 4f), b0, 0f, 0.07f, 0.5f);
        }
        return song.Finish(reverbRoom: 0.6f, reverbWet: 0.22f);
    }

    /// <summary>A loop being written: circular left, right and reverb-send buffers, and the instruments.</summary>
    private sealed class Song
    {
        private readonly float beatSeconds;
        private readonly float[] left, right, send;
        private readonly Dictionary<string, float[]> notes = new();
        private readonly int seed;
        private Noise noise;

        public Song(float bpm, int bars, int seed)
        {
            beatSeconds = 60f / bpm;
            int frames = Synth.Frames(bars * 4 * beatSeconds);
            left = new float[frames];
            right = new float[frames];
            send = new float[frames];
            this.seed = seed;
            noise = new Noise(seed);
        }

        /// <summary>Adds a note at a beat, wrapping past the end of the loop; a touch of timing and level humanises it.</summary>
        public void Add(float[] note, float beat, float pan, float gain, float send)
        {
            int n = left.Length;
            int start = Synth.Frames(beat * beatSeconds) + (int)(noise.White() * 40f);
            gain *= 1f + 0.06f * noise.White();
            Synth.Balance(pan, out float gl, out float gr);
            int k = (start % n + n) % n;
            ReadOnlySpan<float> rest = note;
            while (rest.Length > 0)
            {
                int run = Math.Min(rest.Length, n - k);
                AddRun(rest[..run], left.AsSpan(k, run), right.AsSpan(k, run), this.send.AsSpan(k, run), gain * gl, gain * gr, gain * send);
                rest = rest[run..];
                k = 0;
            }
        }

        private static void AddRun(ReadOnlySpan<float> note, Span<float> l, Span<float> r, Span<float> s, float gl, float gr, float gs)
        {
            for (int i = 0; i < note.Length; i++)
            {
                float x = note[i];
                l[i] += x * gl;
                r[i] += x * gr;
                s[i] += x * gs;
            }
        }

        public float[] Finish(float reverbRoom, float reverbWet)
        {
            var room = new Reverb(reverbRoom, 0.45f, 0);
            int n = left.Length;
            // First fill the reverb with the end of the loop (its tail has died away after a few
            // seconds), so the kept pass starts with the ring of the loop's own end.
            for (int i = Math.Max(0, n - Synth.Frames(4f)); i < n; i++) room.ProcessStereo(send[i], out _, out _);
            var stereo = new float[n * 2];
            for (int i = 0; i < n; i++)
            {
                room.ProcessStereo(send[i], out float rl, out float rr);
                stereo[2 * i] = left[i] + rl * reverbWet;
                stereo[2 * i + 1] = right[i] + rr * reverbWet;
            }
            // A gentle glue on the bus.
            Fx.Drive(stereo, 1.2f);
            return Fx.StartAtQuietPoint(stereo, 0.06f, 0.004f, channels: 2);
        }

        private float[] Cached(string key, Func<float[]> make)
        {
            if (!notes.TryGetValue(key, out var note)) notes[key] = note = make();
            return note;
        }

        /// <summary>A plucked string (Karplus-Strong).</summary>
        public float[] Pluck(int midi, float seconds) => Cached($"pluck{midi}", () =>
        {
            var b = Synth.Buffer(seconds);
            int period = Math.Max(2, (int)MathF.Round(Synth.Rate / Synth.Midi(midi)));
            var line = new float[period];
            var n = new Noise(seed + midi);
            var lp = OnePole.LowPass(3500f);
            for (int i = 0; i < period; i++) line[i] = lp.Process(n.White());
            int p = 0;
            for (int i = 0; i < b.Length; i++)
            {
                int q = p + 1 == period ? 0 : p + 1;
                float y = line[p];
                line[p] = 0.4985f * (y + line[q]);
                b[i] = y;
                p = q;
            }
            Fx.Fade(b, 0.001f, 0.2f);
            return b;
        });

        /// <summary>A soft pad chord: two detuned saws per note through a low-pass that breathes slowly.</summary>
        public float[] Pad(int[] chord, float beats) => Cached($"pad{string.Join(',', chord)}:{beats}", () =>
        {
            float gate = beats * beatSeconds, release = 0.9f;
            var b = Synth.Buffer(gate + release);
            var oscs = new Osc[chord.Length * 2];
            var hz = new float[oscs.Length];
            for (int k = 0; k < chord.Length; k++)
            {
                float f = Synth.Midi(chord[k]);
                oscs[2 * k] = new Osc(0.13 * k);
                oscs[2 * k + 1] = new Osc(0.5 + 0.13 * k);
                hz[2 * k] = f * 1.004f;
                hz[2 * k + 1] = f * 0.996f;
            }
            var lfo = new Osc(0);
            var lp = Biquad.LowPass(900f, 0.9f);
            var env = new Adsr(0.6f, 0.5f, 0.8f, release, gate);
            for (int i = 0; i < b.Length; i++)
            {
                if ((i & 31) == 0) lp.SetLowPass(900f + 400f * lfo.Sine(0.25 * 32), 0.9f);
                float x = 0f;
                for (int k = 0; k < oscs.Length; k++) x += oscs[k].Saw(hz[k]);
                b[i] = lp.Process(x) * env.Next();
            }
            return b;
        });

        /// <summary>Bass: a saw with a sine an octave below, filtered, with a plucky filter envelope when bright.</summary>
        public float[] Bass(int midi, float seconds, bool bright = false) => Cached($"bass{midi}:{seconds}:{bright}", () =>
        {
            var b = Synth.Buffer(seconds + 0.05f);
            float f = Synth.Midi(midi);
            var saw = new Osc(0);
            var sub = new Osc(0);
            var lp = Biquad.LowPass(420f, 1.1f);
            var env = new Adsr(0.004f, 0.1f, 0.7f, 0.05f, seconds);
            for (int i = 0; i < b.Length; i++)
            {
                if (bright && (i & 15) == 0) lp.SetLowPass(250f + 1400f * MathF.Exp(-Synth.At(i) / 0.06f), 1.1f);
                b[i] = (lp.Process(saw.Saw(f)) + 0.6f * sub.Sine(f * 0.5f)) * env.Next();
            }
            return b;
        });

        /// <summary>A brass-like stab: bright saws, the filter closing fast.</summary>
        public float[] Stab(int midi, float seconds) => Cached($"stab{midi}:{seconds}", () =>
        {
            var b = Synth.Buffer(seconds + 0.2f);
            float f = Synth.Midi(midi);
            var o1 = new Osc(0);
            var o2 = new Osc(0.5);
            var lp = Biquad.LowPass(3000f, 0.8f);
            var env = new Adsr(0.01f, 0.15f, 0.6f, 0.15f, seconds);
            for (int i = 0; i < b.Length; i++)
            {
                if ((i & 15) == 0) lp.SetLowPass(500f + 3000f * MathF.Exp(-Synth.At(i) / 0.12f), 0.8f);
                b[i] = lp.Process(o1.Saw(f) + o2.Saw(f * 1.006f)) * env.Next();
            }
            return b;
        });

        public float[] Kick() => Cached("kick", () =>
        {
            var b = Synth.Buffer(0.45f);
            var n = new Noise(seed);
            Layers.Thump(b, 0f, 0.45f, 1f, 160f, 45f, 0.035f, 0.16f, 0.001f);
            Layers.Noise(b, ref n, 0f, 0.006f, 0.3f, 0.0001f, 0.0015f, highPass: 2000f);
            return b;
        });

        public float[] Snare() => Cached("snare", () =>
        {
            var b = Synth.Buffer(0.3f);
            var n = new Noise(seed + 1);
            Layers.Noise(b, ref n, 0f, 0.3f, 0.8f, 0.001f, 0.07f, highPass: 1200f, lowPass: 9000f);
            Layers.Thump(b, 0f, 0.12f, 0.5f, 240f, 185f, 0.01f, 0.05f, 0.001f);
            return b;
        });

        public float[] Hat(bool open) => Cached(open ? "hat-open" : "hat", () =>
        {
            var b = Synth.Buffer(open ? 0.3f : 0.06f);
            var n = new Noise(seed + 2);
            Layers.Noise(b, ref n, 0f, open ? 0.3f : 0.06f, 0.7f, 0.0005f, open ? 0.09f : 0.015f, highPass: 7000f);
            return b;
        });
    }
}
