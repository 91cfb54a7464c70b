using System.Numerics;

namespace Korvane.Platform.Effects;

/// <summary>How a mark looks and how long it lasts.</summary>
/// <param name="Colour">Its colour; the alpha is its opacity while fully shown.</param>
/// <param name="Size">Side of its square, metres.</param>
/// <param name="HoldTime">Seconds fully shown.</param>
/// <param name="FadeTime">Seconds it then takes to fade out, after which it goes back to the pool.</param>
public readonly record struct MarkStyle(Colour Colour, float Size, float HoldTime, float FadeTime,
    EffectTexture Texture = EffectTexture.Hole, EffectBlend Blend = EffectBlend.Alpha)
{
    /// <summary>A bullet hole: dark, 12 cm, 10 s shown, 1 s fading.</summary>
    public static readonly MarkStyle BulletHole = new(new Colour(0.08f, 0.07f, 0.06f, 0.95f), 0.12f, 10f, 1f);
}

/// <summary>
/// A decal: a square lying on a surface, on the object it was put on (a child with a fixed local
/// offset, so it moves, turns and is carried with it), faded out through its colour's alpha and
/// then handed back to its <see cref="MarkSystem"/>. Its quad is the object's local x–z plane,
/// facing along local up.
/// </summary>
public sealed class Mark : Component
{
    private Colour fullColour = Colour.White;

    public MarkStyle Style { get; private set; }

    /// <summary>Colour now; the alpha falls from the style's to 0 while it fades.</summary>
    public Colour Colour { get; private set; }

    /// <summary>Opacity now, as a share of the style's (1 shown, 0 gone).</summary>
    public float Alpha => Style.Colour.A > 0f ? Colour.A / Style.Colour.A : 0f;

    /// <summary>Seconds since it was put down.</summary>
    public float Age { get; private set; }

    /// <summary>On a surface (not resting in the pool).</summary>
    public bool InUse { get; internal set; }

    /// <summary>The object the mark was put on (none for a mark in the world).</summary>
    public SceneObject? Surface { get; internal set; }

    /// <summary>Kept by the game (shown with <see cref="MarkSystem.Show"/>), not by the mark pool.</summary>
    public bool Kept { get; internal set; }

    /// <summary>Order of putting down, so the pool can take back the oldest.</summary>
    internal long Serial;

    /// <summary>
    /// Recolours a mark its keeper fades itself (shown with <see cref="MarkSystem.Show"/>): this
    /// becomes its colour while fully shown.
    /// </summary>
    public void SetColour(Colour colour)
    {
        fullColour = colour;
        Colour = Age <= Style.HoldTime ? colour : Colour;
    }

    internal void Begin(in MarkStyle style)
    {
        Style = style;
        fullColour = style.Colour;
        Colour = style.Colour;
        Age = 0f;
        InUse = true;
    }

    /// <summary>Ages the mark; true once its time is up.</summary>
    internal bool Advance(float delta)
    {
        Age += delta;
        var s = Style;
        float faded = Age - s.HoldTime;
        float alpha = faded <= 0f ? 1f : s.FadeTime > 0f ? MathF.Max(0f, 1f - faded / s.FadeTime) : 0f;
        Colour = fullColour.WithAlpha(fullColour.A * alpha);
        return Age >= s.HoldTime + s.FadeTime;
    }

    /// <summary>The corners of its square in the world, round its edge.</summary>
    public void Corners(Span<Vector3> four)
    {
        var m = Placement.LocalToWorld;
        four[0] = Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), m);
        four[1] = Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m);
        four[2] = Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), m);
        four[3] = Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m);
    }
}
