/*
 * Produces waveform samples one call at a time, each call reading the current phase and then
 * advancing it by the given frequency. Because the phase lives in this mutable struct, callers
 * must keep it in a variable or array element; a copy runs on separately.
 */
namespace Korvane.Content.Sounds;

/// <summary>A phase accumulator with the usual waveforms; saw and square are band-limited (polyBLEP).</summary>
internal struct Osc
{
    /// <summary>Phase in cycles, [0, 1).</summary>
    public double Phase;

    public Osc(double phase) => Phase = phase;

    public float Sine(double hz)
    {
        float v = MathF.Sin((float)(Phase * Math.Tau));
        Advance(hz);
        return v;
    }

    public float Saw(double hz)
    {
        double dt = Math.Abs(hz) * PerSample;
        float v = (float)(2.0 * Phase - 1.0 - Blep(Phase, dt));
        Advance(hz);
        return v;
    }

    public float Square(double hz, double duty = 0.5)
    {
        double dt = Math.Abs(hz) * PerSample;
        double v = Phase < duty ? 1.0 : -1.0;
        // The first correction rounds the rise at phase 0, the second the fall at duty, whose
        // distance is wrapped into range: phase 0.2 with duty 0.5 gives 0.7.
        v += Blep(Phase, dt);
        double shifted = Phase - duty;
        if (shifted < 0) shifted += 1.0;
        v -= Blep(shifted, dt);
        Advance(hz);
        return (float)v;
    }

    public float Triangle(double hz)
    {
        float v = (float)(Phase < 0.5 ? 4.0 * Phase - 1.0 : 3.0 - 4.0 * Phase);
        Advance(hz);
        return v;
    }

    private const double PerSample = 1.0 / Synth.Rate;

    private void Advance(double hz)
    {
        Phase += hz * PerSample;
        if (Phase >= 1.0) Phase -= 1.0;
        // Covers negative frequencies and steps over one cycle: -0.1 becomes 0.9.
        if (Phase >= 1.0 || Phase < 0.0) Phase -= Math.Floor(Phase);
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
