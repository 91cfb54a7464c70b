using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// The game's one shared random sequence. It starts from seed 0 so a run is repeatable until
/// something seeds it; systems that must not shift this sequence draw from their own
/// <see cref="RandomSource"/>. Use from the game thread only.
/// </summary>
public static class Rng
{
    /// <summary>The generator behind the static calls.</summary>
    public static RandomSource Main { get; } = new(0);

    public static void Seed(int seed) => Main.Seed(seed);

    /// <summary>Snapshot or restore the position in the sequence.</summary>
    public static RandomState State
    {
        get => Main.State;
        set => Main.State = value;
    }

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => Main.Value;

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int min, int max) => Main.Range(min, max);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => Main.Range(min, max);

    /// <inheritdoc cref="RandomSource.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => Main.InsideUnitSphere;

    /// <inheritdoc cref="RandomSource.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => Main.OnUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Main.InsideUnitCircle;

    /// <inheritdoc cref="RandomSource.RotationUniform"/>
    public static Quaternion RotationUniform => Main.RotationUniform;
}
