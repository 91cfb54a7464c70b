namespace Korvane.Platform.Physics;

/// <summary>
/// Layer masks are plain int bit sets: bit n stands for layer n (0–31). These helpers build and read them.
/// </summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The mask of one layer (<c>1 &lt;&lt; layer</c>); 0 for a layer outside 0–31.</summary>
    public static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>The mask of several layers; layers outside 0–31 are logged and left out.</summary>
    public static int Of(params int[] layers)
    {
        int mask = 0;
        if (layers is null) return mask;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                Log.Warn($"Layer mask: layer {layer} is outside 0–31 and was left out.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>Every layer except the given one.</summary>
    public static int AllBut(int layer) => ~Bit(layer);
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a force or torque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (uses the mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (ignores the mass).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (uses the mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a rigid body may not move (world axes).</summary>
[Flags]
public enum FreezeFlags
{
    None = 0,
    PositionX = 1 << 1,
    PositionY = 1 << 2,
    PositionZ = 1 << 3,
    RotationX = 1 << 4,
    RotationY = 1 << 5,
    RotationZ = 1 << 6,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// How the friction or bounciness of two touching materials combine. When the two materials
/// ask for different modes, the one later in this list wins.
/// </summary>
public enum MaterialCombine { Average, Minimum, Multiply, Maximum }
