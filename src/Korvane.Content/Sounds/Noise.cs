namespace Korvane.Content.Sounds;

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss, clicks, the crack of a shot.</summary>
    White,
    /// <summary>−3 dB per octave: rain, rustle, wind.</summary>
    Pink,
    /// <summary>−6 dB per octave: rumble, surf, the body of an explosion.</summary>
    Brown,
}

/// <summary>A small seeded noise generator (xorshift) with white, pink and brown outputs.</summary>
internal struct Noise
{
    private uint state;
    private float b0, b1, b2, b3, b4, b5, b6;
    private float brown;

    public Noise(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 1;
        b0 = b1 = b2 = b3 = b4 = b5 = b6 = brown = 0f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float White()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => White() * 0.5f + 0.5f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    /// <summary>Pink noise by Kellet's filter bank, scaled to about the range of white noise.</summary>
    public float Pink()
    {
        float w = White();
        b0 = 0.99886f * b0 + w * 0.0555179f;
        b1 = 0.99332f * b1 + w * 0.0750759f;
        b2 = 0.96900f * b2 + w * 0.1538520f;
        b3 = 0.86650f * b3 + w * 0.3104856f;
        b4 = 0.55000f * b4 + w * 0.5329522f;
        b5 = -0.7616f * b5 - w * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
        b6 = w * 0.115926f;
        return pink * 0.15f;
    }

    /// <summary>Brown noise: leaky integrated white noise.</summary>
    public float Brown()
    {
        brown = (brown + 0.02f * White()) / 1.02f;
        return brown * 3.5f;
    }

    public float Next(NoiseColor color) => color switch
    {
        NoiseColor.Pink => Pink(),
        NoiseColor.Brown => Brown(),
        _ => White(),
    };
}
