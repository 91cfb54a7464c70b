namespace Korvane.Platform.Physics;

/// <summary>Surface values of a collider: friction (while sliding and at rest), bounciness and how they combine.</summary>
public sealed class PhysicsMaterial
{
    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private readonly bool frozen;

    public PhysicsMaterial(string name = "Material") => Name = name ?? "Material";

    private PhysicsMaterial(string name, bool frozen) : this(name) => this.frozen = frozen;

    /// <summary>The material of colliders that have none of their own; it cannot be changed.</summary>
    public static PhysicsMaterial Default { get; } = new("Default", frozen: true);

    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 or more.</summary>
    public float DynamicFriction
    {
        get => dynamicFriction;
        set => Set(ref dynamicFriction, value, 0f, float.MaxValue, nameof(DynamicFriction));
    }

    /// <summary>Friction that holds a resting contact, 0 or more.</summary>
    public float StaticFriction
    {
        get => staticFriction;
        set => Set(ref staticFriction, value, 0f, float.MaxValue, nameof(StaticFriction));
    }

    /// <summary>0 (no bounce) to 1 (no energy lost).</summary>
    public float Bounciness
    {
        get => bounciness;
        set => Set(ref bounciness, value, 0f, 1f, nameof(Bounciness));
    }

    public MaterialCombine FrictionCombine { get; set; } = MaterialCombine.Average;
    public MaterialCombine BounceCombine { get; set; } = MaterialCombine.Average;

    private void Set(ref float field, float value, float min, float max, string what)
    {
        if (frozen)
        {
            Log.Warn($"The default physics material cannot be changed ({what}); give the collider its own material.");
            return;
        }
        if (!float.IsFinite(value))
        {
            Log.Warn($"Physics material '{Name}': {what} {value} is not a number; kept {field}.");
            return;
        }
        field = Math.Clamp(value, min, max);
    }

    /// <summary>Combines two values; the mode later in <see cref="MaterialCombine"/> wins.</summary>
    internal static float Combine(MaterialCombine a, MaterialCombine b, float x, float y) =>
        (MaterialCombine)Math.Max((int)a, (int)b) switch
        {
            MaterialCombine.Minimum => MathF.Min(x, y),
            MaterialCombine.Multiply => x * y,
            MaterialCombine.Maximum => MathF.Max(x, y),
            _ => (x + y) * 0.5f,
        };

    public override string ToString() => Name;
}
