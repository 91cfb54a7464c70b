/*
 * Synthesises the sounds of the game world in code, one method per sound, each returning a new
 * array of samples. A method asks Synth for a buffer of a given length in seconds, mixes layers
 * into it at their start times, and then runs Fx over the mixed result where the sound needs it.
 * Random layers draw from one Noise made from the seed and passed by reference, so each carries on
 * where the last one stopped, and adding or moving one changes the grain of those after it. The
 * long loops are rendered with a surplus that is crossfaded away before they are returned. The
 * methods share no state and can be called in any order.
 */
namespace Korvane.Content.Sounds;

/// <summary>Explosions, mines, the bomb, water, vehicles and pickups.</summary>
internal static class WorldSounds
{
    /// <summary>
    /// Six layers overlap from the first moment: short bright ones give the crack, longer and
    /// darker ones the body and tail. The rumble lasts 3.1 s, so it ends just inside the 3.2 s
    /// buffer.
    /// </summary>
    public static float[] Explosion(int seed)
    {
        var b = Synth.Buffer(3.2f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.03f, 1f, 0.0002f, 0.008f, highPass: 1000f);                          // the crack
        Layers.Noise(b, ref n, 0f, 0.8f, 1f, 0.001f, 0.15f, lowPass: 3000f);                              // blast
        Layers.Thump(b, 0f, 1.6f, 1.4f, 72f, 28f, 0.1f, 0.5f, 0.003f);                                  // boom
        Layers.Noise(b, ref n, 0f, 3.1f, 0.8f, 0.02f, 0.9f, NoiseColor.Brown, lowPass: 400f);             // rumble
        Layers.Grains(b, ref n, 0.2f, 2.2f, 60, 0.2f, 0.006f, 800f, 5000f);                              // debris
        Layers.Grains(b, ref n, 0.02f, 0.8f, 40, 0.15f, 0.002f, 2000f, 6000f);                           // crackle
        Fx.Drive(b, 3f);
        // Echo and reverb follow the drive, so they repeat the driven blast without being
        // distorted themselves. The low pass comes after both and darkens their tails too.
        Fx.Echo(b, 0.3f, 0.35f, 0.3f, 0.6f);
        Fx.Reverb(b, 0.9f, 0.5f, 0.35f);
        Fx.LowPass(b, 7000f);
        // Taken out near the end because distorting an uneven wave can shift its centre away from
        // zero.
        Fx.RemoveDc(b);
        return b;
    }

    /// <summary>The warning beep of a mine stepped on.</summary>
    public static float[] MineBeep(int seed)
    {
        var b = Synth.Buffer(0.32f);
        Layers.Tone(b, 0f, 0.07f, 0.6f, 2100f, 2100f, 0.002f, 0.01f, Wave.Triangle);
        Layers.Tone(b, 0.12f, 0.07f, 0.6f, 2100f, 2100f, 0.002f, 0.01f, Wave.Triangle);
        // The same two beeps an octave up at a quarter of the level, 0.15 against 0.6, which adds
        // an edge. The starts must match the pair above, or the overtone is heard as a beep of its
        // own.
        Layers.Tone(b, 0f, 0.07f, 0.15f, 4200f, 4200f, 0.002f, 0.01f);
        Layers.Tone(b, 0.12f, 0.07f, 0.15f, 4200f, 4200f, 0.002f, 0.01f);
        return b;
    }

    /// <summary>One second of a bomb's timer: a mechanical tick and a short electronic blip. Loops.</summary>
    public static float[] BombTick(int seed)
    {
        // The buffer's length is the clock: exactly one second, so each pass of the loop is one
        // second of the timer. A longer buffer would make it run slow.
        var b = Synth.Buffer(1f);
        var n = new Noise(seed);
        WeaponSounds.Click(b, ref n, 0.02f, 0.8f, 2800f);
        Layers.Tone(b, 0.03f, 0.06f, 0.3f, 1500f, 1500f, 0.003f, 0.02f, Wave.Triangle);
        // Half a second after the first click, and half a second before that click returns in the
        // next pass (0.52 to 1.02). It is softer and lower, giving a tick and a tock.
        WeaponSounds.Click(b, ref n, 0.52f, 0.45f, 2300f);
        return b;
    }

    /// <summary>The wire is cut and the timer winds down.</summary>
    public static float[] BombDefuse(int seed)
    {
        var b = Synth.Buffer(1.1f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.02f, 1f, 0.0001f, 0.004f, highPass: 2500f);                    // snip
        Layers.Modes(b, 0f, 0.4f, new Mode[] { new(3500f, 0.02f, 1f), new(5200f, 0.012f, 0.5f) });
        // The falling tone gets its own buffer so that the low pass dulls only its square wave and
        // leaves the snip bright. Mixed in at 0.08 s, its 0.7 s end at 0.78 s, just before the
        // closing click at 0.8 s.
        var tone = Synth.Buffer(0.7f);
        Layers.Tone(tone, 0f, 0.65f, 0.5f, 1200f, 180f, 0.005f, 0.15f, Wave.Square);
        Fx.LowPass(tone, 2500f);
        Fx.Add(b, tone, Synth.Frames(0.08f));
        WeaponSounds.Click(b, ref n, 0.8f, 0.6f, 2000f);
        return b;
    }

    /// <summary>
    /// The layers are staggered to tell the event in order: the thump and the body of water at
    /// once, spray after 10 ms, bubbles after 50 ms and falling drops from 0.3 s.
    /// </summary>
    public static float[] Splash(int seed)
    {
        var b = Synth.Buffer(1.1f);
        var n = new Noise(seed);
        Layers.Thump(b, 0f, 0.3f, 0.6f, 120f, 50f, 0.02f, 0.08f);
        Layers.Noise(b, ref n, 0f, 0.7f, 1f, 0.005f, 0.15f, NoiseColor.Pink, band: 1000f, q: 0.5f);
        Layers.Noise(b, ref n, 0.01f, 0.8f, 0.4f, 0.02f, 0.2f, highPass: 2500f); // spray
        Layers.Bubbles(b, ref n, 0.05f, 0.7f, 60, 0.3f, 200f, 1500f);
        Layers.Grains(b, ref n, 0.3f, 0.6f, 20, 0.1f, 0.004f, 1500f, 5000f); // drops falling back
        return b;
    }

    /// <summary>Under the surface: a dark, slowly swelling pressure with far-off bubbles. Loops.</summary>
    public static float[] Underwater(int seed)
    {
        // Seven seconds are rendered for a six-second loop; the extra second is what the crossfade
        // blends over the seam.
        const float loop = 6f, fade = 1f;
        var b = Synth.Buffer(loop + fade);
        var n = new Noise(seed);
        var lp = Biquad.LowPass(350f, 0.8f);
        // Two swells fit the six-second loop, one every three seconds, so the surplus second is in
        // step with the opening it is blended with. The gain moves between 0.5 and 1.
        var swell = new Osc(0);
        for (int i = 0; i < b.Length; i++)
            b[i] = lp.Process(n.Brown()) * (0.75f + 0.25f * swell.Sine(2f / loop));
        Layers.Bubbles(b, ref n, 0f, loop + fade - 0.1f, 24, 0.12f, 250f, 900f);
        Fx.LowPass(b, 1500f);
        var looped = Fx.CrossfadeLoop(b, fade);
        // The quiet point is looked for after the crossfade, because only then do the loop's two
        // ends meet.
        return Fx.StartAtQuietPoint(looped, 0.02f, 0.02f);
    }

    /// <summary>An idling truck engine: firing pulses over a low rumble. Two seconds that loop.</summary>
    public static float[] CarEngine(int seed)
    {
        const float loop = 2f, fade = 0.5f;
        var b = Synth.Buffer(loop + fade);
        var n = new Noise(seed);
        var body = new Osc(0);
        var fire = new Osc(0);
        // Each filter carries its own state from sample to sample, so the engine tone and the
        // noise need one each.
        var lp = Biquad.LowPass(420f, 1.2f);
        var rumble = Biquad.LowPass(250f);
        for (int i = 0; i < b.Length; i++)
        {
            // 30 Hz crank, 60 Hz firing: whole cycles in the loop, so the crossfade meets itself in phase.
            float pulse = MathF.Max(0f, fire.Sine(60f));
            // Squaring the positive half of the sine narrows it to a thump: at 0.5 it adds 0.3, at
            // its peak 1.2, and during the negative half nothing.
            float x = body.Saw(30f) * 0.5f + pulse * pulse * 1.2f;
            b[i] = lp.Process(x) + rumble.Process(n.White()) * 0.6f;
        }
        // Driven before the crossfade, so both stretches being blended have had the same
        // distortion.
        Fx.Drive(b, 1.5f);
        var looped = Fx.CrossfadeLoop(b, fade);
        return Fx.StartAtQuietPoint(looped, 0.02f, 0.02f);
    }

    public static float[] CarCrash(int seed)
    {
        var b = Synth.Buffer(1.8f);
        var n = new Noise(seed);
        Layers.Thump(b, 0f, 0.8f, 1.2f, 85f, 35f, 0.05f, 0.2f);
        Layers.Noise(b, ref n, 0f, 1.2f, 1f, 0.001f, 0.2f, lowPass: 5000f);
        var modes = new Mode[10];
        // The ring of the metal is drawn from the seed, so another seed gives another wreck. The
        // arguments are evaluated left to right, so reordering these draws changes the sound of
        // existing seeds.
        for (int i = 0; i < modes.Length; i++) modes[i] = new Mode(n.Range(220f, 2400f), n.Range(0.2f, 0.5f), n.Range(0.3f, 1f));
        Layers.Modes(b, 0f, 0.25f, modes, 1.5f);
        SurfaceSounds.Shards(b, ref n, 0.03f, 0.8f, 40, 0.3f);
        Layers.Grains(b, ref n, 0.05f, 1.2f, 40, 0.2f, 0.006f, 600f, 4000f);
        Fx.Drive(b, 2.5f);
        Fx.Reverb(b, 0.6f, 0.5f, 0.25f);
        return b;
    }

    /// <summary>Something picked up: two bright rising notes.</summary>
    public static float[] Pickup(int seed)
    {
        var b = Synth.Buffer(0.5f);
        Layers.Modes(b, 0f, 0.5f, new Mode[] { new(880f, 0.12f, 1f), new(1760f, 0.08f, 0.4f), new(2640f, 0.05f, 0.2f) });
        // A fifth above the first note and 80 ms later, while that one still rings. The partials
        // of both notes lie at about one, two and three times the lowest.
        Layers.Modes(b, 0.08f, 0.6f, new Mode[] { new(1318.5f, 0.18f, 1f), new(2637f, 0.1f, 0.4f), new(3955f, 0.06f, 0.2f) });
        return b;
    }

    /// <summary>Cannot take it: already full. A dull double buzz.</summary>
    public static float[] PickupFull(int seed)
    {
        var b = Synth.Buffer(0.32f);
        // Both buzzes sag in pitch and the second starts lower, which reads as a refusal. The
        // first ends at 0.09 s, leaving 40 ms of silence before the next.
        Layers.Tone(b, 0f, 0.09f, 0.5f, 180f, 170f, 0.003f, 0.02f, Wave.Square);
        Layers.Tone(b, 0.13f, 0.12f, 0.5f, 150f, 140f, 0.003f, 0.03f, Wave.Square);
        Fx.LowPass(b, 1800f);
        return b;
    }

    /// <summary>A crate bursting: a dry crack, splintering and boards knocking down.</summary>
    public static float[] CrateBreak(int seed)
    {
        var b = Synth.Buffer(0.9f);
        var n = new Noise(seed);
        Layers.Noise(b, ref n, 0f, 0.05f, 1f, 0.0005f, 0.012f, highPass: 700f, lowPass: 6000f);  // the crack
        Layers.Thump(b, 0f, 0.25f, 0.7f, 180f, 90f, 0.03f, 0.06f);                               // the box's body
        Layers.Grains(b, ref n, 0.01f, 0.45f, 45, 0.35f, 0.004f, 900f, 4500f);                  // splinters
        // The second board lands 0.13 s later, softer and a little higher, so the two do not sound
        // like one knock repeated.
        Layers.Thump(b, 0.28f, 0.2f, 0.35f, 140f, 100f, 0.03f, 0.04f);                           // boards landing
        Layers.Thump(b, 0.41f, 0.2f, 0.25f, 160f, 110f, 0.03f, 0.04f);
        Fx.Reverb(b, 0.4f, 0.3f, 0.15f);
        Fx.RemoveDc(b);
        return b;
    }

    /// <summary>A fire: a low roar with pops and crackles. Three seconds that loop.</summary>
    public static float[] FireCrackle(int seed)
    {
        const float loop = 3f, fade = 0.5f;
        var b = Synth.Buffer(loop + fade);
        var n = new Noise(seed);
        // A decay of 60 s against 3.5 s of sound keeps the roar almost level, so the loop does not
        // pulse. The 0.3 s rise falls within the 0.5 s crossfade.
        Layers.Noise(b, ref n, 0f, loop + fade, 0.5f, 0.3f, 60f, NoiseColor.Brown, lowPass: 600f);
        Layers.Grains(b, ref n, 0f, loop + fade, 90, 0.3f, 0.003f, 1200f, 6000f);
        // Few, longer, lower and louder grains than the line above: about three pops a second over
        // some 26 crackles.
        Layers.Grains(b, ref n, 0f, loop + fade, 12, 0.5f, 0.008f, 400f, 1500f);
        var looped = Fx.CrossfadeLoop(b, fade);
        return Fx.StartAtQuietPoint(looped, 0.02f, 0.02f);
    }

    /// <summary>Something soft crushed under a weight.</summary>
    public static float[] Squish(int seed)
    {
        var b = Synth.Buffer(0.6f);
        var n = new Noise(seed);
        Layers.Thump(b, 0f, 0.35f, 1f, 90f, 40f, 0.05f, 0.1f);
        Layers.Noise(b, ref n, 0f, 0.4f, 0.6f, 0.01f, 0.08f, NoiseColor.Pink, band: 700f, q: 0.7f);
        Layers.Bubbles(b, ref n, 0.02f, 0.3f, 12, 0.2f, 300f, 900f);
        Fx.RemoveDc(b);
        return b;
    }
}
