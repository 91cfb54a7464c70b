/*
 * Turns live marks, particles and tracers into one vertex array plus a list of runs that index it.
 * Build clears both, stores the camera axes, near distance and fog in fields, and then the Add
 * methods read those fields, so they only make sense within a Build. Each Add method calls Begin
 * to open or continue a run before Put appends corners, directly or through Billboard and Ribbon.
 * A run's VertexCount stays 0 until CloseRun fills it in, which happens when the next run opens or
 * at the end of Build.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Effects;

/// <summary>One corner of an effect quad, in world space.</summary>
public struct EffectVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Colour Colour;
}

/// <summary>Quads in a row that share a picture and a blend: one draw for the backend.</summary>
public readonly record struct EffectRun(EffectTexture Texture, EffectBlend Blend, int FirstVertex, int VertexCount)
{
    public int QuadCount => VertexCount / 4;
}

/// <summary>
/// The effect quads one camera sees this frame, ready to draw after its opaque and transparent
/// meshes: first the marks (they lie on surfaces), then the emitters and tracers farthest first,
/// the particles of an alpha-blended emitter farthest first too. Particles face the camera (or
/// stretch along their velocity), tracers are ribbons turned to the camera, and fog is worked in
/// here since effects are drawn unlit. Four vertices per quad, corners round its edge. The arrays
/// only grow; nothing is allocated once they are big enough.
/// </summary>
public sealed class EffectBatch
{
    private EffectVertex[] vertices = new EffectVertex[1024];
    private int vertexCount;
    private readonly List<EffectRun> runs = new();
    /// <summary>
    /// Parallel arrays: a key and its item share an index and are sorted together. Only the part
    /// filled in the current Build counts; the rest is left over from earlier frames.
    /// </summary>
    private float[] orderKeys = new float[64];
    private int[] orderItems = new int[64];
    private float[] particleKeys = new float[256];
    private int[] particleItems = new int[256];

    private Vector3 eye, right, up, forward;
    private float near;
    private Fog fog;

    /// <summary>
    /// A view of the live array, not a copy: the next Build overwrites these vertices, so use them
    /// before then.
    /// </summary>
    public ReadOnlySpan<EffectVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<EffectRun> Runs => CollectionsMarshal.AsSpan(runs);

    public int QuadCount => vertexCount / 4;

    /// <summary>Collects what <paramref name="view"/>'s camera sees of <paramref name="effects"/> (nothing when there are none).</summary>
    public void Build(EffectsSystem? effects, CameraView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var camera = view.Camera;
        var rotation = camera.Placement.Rotation;
        Build(effects, camera, view.Position, rotation);
    }

    /// <summary>Collects what a camera at <paramref name="position"/> turned by <paramref name="rotation"/> sees.</summary>
    public void Build(EffectsSystem? effects, Camera camera, Vector3 position, Quaternion rotation)
    {
        // Reset comes before the null check, so a missing effects system gives an empty batch and
        // not the last frame's quads.
        vertexCount = 0;
        runs.Clear();
        if (effects is null) return;
        eye = position;
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        near = camera.NearClip;
        fog = Fog.Current();

        AddMarks(effects.Marks, camera);

        // Emitters (index i) and tracers (index −1 − i), farthest first.
        var emitters = effects.Emitters;
        var tracers = effects.Tracers.Live;
        int n = 0;
        // Sized for the worst case, nothing culled, and before any key is written, because growing
        // drops the contents.
        EnsureOrder(emitters.Count + tracers.Length);
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || !camera.SeesLayer(e.Object.Layer)) continue;
            // Array.Sort is ascending, so depth is negated to put the farthest first: depths 3 and
            // 10 become -3 and -10, and -10 sorts ahead.
            orderKeys[n] = -Depth(e.Placement.Position);
            orderItems[n++] = i;
        }
        for (int i = 0; i < tracers.Length; i++)
        {
            if (!camera.SeesLayer(tracers[i].Style.Layer)) continue;
            orderKeys[n] = -Depth((tracers[i].From + tracers[i].To) * 0.5f);
            // The offset of one keeps tracer 0 apart from emitter 0. Tracer 2 is stored as -3 and
            // read back as -1 - (-3) = 2.
            orderItems[n++] = -1 - i;
        }
        Array.Sort(orderKeys, orderItems, 0, n);
        for (int k = 0; k < n; k++)
        {
            int item = orderItems[k];
            if (item >= 0) AddEmitter(emitters[item]);
            else AddTracer(tracers[-1 - item]);
        }
        // Begin closes a run only when another follows, so the last one is counted here. It can be
        // empty when an emitter opened it and then skipped all its particles.
        CloseRun();
        if (runs.Count > 0 && runs[^1].VertexCount == 0) runs.RemoveAt(runs.Count - 1);
    }

    /// <summary>
    /// Signed distance along the view direction, negative behind the eye. Fog uses the
    /// straight-line distance instead.
    /// </summary>
    private float Depth(Vector3 p) => Vector3.Dot(p - eye, forward);

    private void AddMarks(MarkSystem marks, Camera camera)
    {
        var inUse = marks.InUse;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < inUse.Count; i++)
        {
            var m = inUse[i];
            if (!m || !m.Object.ActiveInHierarchy || !camera.SeesLayer(m.Object.Layer)) continue;
            var colour = m.Colour;
            if (colour.A <= 0f) continue;
            var centre = m.Placement.Position;
            // The size is a margin, so a mark whose centre is just behind the near plane can still
            // show its edge: with near 0.3 and size 0.5 it is kept down to depth -0.2.
            if (Depth(centre) < near - m.Style.Size) continue;
            m.Corners(corners);
            var style = m.Style;
            Begin(style.Texture, style.Blend);
            var c = fog.Apply(colour, Vector3.Distance(centre, eye), style.Blend);
            Put(corners[0], new Vector2(0f, 1f), c);
            Put(corners[1], new Vector2(1f, 1f), c);
            Put(corners[2], new Vector2(1f, 0f), c);
            Put(corners[3], new Vector2(0f, 0f), c);
        }
    }

    private void AddEmitter(ParticleEmitter e)
    {
        var particles = e.Particles;
        int count = particles.Length;
        bool local = e.SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? e.Placement.LocalToWorld : Matrix4x4.Identity;
        var turn = local ? e.Placement.Rotation : Quaternion.Identity;
        var blend = e.Blend;
        bool stretched = e.RenderMode == ParticleRenderMode.Stretched;

        // Alpha-blended particles need their order; added light does not.
        if (particleKeys.Length < count)
        {
            // Old contents need not be kept, since the loop below refills both arrays. Growing at
            // least doubles: 300 particles take 256 slots to 512.
            particleKeys = new float[Math.Max(count, particleKeys.Length * 2)];
            particleItems = new int[particleKeys.Length];
        }
        for (int i = 0; i < count; i++)
        {
            var p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            // Depth is measured in world space, so local particles are transformed first. Without
            // alpha blending the items stay in index order and are not sorted.
            particleKeys[i] = blend == EffectBlend.Alpha ? -Depth(p) : i;
            particleItems[i] = i;
        }
        if (blend == EffectBlend.Alpha) Array.Sort(particleKeys, particleItems, 0, count);

        Begin(e.Texture, blend);
        for (int k = 0; k < count; k++)
        {
            ref readonly var p = ref particles[particleItems[k]];
            float size = e.SizeOf(p);
            if (size <= 0f) continue;
            var colour = e.ColourOf(p);
            if (colour.A <= 0f) continue;
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (Depth(position) < near - size) continue;
            colour = fog.Apply(colour, Vector3.Distance(position, eye), blend);
            if (stretched)
            {
                // Velocity is a direction, so it gets only the rotation; the full matrix would add
                // the emitter's position to it.
                var velocity = local ? Vector3.Transform(p.Velocity, turn) : p.Velocity;
                float speed = velocity.Length();
                // Guards the division by speed below; a particle almost at rest is drawn as a
                // billboard.
                if (speed > 1e-4f)
                {
                    // The strip reaches half a size past the particle in front, and half a size
                    // plus velocity times LengthScale behind. With size 0.2, speed 10 and
                    // LengthScale 0.05 that is 0.1 ahead and 0.6 behind.
                    Ribbon(position - velocity * e.LengthScale - velocity / speed * (size * 0.5f), position + velocity / speed * (size * 0.5f), size, colour);
                    continue;
                }
            }
            Billboard(position, size * 0.5f, p.Rotation, colour);
        }
    }

    private void AddTracer(in Tracer t)
    {
        float alpha = t.Alpha;
        if (alpha <= 0f) return;
        var style = t.Style;
        var head = t.Head;
        var tail = t.Tail;
        // The limit is on the squared length, so streaks shorter than 0.0001 are dropped.
        if (Vector3.DistanceSquared(head, tail) < 1e-8f) return;
        var mid = (head + tail) * 0.5f;
        // Both ends must be nearer than the near plane; a tracer that crosses it is kept.
        if (Depth(head) < near && Depth(tail) < near) return;
        var colour = style.Colour.WithAlpha(style.Colour.A * alpha);
        Begin(EffectTexture.Streak, style.Blend);
        Ribbon(tail, head, style.Width, fog.Apply(colour, Vector3.Distance(mid, eye), style.Blend));
    }

    private void Billboard(Vector3 centre, float half, float degrees, Colour colour)
    {
        Vector3 x = right, y = up;
        if (degrees != 0f)
        {
            // Turns both axes within the camera plane, so the quad still faces the camera: at 90
            // degrees x becomes up and y becomes -right.
            var (sin, cos) = MathF.SinCos(degrees * MathX.Deg2Rad);
            x = right * cos + up * sin;
            y = up * cos - right * sin;
        }
        x *= half;
        y *= half;
        Put(centre - x - y, new Vector2(0f, 1f), colour);
        Put(centre + x - y, new Vector2(1f, 1f), colour);
        Put(centre + x + y, new Vector2(1f, 0f), colour);
        Put(centre - x + y, new Vector2(0f, 0f), colour);
    }

    /// <summary>A strip from <paramref name="tail"/> to <paramref name="head"/> turned to face the eye; u runs along it.</summary>
    private void Ribbon(Vector3 tail, Vector3 head, float width, Colour colour)
    {
        var along = head - tail;
        var toEye = eye - (head + tail) * 0.5f;
        // Perpendicular to both the strip and the line to the eye, which turns the flat face to
        // the viewer. Its length falls to zero when the two are parallel.
        var side = Vector3.Cross(along, toEye);
        float length = side.Length();
        // Seen end on: any side will do.
        side = length > 1e-8f ? side / length : right;
        side *= width * 0.5f;
        Put(tail - side, new Vector2(0f, 1f), colour);
        Put(head - side, new Vector2(1f, 1f), colour);
        Put(head + side, new Vector2(1f, 0f), colour);
        Put(tail + side, new Vector2(0f, 0f), colour);
    }

    /// <summary>
    /// Continues the last run when texture and blend match, so neighbouring effects share a draw;
    /// otherwise closes it, drops it if empty, and starts a new one at the current vertex.
    /// </summary>
    private void Begin(EffectTexture texture, EffectBlend blend)
    {
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Texture == texture && last.Blend == blend) return;
            CloseRun();
            if (runs[^1].VertexCount == 0) runs.RemoveAt(runs.Count - 1);
        }
        runs.Add(new EffectRun(texture, blend, vertexCount, 0));
    }

    /// <summary>Counts the vertices of the open run.</summary>
    private void CloseRun()
    {
        if (runs.Count == 0) return;
        var last = runs[^1];
        // The list holds struct values, so the changed copy must be written back. The count is
        // recomputed from FirstVertex, so closing twice does no harm: first 8 with 20 vertices
        // gives 12.
        runs[^1] = last with { VertexCount = vertexCount - last.FirstVertex };
    }

    private void Put(Vector3 position, Vector2 uv, Colour colour)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new EffectVertex { Position = position, Uv = uv, Colour = colour };
    }

    /// <summary>
    /// Replaces both arrays together so they stay equal in length; existing entries are lost.
    /// </summary>
    private void EnsureOrder(int n)
    {
        if (orderKeys.Length >= n) return;
        int size = Math.Max(n, orderKeys.Length * 2);
        orderKeys = new float[size];
        orderItems = new int[size];
    }

    /// <summary>The scene's fog as effects take it: alpha-blended ones are mixed toward its colour, added ones dimmed.</summary>
    private readonly struct Fog
    {
        private readonly bool on;
        private readonly FogMode mode;
        private readonly Colour colour;
        private readonly float start, end, density;

        private Fog(bool on, FogMode mode, Colour colour, float start, float end, float density)
        {
            this.on = on;
            this.mode = mode;
            this.colour = colour;
            this.start = start;
            this.end = end;
            this.density = density;
        }

        /// <summary>
        /// Settings are read once per Build, so one batch uses the same fog throughout.
        /// </summary>
        public static Fog Current() => new(RenderSettings.FogEnabled, RenderSettings.FogMode, RenderSettings.FogColour,
            RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);

        public Colour Apply(Colour c, float distance, EffectBlend blend)
        {
            if (!on) return c;
            // The share of the effect's own colour that survives, 1 being no fog. Linear with
            // start 10, end 50 and distance 20 gives 30 / 40 = 0.75; the lower bound on the
            // divisor covers equal start and end.
            float clear = mode switch
            {
                FogMode.Linear => (end - distance) / MathF.Max(end - start, 1e-4f),
                FogMode.Exponential => MathF.Exp(-density * distance),
                _ => MathF.Exp(-(density * distance) * (density * distance)),
            };
            // Linear fog goes above 1 before its start and below 0 past its end.
            clear = Math.Clamp(clear, 0f, 1f);
            // Added light fades toward black, because mixing in the fog colour would brighten what
            // lies behind it.
            if (blend == EffectBlend.Additive) return new Colour(c.R * clear, c.G * clear, c.B * clear, c.A);
            return new Colour(colour.R + (c.R - colour.R) * clear, colour.G + (c.G - colour.G) * clear, colour.B + (c.B - colour.B) * clear, c.A);
        }
    }
}
