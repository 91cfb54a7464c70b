/*
 * Builds gunshots, reloads, handling noises and the melee swing as float buffers, each from a
 * seed. The five shots only fill in a Shot and pass it to Render, which layers noise, boom and
 * metal and then runs the effects over the mix. The other sounds are timed sequences built from
 * Click, Clack, Cloth and direct calls to Layers. The reloads go a step further and mix whole
 * finished sounds into a longer buffer with Fx.Add. Each sound that draws noise makes its own
 * Noise from its seed, so a nested sound does not disturb the draws of the one that contains it.
 */
namespace Korvane.Content.Sounds;

/// <summary>Shots, actions, reloads and handling noises of the guns, and the melee swing.</summary>
internal static class WeaponSounds
{
    /// <summary>The layers of one gunshot; every weapon sets them for its own character.</summary>
    private sealed record Shot
    {
        /// <summary>
        /// Lengths, taus and delays are in seconds. The values here are defaults that hold wherever
        /// a weapon's initialiser is silent: Pistol sets no BodyLowPass or Drive, so it gets 4000
        /// and 2. Changing a default therefore changes each gun that leaves it out.
        /// </summary>
        public float Length = 0.8f;
        /// <summary>
        /// CrackQ is the width of the band around CrackHz: a lower value lets more of the spectrum
        /// through, as in the shotgun's broad 0.55 against the sniper's 1.
        /// </summary>
        public float CrackHz = 2000f, CrackQ = 0.8f, CrackTau = 0.015f, CrackGain = 0.9f;
        public float BodyLowPass = 4000f, BodyTau = 0.05f, BodyGain = 0.8f;
        public float ThumpFrom = 150f, ThumpTo = 60f, ThumpTau = 0.06f, ThumpGain = 0.8f;
        public float TailLowPass = 1400f, TailTau = 0.3f, TailGain = 0.25f;
        public float Drive = 2f;
        public float EchoDelay = 0.12f, EchoFeedback = 0.25f, EchoWet = 0.25f;
        public float Room = 0.5f, RoomWet = 0.2f;
        /// <summary>Time and level of the action cycling after the shot (0: none).</summary>
        public float ActionAt, ActionGain;
    }

    /// <summary>
    /// One set of pitches shared by the action in Render, by Ready and by Clack, and through Clack
    /// by the bolt, the reloads and the pump. A change here is heard in all of them, and since the
    /// array is shared, nothing may write to its elements.
    /// </summary>
    private static readonly Mode[] GunMetal =
    {
        new(1850f, 0.02f, 0.5f), new(2940f, 0.015f, 0.4f), new(4410f, 0.01f, 0.3f), new(6120f, 0.008f, 0.2f),
    };

    /// <summary>
    /// The action cycles 35 ms after the shot, while the body of the report is still fading, so it
    /// colours the shot instead of sounding like a separate click.
    /// </summary>
    public static float[] Pistol(int seed) => Render(seed, new Shot
    {
        Length = 0.7f, CrackHz = 2300f, CrackQ = 0.9f, CrackTau = 0.014f,
        BodyTau = 0.045f, ThumpFrom = 160f, ThumpTo = 65f, ThumpTau = 0.055f, ThumpGain = 0.75f,
        TailTau = 0.22f, TailGain = 0.22f, EchoDelay = 0.11f, ActionAt = 0.035f, ActionGain = 0.12f,
    });

    public static float[] Rifle(int seed) => Render(seed, new Shot
    {
        Length = 1.0f, CrackHz = 1500f, CrackQ = 0.7f, CrackTau = 0.02f, CrackGain = 1f,
        BodyLowPass = 3500f, BodyTau = 0.08f, BodyGain = 0.9f, ThumpFrom = 125f, ThumpTo = 45f, ThumpTau = 0.09f, ThumpGain = 1f,
        TailTau = 0.4f, TailGain = 0.33f, Drive = 2.6f, EchoDelay = 0.16f, EchoFeedback = 0.3f, EchoWet = 0.3f,
        Room = 0.6f, RoomWet = 0.25f, ActionAt = 0.05f, ActionGain = 0.1f,
    });

    /// <summary>
    /// ActionAt and ActionGain stay at 0, so Render adds no cycling. The pump is a sound of its
    /// own, in ShellLast.
    /// </summary>
    public static float[] Shotgun(int seed) => Render(seed, new Shot
    {
        Length = 1.3f, CrackHz = 900f, CrackQ = 0.55f, CrackTau = 0.03f, CrackGain = 1f,
        BodyLowPass = 2500f, BodyTau = 0.12f, BodyGain = 1f, ThumpFrom = 95f, ThumpTo = 34f, ThumpTau = 0.14f, ThumpGain = 1.25f,
        TailLowPass = 1100f, TailTau = 0.55f, TailGain = 0.45f, Drive = 3f,
        EchoDelay = 0.2f, EchoFeedback = 0.35f, EchoWet = 0.35f, Room = 0.7f, RoomWet = 0.3f,
    });

    /// <summary>
    /// A very short, bright crack against the longest tail and echo of the five. The length has to
    /// leave room for the repeats: 2.2 s holds six delays of 0.36 s, the last at 2.16 s. No action
    /// is set here either.
    /// </summary>
    public static float[] Sniper(int seed) => Render(seed, new Shot
    {
        Length = 2.2f, CrackHz = 3300f, CrackQ = 1f, CrackTau = 0.008f, CrackGain = 1.25f,
        BodyLowPass = 3000f, BodyTau = 0.1f, BodyGain = 0.9f, ThumpFrom = 85f, ThumpTo = 30f, ThumpTau = 0.18f, ThumpGain = 1.2f,
        TailLowPass = 900f, TailTau = 0.9f, TailGain = 0.45f, Drive = 2.5f,
        EchoDelay = 0.36f, EchoFeedback = 0.45f, EchoWet = 0.42f, Room = 0.85f, RoomWet = 0.3f,
    });

    /// <summary>
    /// The shortest shot, with the earliest and loudest action of the guns that have one.
    /// </summary>
    public static float[] Smg(int seed) => Render(seed, new Shot
    {
        Length = 0.5f, CrackHz = 2900f, CrackQ = 1f, CrackTau = 0.01f, CrackGain = 0.8f,
        BodyLowPass = 5000f, BodyTau = 0.035f, BodyGain = 0.7f, ThumpFrom = 190f, ThumpTo = 85f, ThumpTau = 0.04f, ThumpGain = 0.6f,
        TailTau = 0.14f, TailGain = 0.18f, Drive = 1.8f, EchoDelay = 0.09f, EchoFeedback = 0.2f, EchoWet = 0.2f,
        Room = 0.4f, RoomWet = 0.15f, ActionAt = 0.028f, ActionGain = 0.2f,
    });

    private static float[] Render(int seed, Shot s)
    {
        // The buffer's length is the weapon's, but some layers below have fixed spans: the boom
        // asks for 0.6 s while the SMG has only 0.5 s. Render counts on the layers to stop at the
        // end of the buffer.
        var b = Synth.Buffer(s.Length);
        var n = new Noise(seed);
        // Muzzle blast transient, then the crack, the body of the report, the low boom and the outdoor tail.
        Layers.Noise(b, ref n, 0f, 0.012f, 1f, 0.0002f, 0.0018f, highPass: 3000f);
        Layers.Noise(b, ref n, 0f, 0.25f, s.CrackGain, 0.0003f, s.CrackTau, band: s.CrackHz, q: s.CrackQ);
        Layers.Noise(b, ref n, 0f, 0.5f, s.BodyGain, 0.0008f, s.BodyTau, NoiseColor.Pink, highPass: 180f, lowPass: s.BodyLowPass);
        Layers.Thump(b, 0f, 0.6f, s.ThumpGain, s.ThumpFrom, s.ThumpTo, 0.015f, s.ThumpTau, 0.001f);
        Layers.Noise(b, ref n, 0.004f, s.Length, s.TailGain, 0.012f, s.TailTau, NoiseColor.Brown, lowPass: s.TailLowPass);
        // Comes after the other noise layers, so turning the action on or off for a weapon leaves
        // their draws unchanged. With a gain of 0 the whole block is skipped and ActionAt has no
        // effect.
        if (s.ActionGain > 0f)
        {
            Layers.Modes(b, s.ActionAt, s.ActionGain, GunMetal, 0.1f);
            Layers.Noise(b, ref n, s.ActionAt, 0.02f, s.ActionGain, 0.0002f, 0.002f, highPass: 2500f);
        }
        // The order matters from here on. Drive works on the sum of the layers, so raising one
        // layer's gain also changes how the others are shaped. Echo and reverb then repeat the
        // driven shot; put before Drive, their tails would be driven too. RemoveDc is last so that
        // it acts on what all the earlier steps leave.
        Fx.Drive(b, s.Drive);
        Fx.Echo(b, s.EchoDelay, s.EchoFeedback, s.EchoWet, 0.5f);
        Fx.Reverb(b, s.Room, 0.5f, s.RoomWet);
        Fx.RemoveDc(b);
        return b;
    }

    /// <summary>The hammer falling on nothing: a sharp tick and the trigger's softer return.</summary>
    public static float[] EmptyClick(int seed)
    {
        var b = Synth.Buffer(0.14f);
        var n = new Noise(seed);
        // The second click is lower as well as quieter, which sets the trigger's return apart from
        // the hammer.
        Click(b, ref n, 0.002f, 1f, 3200f);
        Click(b, ref n, 0.045f, 0.35f, 2600f);
        return b;
    }

    public static float[] MagazineOut(int seed)
    {
        var b = Synth.Buffer(0.3f);
        var n = new Noise(seed);
        Click(b, ref n, 0.005f, 0.6f, 2400f);                                     // release catch
        Layers.Noise(b, ref n, 0.02f, 0.12f, 0.25f, 0.05f, 0.04f, band: 2600f, q: 1.8f); // slide out
        // Starts 10 ms before the slide ends at 0.14 s, so the magazine comes free without a gap.
        Layers.Thump(b, 0.13f, 0.08f, 0.15f, 320f, 200f, 0.01f, 0.015f);
        return b;
    }

    public static float[] MagazineIn(int seed)
    {
        var b = Synth.Buffer(0.35f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.08f, 0.18f, 0.04f, 0.03f, band: 2200f, q: 1.8f);   // slide in
        // The thump, the noise and the modes all start at 0.075 s and make up one impact, so they
        // must be moved together. The slide runs to 0.08 s and so leads right into it.
        Layers.Thump(b, 0.075f, 0.12f, 0.6f, 240f, 140f, 0.01f, 0.02f);             // seat
        Layers.Noise(b, ref n, 0.075f, 0.03f, 0.7f, 0.0002f, 0.005f, highPass: 1500f);
        Layers.Modes(b, 0.075f, 0.5f, new Mode[] { new(1400f, 0.03f, 0.6f), new(2300f, 0.025f, 0.5f), new(3700f, 0.015f, 0.3f) });
        Click(b, ref n, 0.1f, 0.6f, 3000f);                                        // latch
        return b;
    }

    public static float[] Bolt(int seed)
    {
        var b = Synth.Buffer(0.55f);
        var n = new Noise(seed);
        Click(b, ref n, 0.005f, 0.5f, 2200f);
        Layers.Whoosh(b, ref n, 0.01f, 0.13f, 0.3f, 1500f, 3200f, 2800f, 0.8f, 2.5f);  // drawn back
        // Placed where the whoosh ends (0.01 + 0.13 s), so the bolt is heard to hit its stop. The
        // pause before 0.27 s is the bolt held back.
        Click(b, ref n, 0.14f, 0.7f, 2000f);                                           // stop
        Clack(b, ref n, 0.27f, 1f);                                                    // slams home
        return b;
    }

    /// <summary>A magazine swap on a rifle, ending on the bolt: timed for a reload of about 1.75 s.</summary>
    public static float[] RifleReload(int seed)
    {
        var b = Synth.Buffer(1.75f);
        // The parts follow each other closely: magazine out from 0.12 to 0.42 s, cloth to 0.74 s,
        // magazine in from 0.78 to 1.13 s, and the bolt from 1.12 to 1.67 s, with its slam at 1.39
        // s. Lengthening a part means moving the later ones. Offsets are in frames, and the
        // differing seeds give each part its own noise.
        Fx.Add(b, MagazineOut(seed), Synth.Frames(0.12f));
        Fx.Add(b, Cloth(seed + 1, 0.3f, 0.35f), Synth.Frames(0.42f));
        Fx.Add(b, MagazineIn(seed + 2), Synth.Frames(0.78f));
        Fx.Add(b, Bolt(seed + 3), Synth.Frames(1.12f), 0.9f);
        return b;
    }

    public static float[] PistolReload(int seed)
    {
        var b = Synth.Buffer(1.25f);
        var n = new Noise(seed);
        Fx.Add(b, MagazineOut(seed), Synth.Frames(0.08f), 0.8f);
        // The magazine seats at 0.625 s (0.55 + 0.075), and this part ends at 0.9 s, just as the
        // slide goes forward.
        Fx.Add(b, MagazineIn(seed + 2), Synth.Frames(0.55f), 0.9f);
        Clack(b, ref n, 0.9f, 0.8f); // slide release
        return b;
    }

    /// <summary>One shell pushed into a tube magazine.</summary>
    public static float[] ShellInsert(int seed)
    {
        var b = Synth.Buffer(0.3f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.06f, 0.2f, 0.02f, 0.02f, band: 3000f, q: 2f);
        // The thump and the modes share the moment the shell hits home, 10 ms before the push
        // ends; the click 20 ms later is the catch.
        Layers.Thump(b, 0.05f, 0.08f, 0.4f, 420f, 260f, 0.01f, 0.015f);
        Layers.Modes(b, 0.05f, 0.35f, new Mode[] { new(2600f, 0.02f, 0.6f), new(4100f, 0.012f, 0.4f), new(1700f, 0.03f, 0.3f) });
        Click(b, ref n, 0.07f, 0.4f, 3400f);
        return b;
    }

    /// <summary>The last shell, then the pump racked back and forward.</summary>
    public static float[] ShellLast(int seed)
    {
        var b = Synth.Buffer(0.85f);
        var n = new Noise(seed);
        // The shell fills the first 0.3 s and the pump starts right after it. Each clack below
        // begins 10 ms before its whoosh ends: 0.37 against 0.38 s going back, and 0.53 against
        // 0.54 s going forward.
        Fx.Add(b, ShellInsert(seed), 0);
        Layers.Whoosh(b, ref n, 0.3f, 0.08f, 0.35f, 900f, 2200f, 1500f, 0.6f, 1.5f);
        Clack(b, ref n, 0.37f, 0.8f);
        Layers.Whoosh(b, ref n, 0.47f, 0.07f, 0.3f, 1500f, 2400f, 900f, 0.5f, 1.5f);
        Clack(b, ref n, 0.53f, 1f);
        return b;
    }

    /// <summary>The gun comes up: cloth, a grip settling and a small catch.</summary>
    public static float[] Ready(int seed)
    {
        var b = Synth.Buffer(0.4f);
        var n = new Noise(seed);
        Fx.Add(b, Cloth(seed, 0.22f, 0.35f), 0);
        Click(b, ref n, 0.2f, 0.45f, 2800f);
        // Starts 5 ms after the click, so the two are heard as one catch with a short metallic
        // ring.
        Layers.Modes(b, 0.205f, 0.15f, GunMetal, 0.1f);
        return b;
    }

    public static float[] Switch(int seed)
    {
        var b = Synth.Buffer(0.45f);
        var n = new Noise(seed);
        Fx.Add(b, Cloth(seed, 0.28f, 0.4f), 0);
        Click(b, ref n, 0.12f, 0.3f, 2300f);
        // Falls just before the cloth stops moving at 0.28 s, so the higher, louder click closes
        // the switch.
        Click(b, ref n, 0.27f, 0.45f, 3000f);
        return b;
    }

    public static float[] AimIn(int seed)
    {
        var b = Synth.Buffer(0.28f);
        var n = new Noise(seed);
        // Movement first, then a click at 0.15 s as it settles; AimOut turns this round, with the
        // click first and the movement after it.
        Layers.Whoosh(b, ref n, 0f, 0.16f, 0.5f, 500f, 1800f, 1300f, 0.7f, 1f);
        Click(b, ref n, 0.15f, 0.25f, 2500f);
        return b;
    }

    public static float[] AimOut(int seed)
    {
        var b = Synth.Buffer(0.25f);
        var n = new Noise(seed);
        Click(b, ref n, 0.005f, 0.18f, 2200f);
        Layers.Whoosh(b, ref n, 0.01f, 0.18f, 0.45f, 1500f, 1300f, 450f, 0.25f, 1f);
        return b;
    }

    public static float[] MeleeSwing(int seed)
    {
        var b = Synth.Buffer(0.38f);
        var n = new Noise(seed);
        Layers.Whoosh(b, ref n, 0f, 0.32f, 1f, 280f, 1500f, 450f, 0.55f, 1.1f);
        // Lies inside the main whoosh, from 0.03 to 0.29 s of its 0.32 s, so the whistle neither
        // leads the swing nor outlasts it.
        Layers.Whoosh(b, ref n, 0.03f, 0.26f, 0.35f, 900f, 3200f, 1200f, 0.55f, 4f); // the edge whistles
        return b;
    }

    /// <summary>A spent case bouncing on the ground: bright brass pings getting smaller.</summary>
    public static float[] ShellCasing(int seed)
    {
        var b = Synth.Buffer(0.55f);
        var n = new Noise(seed);
        // Drawn once, outside the loop, so all the bounces ring at the pitch of the same case.
        float baseHz = n.Range(3400f, 4300f);
        float at = 0f, level = 0.8f;
        for (int bounce = 0; bounce < 4; bounce++)
        {
            Layers.Modes(b, at, level, new Mode[]
            {
                new(baseHz, 0.05f, 0.6f), new(baseHz * 1.63f, 0.035f, 0.5f),
                new(baseHz * 2.41f, 0.02f, 0.3f), new(baseHz * 0.71f, 0.06f, 0.4f),
            }, 0.4f);
            Layers.Noise(b, ref n, at, 0.01f, level * 0.4f, 0.0002f, 0.0015f, highPass: 4000f);
            // The gaps shrink by the factors 1, 0.8 and 0.6. With draws of 0.095 s the bounces
            // fall at 0, 0.095, 0.171 and 0.228 s, and at the latest the fourth comes at 0.288 s.
            // The factor reaches 0 at bounce 5 and then turns negative, so a longer loop needs
            // another formula.
            at += n.Range(0.07f, 0.12f) * (1f - bounce * 0.2f);
            // Gives levels of 0.8, 0.44, 0.242 and about 0.133.
            level *= 0.55f;
        }
        return b;
    }

    // ----- parts -----

    /// <summary>A small mechanical tick: a burst of bright noise and the ring of a little metal part.</summary>
    public static void Click(Span<float> b, ref Noise n, float at, float gain, float hz)
    {
        Layers.Noise(b, ref n, at, 0.008f, gain, 0.0001f, 0.0012f, highPass: 2500f);
        // The ring has half the burst's gain, and its upper modes are fixed ratios of hz: 3200
        // gives 3200, 5088 and 7456 Hz. Callers tell one part from another by hz alone.
        Layers.Modes(b, at, gain * 0.5f, new Mode[] { new(hz, 0.012f, 0.6f), new(hz * 1.59f, 0.007f, 0.4f), new(hz * 2.33f, 0.004f, 0.3f) }, 0.08f);
    }

    /// <summary>A heavy slide or bolt slamming forward.</summary>
    public static void Clack(Span<float> b, ref Noise n, float at, float gain)
    {
        // Takes no pitch, unlike Click, because its ring is GunMetal. The three layers share one
        // start and scale with gain, so callers need only place it and set its level.
        Layers.Noise(b, ref n, at, 0.03f, gain, 0.0001f, 0.004f, highPass: 1200f);
        Layers.Thump(b, at, 0.06f, gain * 0.5f, 300f, 180f, 0.008f, 0.015f);
        Layers.Modes(b, at, gain * 0.6f, GunMetal, 0.15f);
    }

    /// <summary>Clothing and straps moving.</summary>
    public static float[] Cloth(int seed, float length, float gain)
    {
        // The extra 20 ms let the whoosh end before the buffer does. They also cover the grains,
        // whose span runs from 0.02 s to 0.02 + 0.8 × length: for 0.3 s that is 0.26 s in a buffer
        // of 0.32 s. Callers that place the result must count on length + 0.02.
        var b = Synth.Buffer(length + 0.02f);
        var n = new Noise(seed);
        Layers.Whoosh(b, ref n, 0f, length, gain, 700f, 1400f, 900f, 0.4f, 0.8f);
        Layers.Grains(b, ref n, 0.02f, length * 0.8f, 6, gain * 0.3f, 0.006f, 1500f, 4000f, 1.5f);
        return b;
    }
}
