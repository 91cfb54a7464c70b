namespace Korvane.Platform.Rendering;

/// <summary>
/// How a surface is shaded. Renderers share material instances: change a copy
/// (<see cref="Clone"/>) to recolour one object alone.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Colour baseColour) : this(name) => BaseColour = baseColour;

    public string Name { get; set; }

    /// <summary>Surface colour; multiplied with the mesh's vertex colours. Alpha counts only when <see cref="Transparent"/>.</summary>
    public Colour BaseColour { get; set; } = Colour.White;

    /// <summary>Colour the base colour is multiplied by when drawn (white leaves it as it is): shades or tints a surface without losing its own colour.</summary>
    public Colour Tint { get; set; } = Colour.White;

    /// <summary>The colour drawn: the base colour times the tint.</summary>
    public Colour DrawnColour => BaseColour * Tint;

    /// <summary>Light the surface gives off by itself, added after lighting and before fog.</summary>
    public Colour Emission { get; set; } = Colour.Black;

    /// <summary>Skip lighting: the surface shows its base colour (plus emission) as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>One normal per triangle, worked out on the surface, for the faceted low-poly look.</summary>
    public bool FlatShading { get; set; } = true;

    /// <summary>Blended with what is behind it using the base colour's alpha; drawn after opaque surfaces, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn without fog (sky shapes, muzzle flashes).</summary>
    public bool IgnoreFog { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
