/*
 * Builds the sound of a bullet, a blow, a foot or a dragging body as a float buffer, from a seed
 * and, where the material matters, a surface name. Each recipe makes a buffer with Synth.Buffer
 * and a Noise from the seed, then lays its layers into that one buffer and returns it. The Noise
 * is handed on by ref, so call order is part of the sound: a draw added or moved changes what
 * later layers get from the same seed. Step and Land share Footfall, which, like Climb, borrows
 * cloth from WeaponSounds. A surface name that a switch doesn't list, null included, takes its
 * default case.
 */
namespace Korvane.Content.Sounds;

/// <summary>Bullet impacts, melee strikes, footsteps and landings, each by the surface they touch.</summary>
internal static class SurfaceSounds
{
    // ----- bullet impacts -----

    public static float[] Impact(string surface, int seed)
    {
        var n = new Noise(seed);
        // Truncation turns the draw into a whole number: 0.5 gives 1 and 0.7 gives 2, so 2 needs a
        // draw of at least two thirds. Only metal reads it, but it is drawn for every surface, so
        // moving it into the metal case would shift the noise of all the others.
        int variant = (int)(n.Unit() * 3f);
        switch (surface)
        {
            case "metal":
            {
                var b = Synth.Buffer(0.7f);
                Layers.Noise(b, ref n, 0f, 0.01f, 0.9f, 0.0001f, 0.0015f, highPass: 3000f);
                // One draw sets the pitch of the whole plate, as the modes are fixed ratios of it.
                // With f at 2000 Hz they ring at 2000, 3160, 4740, 6820 and 1240 Hz, so hits
                // differ in pitch but keep the same metallic character.
                float f = n.Range(1700f, 2300f);
                Layers.Modes(b, 0f, 0.6f, new Mode[]
                {
                    new(f, 0.12f, 0.5f), new(f * 1.58f, 0.09f, 0.4f), new(f * 2.37f, 0.07f, 0.3f),
                    new(f * 3.41f, 0.05f, 0.2f), new(f * 0.62f, 0.15f, 0.3f),
                });
                if (variant == 2)
                {
                    // A ricochet whining away.
                    Layers.Tone(b, 0.015f, 0.4f, 0.22f, n.Range(3200f, 4200f), n.Range(1100f, 1600f), 0.01f, 0.2f, Wave.Triangle);
                }
                // Comes after the last layer so that the ring and any ricochet get the same room.
                // No other impact has reverb.
                Fx.Reverb(b, 0.4f, 0.4f, 0.15f);
                return b;
            }
            case "wood":
            {
                var b = Synth.Buffer(0.4f);
                Layers.Noise(b, ref n, 0f, 0.01f, 0.7f, 0.0001f, 0.0015f, highPass: 2500f);
                // Splinters and click aside, the pitch of the wood hangs on this draw: at 300 Hz
                // the modes lie at 300, 720, 1230 and 1890 Hz.
                float f = n.Range(280f, 380f);
                Layers.Modes(b, 0f, 0.8f, new Mode[] { new(f, 0.03f, 0.7f), new(f * 2.4f, 0.02f, 0.5f), new(f * 4.1f, 0.015f, 0.35f), new(f * 6.3f, 0.01f, 0.2f) });
                Layers.Thump(b, 0f, 0.08f, 0.4f, 220f, 120f, 0.01f, 0.02f);
                Layers.Grains(b, ref n, 0.01f, 0.12f, 14, 0.2f, 0.004f, 1500f, 5000f); // splinters
                return b;
            }
            case "water":
            {
                var b = Synth.Buffer(0.55f);
                Layers.Noise(b, ref n, 0f, 0.3f, 0.6f, 0.004f, 0.07f, NoiseColor.Pink, band: 1500f, q: 0.6f);
                Layers.Noise(b, ref n, 0.01f, 0.3f, 0.2f, 0.02f, 0.08f, highPass: 4000f); // spray
                // The pitch rises here, from 380 to 950 Hz, where the thumps of the other surfaces
                // fall.
                Layers.Tone(b, 0f, 0.05f, 0.3f, 380f, 950f, 0.002f, 0.02f);          // plop
                Layers.Bubbles(b, ref n, 0.02f, 0.35f, 25, 0.2f, 500f, 1800f);
                return b;
            }
            case "glass":
            {
                var b = Synth.Buffer(0.9f);
                Layers.Noise(b, ref n, 0f, 0.015f, 1f, 0.0001f, 0.002f, highPass: 4000f);
                // These pitches are fixed, so the pane rings alike for every seed; the variety of
                // a glass hit comes from the shards and the noise.
                Layers.Modes(b, 0f, 0.35f, new Mode[] { new(3200f, 0.2f, 0.5f), new(4700f, 0.15f, 0.4f), new(6800f, 0.12f, 0.3f), new(9100f, 0.08f, 0.2f) });
                // Shards begin between 0.02 and 0.57 s, which leaves the last of them about a
                // third of a second of the 0.9 s buffer to ring out.
                Shards(b, ref n, 0.02f, 0.55f, 30, 0.25f);
                Layers.Noise(b, ref n, 0f, 0.4f, 0.2f, 0.002f, 0.08f, highPass: 5000f);
                return b;
            }
            case "flesh":
            {
                var b = Synth.Buffer(0.3f);
                Layers.Thump(b, 0f, 0.15f, 0.8f, 95f, 50f, 0.01f, 0.04f);
                Layers.Noise(b, ref n, 0f, 0.15f, 0.6f, 0.002f, 0.04f, NoiseColor.Brown, lowPass: 900f);
                // The band is drawn before the layer starts, since arguments are evaluated before
                // the call, so the layer's own noise follows that draw.
                Layers.Noise(b, ref n, 0.005f, 0.15f, 0.5f, 0.01f, 0.035f, band: n.Range(600f, 800f), q: 3f); // squelch
                Layers.Grains(b, ref n, 0.01f, 0.1f, 8, 0.15f, 0.004f, 500f, 1500f, 3f);
                return b;
            }
            case "stone":
            {
                var b = Synth.Buffer(0.55f);
                Layers.Noise(b, ref n, 0f, 0.01f, 1f, 0.0001f, 0.0018f, highPass: 2500f);
                // The drawn band gives each stone hit its own colour, while the modes below stay
                // at fixed pitches.
                Layers.Noise(b, ref n, 0f, 0.12f, 0.6f, 0.0003f, 0.02f, band: n.Range(1900f, 2500f), q: 1.2f);
                Layers.Modes(b, 0f, 0.3f, new Mode[] { new(1100f, 0.02f, 0.5f), new(1900f, 0.015f, 0.4f), new(2900f, 0.01f, 0.3f) });
                Layers.Thump(b, 0f, 0.1f, 0.35f, 170f, 90f, 0.01f, 0.025f);
                Layers.Grains(b, ref n, 0.03f, 0.35f, 30, 0.2f, 0.003f, 1000f, 4000f); // chips falling
                return b;
            }
            default: // dirt
            {
                var b = Synth.Buffer(0.45f);
                Layers.Noise(b, ref n, 0f, 0.01f, 0.6f, 0.0001f, 0.003f, highPass: 2000f);
                Layers.Thump(b, 0f, 0.12f, 0.5f, 140f, 60f, 0.01f, 0.03f);
                Layers.Noise(b, ref n, 0f, 0.25f, 0.8f, 0.002f, 0.06f, NoiseColor.Brown, lowPass: 1500f);
                Layers.Grains(b, ref n, 0.02f, 0.3f, 25, 0.25f, 0.004f, 600f, 2500f); // clods falling back
                return b;
            }
        }
    }

    /// <summary>Falling glass fragments: single bright pings at random moments.</summary>
    public static void Shards(Span<float> b, ref Noise n, float start, float length, int count, float gain)
    {
        for (int i = 0; i < count; i++)
        {
            // The same draw sets both the moment and the loudness, so late shards are quieter. For
            // glass (start 0.02, length 0.55, gain 0.25), u = 0.5 puts the shard at 0.295 s with a
            // factor of 0.65, or 0.1625 before the random 0.3 to 1 is applied. A count of zero or
            // less adds nothing.
            float u = n.Unit();
            float at = start + length * u;
            float f = n.Range(3000f, 10000f);
            Layers.Modes(b, at, gain * (1f - 0.7f * u) * n.Range(0.3f, 1f),
                new Mode[] { new(f, n.Range(0.01f, 0.04f), 1f), new(f * 1.47f, 0.01f, 0.4f) }, 0.2f);
        }
    }

    // ----- melee -----

    public static float[] MeleeHit(string surface, int seed)
    {
        // One length serves all surfaces, so it has to hold the longest ring, that of metal. No
        // pitch is drawn in this method: strikes with different seeds differ only in their noise
        // and grains.
        var b = Synth.Buffer(0.6f);
        var n = new Noise(seed);
        // The blow itself: a dull heavy thud.
        Layers.Thump(b, 0f, 0.2f, 1f, 115f, 55f, 0.012f, 0.05f);
        // Drawn before the switch, so this part of the blow is the same on each surface for a
        // given seed.
        Layers.Noise(b, ref n, 0f, 0.15f, 0.6f, 0.001f, 0.04f, NoiseColor.Brown, lowPass: 800f);
        switch (surface)
        {
            case "metal":
                Layers.Modes(b, 0f, 0.7f, new Mode[]
                {
                    new(620f, 0.25f, 0.6f), new(1480f, 0.18f, 0.5f), new(2350f, 0.12f, 0.4f), new(3720f, 0.08f, 0.3f),
                }, 0.6f);
                Layers.Noise(b, ref n, 0f, 0.01f, 0.6f, 0.0001f, 0.002f, highPass: 2500f);
                break;
            case "wood":
                Layers.Modes(b, 0f, 0.8f, new Mode[] { new(240f, 0.05f, 0.8f), new(560f, 0.03f, 0.5f), new(1030f, 0.02f, 0.3f) });
                Layers.Grains(b, ref n, 0f, 0.08f, 8, 0.15f, 0.004f, 1200f, 4000f);
                break;
            case "flesh":
                Layers.Noise(b, ref n, 0.005f, 0.15f, 0.7f, 0.008f, 0.04f, band: 650f, q: 2.5f);
                Layers.Grains(b, ref n, 0.01f, 0.08f, 10, 0.3f, 0.005f, 700f, 2500f, 2.5f); // crunch
                break;
            case "stone":
                Layers.Noise(b, ref n, 0f, 0.01f, 0.8f, 0.0001f, 0.002f, highPass: 2500f);
                Layers.Modes(b, 0f, 0.3f, new Mode[] { new(950f, 0.025f, 0.5f), new(1750f, 0.018f, 0.4f) });
                Layers.Grains(b, ref n, 0.02f, 0.25f, 20, 0.15f, 0.003f, 1200f, 4000f);
                break;
            default:
                Layers.Grains(b, ref n, 0.01f, 0.2f, 15, 0.2f, 0.004f, 500f, 2000f);
                break;
        }
        return b;
    }

    // ----- footsteps and landings -----

    public static float[] Step(string surface, int seed) => Footfall(surface, seed, weight: 1f);

    /// <summary>
    /// The weight does two jobs in Footfall: anything above 1 switches on the landing extras, and
    /// the value itself multiplies gains, times and counts.
    /// </summary>
    public static float[] Land(string surface, int seed) => Footfall(surface, seed, weight: 2f);

    /// <summary>
    /// A foot coming down: the heel's thud through the body plus the surface's own texture.
    /// A landing (weight 2) hits harder, rings longer, brings both feet and the gear along.
    /// </summary>
    private static float[] Footfall(string surface, int seed, float weight)
    {
        var n = new Noise(seed);
        var b = Synth.Buffer(weight > 1f ? 0.7f : 0.4f);
        float w = weight;
        // Drawn once and reused as a pitch factor, so the parts of one footfall shift together: a
        // 1200 Hz band lands between 1020 and 1380 Hz. It is drawn even for gravel, which does not
        // use it.
        float heel = n.Range(0.85f, 1.15f);
        // Nothing in this block draws from n: the cloth has its own Noise from seed + 7. A step
        // and a landing with the same seed therefore enter the switch with n in the same state.
        if (weight > 1f)
        {
            Layers.Thump(b, 0f, 0.3f, 1f, 105f, 40f, 0.02f, 0.07f);
            Fx.Add(b, WeaponSounds.Cloth(seed + 7, 0.12f, 0.25f), 0);
            Layers.Modes(b, 0.02f, 0.05f, new Mode[] { new(2800f, 0.03f, 1f), new(4300f, 0.02f, 0.6f) }); // gear rattle
        }
        // In the cases below w scales the surface's texture but not the gain of its thump, because
        // a landing already has the heavy thump added above.
        switch (surface)
        {
            case "stone":
                Layers.Noise(b, ref n, 0f, 0.01f, 0.5f * w, 0.0002f, 0.003f, highPass: 2500f);
                Layers.Noise(b, ref n, 0f, 0.08f, 0.4f * w, 0.0005f, 0.018f, band: 1200f * heel, q: 1.2f);
                Layers.Thump(b, 0f, 0.08f, 0.4f, 125f, 80f, 0.01f, 0.02f);
                // Follows the heel by 55 ms and uses the same heel factor, so both contacts sound
                // like one shoe.
                Layers.Noise(b, ref n, 0.055f, 0.05f, 0.18f * w, 0.0005f, 0.01f, band: 1800f * heel, q: 1.5f); // toe
                break;
            case "grass":
                Layers.Noise(b, ref n, 0f, 0.2f, 0.5f * w, 0.02f, 0.06f, NoiseColor.Pink, highPass: 1500f * heel);
                Layers.Grains(b, ref n, 0f, 0.15f, 20, 0.08f * w, 0.003f, 2000f, 7000f);
                Layers.Thump(b, 0f, 0.06f, 0.25f, 80f, 60f, 0.01f, 0.02f);
                break;
            case "gravel":
                // Time and count grow together: a step throws 45 grains over 0.16 s and a landing
                // 90 over 0.32 s. The density stays the same and the landing crunches longer, so
                // the grain gain is left unscaled.
                Layers.Grains(b, ref n, 0f, 0.16f * w, (int)(45 * w), 0.25f, 0.003f, 1200f, 5000f);
                Layers.Thump(b, 0f, 0.06f, 0.35f, 100f, 60f, 0.01f, 0.02f);
                Layers.Noise(b, ref n, 0f, 0.12f, 0.3f * w, 0.003f, 0.04f, NoiseColor.Brown, lowPass: 2000f);
                break;
            case "sand":
                // The two filters leave a band from 300 Hz up to between 2125 and 2875 Hz,
                // depending on the heel factor.
                Layers.Noise(b, ref n, 0f, 0.25f, 0.5f * w, 0.02f, 0.07f * w, NoiseColor.Pink, highPass: 300f, lowPass: 2500f * heel);
                Layers.Grains(b, ref n, 0f, 0.15f, 25, 0.05f * w, 0.003f, 2000f, 6000f);
                Layers.Thump(b, 0f, 0.06f, 0.2f, 70f, 50f, 0.01f, 0.02f);
                break;
            case "wood":
                Layers.Thump(b, 0f, 0.1f, 0.6f, 130f * heel, 90f, 0.01f, 0.03f);
                // Only the lowest mode has its second value scaled by w, so a landing lengthens
                // the deep board tone and leaves the upper two as short as in a step.
                Layers.Modes(b, 0f, 0.35f * w, new Mode[] { new(190f * heel, 0.05f * w, 0.8f), new(430f * heel, 0.03f, 0.5f), new(870f * heel, 0.02f, 0.3f) });
                Layers.Noise(b, ref n, 0f, 0.01f, 0.25f * w, 0.0002f, 0.004f, highPass: 1500f);
                break;
            case "metal":
                Layers.Thump(b, 0f, 0.08f, 0.4f, 120f, 80f, 0.01f, 0.02f);
                Layers.Modes(b, 0f, 0.3f * w, new Mode[]
                {
                    new(520f * heel, 0.08f * w, 0.7f), new(1340f * heel, 0.06f * w, 0.5f), new(2210f * heel, 0.05f, 0.4f), new(3150f * heel, 0.03f, 0.3f),
                });
                Layers.Noise(b, ref n, 0f, 0.01f, 0.3f * w, 0.0002f, 0.003f, highPass: 3000f);
                break;
            case "water":
                Layers.Noise(b, ref n, 0f, 0.3f, 0.6f * w, 0.02f, 0.09f * w, NoiseColor.Pink, band: 900f * heel, q: 0.7f);
                // As with gravel, a landing doubles both the span and the count: 10 bubbles over
                // 0.25 s become 20 over 0.5 s.
                Layers.Bubbles(b, ref n, 0.02f, 0.25f * w, (int)(10 * w), 0.15f, 300f, 1200f);
                Layers.Noise(b, ref n, 0.01f, 0.2f, 0.15f * w, 0.02f, 0.05f, highPass: 3000f); // spray
                break;
            default: // dirt
                Layers.Thump(b, 0f, 0.08f, 0.5f, 90f * heel, 60f, 0.01f, 0.025f);
                Layers.Noise(b, ref n, 0f, 0.15f, 0.6f * w, 0.005f, 0.05f * w, NoiseColor.Brown, lowPass: 1200f * heel);
                Layers.Grains(b, ref n, 0f, 0.08f * w, (int)(8 * w), 0.1f, 0.003f, 800f, 3000f);
                break;
        }
        return b;
    }

    /// <summary>Hands and feet on a metal ladder rung.</summary>
    public static float[] Climb(int seed)
    {
        var n = new Noise(seed);
        var b = Synth.Buffer(0.45f);
        // The only draw from n. It sets the rung's pitch, and the modes follow it: 700 Hz gives
        // 700, 1750 and 2870 Hz.
        float f = n.Range(650f, 780f);
        Layers.Modes(b, 0f, 0.4f, new Mode[] { new(f, 0.1f, 0.7f), new(f * 2.5f, 0.07f, 0.5f), new(f * 4.1f, 0.05f, 0.3f) });
        Layers.Thump(b, 0f, 0.06f, 0.3f, 140f, 100f, 0.01f, 0.02f);
        // Fx.Add takes its offset in frames, not seconds, hence Synth.Frames. The cloth buffer is
        // 0.17 s long, so it ends at 0.22 s, well inside this one.
        Fx.Add(b, WeaponSounds.Cloth(seed + 3, 0.15f, 0.2f), Synth.Frames(0.05f));
        return b;
    }

    /// <summary>Crawling: the body and cloth dragged over the ground.</summary>
    public static float[] Crawl(int seed)
    {
        var n = new Noise(seed);
        var b = Synth.Buffer(0.5f);
        // The drag stops at 0.45 s and the grains' span at 0.42 s, so the buffer's last 50 ms are
        // spare and the end is not cut short.
        Layers.Whoosh(b, ref n, 0f, 0.45f, 0.6f, 400f, 900f, 500f, 0.4f, 0.7f);
        Layers.Grains(b, ref n, 0.02f, 0.4f, 15, 0.12f, 0.004f, 800f, 3000f);
        return b;
    }

    /// <summary>Walking through leaves and branches.</summary>
    public static float[] Rustle(int seed)
    {
        var n = new Noise(seed);
        var b = Synth.Buffer(0.6f);
        // Built like the crawl, but with higher frequencies and more, finer grains, which makes it
        // leafy rather than earthy. Both layers span 0.5 s of the 0.6 s buffer.
        Layers.Whoosh(b, ref n, 0f, 0.5f, 0.5f, 1500f, 3500f, 2000f, 0.35f, 0.6f);
        Layers.Grains(b, ref n, 0f, 0.5f, 40, 0.12f, 0.003f, 2000f, 8000f);
        return b;
    }
}
