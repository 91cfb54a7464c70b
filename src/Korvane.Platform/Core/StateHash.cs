using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// A fingerprint of the simulation: every live object's name, activity, layer and placement, the
/// frame count and the random source. Two runs with the same seed and input give the same hash.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(Engine engine)
    {
        var h = new Hasher { Value = Offset };
        h.Add((ulong)Clock.FrameCount);
        var rng = Rng.State;
        h.Add(rng.State);
        h.Add(rng.Increment);
        engine.Objects.ForEach(ref h, static (ref Hasher hash, SceneObject o) =>
        {
            hash.Add(o.Name);
            hash.Add(o.ActiveInHierarchy ? 1UL : 0UL);
            hash.Add((ulong)o.Layer);
            hash.Add(o.Placement.Position);
            var r = o.Placement.Rotation;
            hash.Add(new Vector3(r.X, r.Y, r.Z));
            hash.Add(r.W);
        });
        return h.Value;
    }

    private struct Hasher
    {
        public ulong Value;

        public void Add(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                Value ^= (v >> (i * 8)) & 0xFF;
                Value *= Prime;
            }
        }

        public void Add(string s)
        {
            foreach (var c in s) Add(c);
            Add(0xFFUL);
        }

        // Quantised to a tenth of a millimetre so the last bit of float noise does not matter.
        public void Add(float f) => Add((ulong)(long)MathF.Round(f * 10000f));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
    }
}
