using System.Numerics;

namespace Korvane.Platform;

/// <summary>A saved position in a random sequence; restoring it replays the same draws.</summary>
public readonly record struct RandomState(ulong State, ulong Increment);

/// <summary>
/// A seeded PCG32 generator (64-bit linear congruential state, permuted 32-bit output). Only
/// integer arithmetic, additions, multiplications and square roots are used, so a seed gives the
/// same draws on every run and machine. Not thread-safe: give each system its own instance.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong DefaultStream = 54;

    private ulong _state;
    private ulong _increment;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>A generator on one of the 2^63 independent streams.</summary>
    public RandomSource(ulong seed, ulong stream) => Reset(seed, stream);

    public void Seed(int seed) => Reset(unchecked((uint)seed), DefaultStream);

    public RandomState State
    {
        get => new(_state, _increment);
        set
        {
            // The increment is always odd in a saved state; an even one (such as a default
            // struct) would make a poor or stuck sequence.
            if ((value.Increment & 1) == 0)
                Log.Warn($"Random state with even increment {value.Increment} restored; using {value.Increment | 1} instead.");
            _state = value.State;
            _increment = value.Increment | 1;
        }
    }

    public uint NextUInt32()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint shifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(shifted, rotation);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt32() >> 8) / 16777215f;

    /// <summary>An integer in [min, max), without bias; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint bound = (uint)((long)max - min);
        // Reject the few low draws that would favour some remainders.
        uint threshold = unchecked(0u - bound) % bound;
        uint draw;
        do draw = NextUInt32(); while (draw < threshold);
        return (int)(min + (long)(draw % bound));
    }

    /// <summary>A float between min and max, both ends included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float result = (float)(min + ((double)max - min) * t);
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        return result < low ? low : result > high ? high : result;
    }

    /// <summary>A uniformly distributed point in the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                if (x * x + y * y + z * z <= 1f) return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A uniformly distributed unit vector.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed();
                float lengthSquared = x * x + y * y + z * z;
                // Points very near the centre have an unreliable direction.
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                {
                    float length = MathF.Sqrt(lengthSquared);
                    return new Vector3(x / length, y / length, z / length);
                }
            }
        }
    }

    /// <summary>A uniformly distributed point in the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed();
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A uniformly distributed rotation (a uniform point on the unit 4-sphere).</summary>
    public Quaternion RotationUniform
    {
        get
        {
            while (true)
            {
                float x = Signed(), y = Signed(), z = Signed(), w = Signed();
                float lengthSquared = x * x + y * y + z * z + w * w;
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                {
                    float length = MathF.Sqrt(lengthSquared);
                    return new Quaternion(x / length, y / length, z / length, w / length);
                }
            }
        }
    }

    // The reference PCG32 seeding: choose the stream, then mix the seed into the state.
    private void Reset(ulong seed, ulong stream)
    {
        _state = 0;
        _increment = (stream << 1) | 1;
        NextUInt32();
        _state = unchecked(_state + seed);
        NextUInt32();
    }

    private float Signed() => Value * 2f - 1f;
}
