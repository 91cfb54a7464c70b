using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// Draws a camera's particles, marks and tracers after its meshes: the quads of an
/// <see cref="EffectBatch"/> through the drawing library's batched quads, depth-tested against
/// the scene but not writing depth, both faces, alpha-blended or added. Needs an open window.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    private readonly EffectBatch batch = new();
    private readonly EffectTextures textures = new();

    /// <summary>Effect quads drawn last frame, over all cameras.</summary>
    public int Quads { get; private set; }

    private long frame = -1;

    /// <summary>Draws what <paramref name="view"/> sees; call with its matrices set and depth testing on.</summary>
    public void Draw(CameraView view)
    {
        if (Clock.FrameCount != frame)
        {
            frame = Clock.FrameCount;
            Quads = 0;
        }
        batch.Build(EffectsSystem.Find(Engine.Current), view);
        if (batch.QuadCount == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var vertices = batch.Vertices;
        foreach (var run in batch.Runs)
        {
            Raylib.BeginBlendMode(run.Blend == EffectBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(textures[run.Texture]);
            int end = run.FirstVertex + run.VertexCount;
            for (int i = run.FirstVertex; i < end; i++)
            {
                // A full batch is drawn and a new one begun between quads, never inside one.
                if ((i - run.FirstVertex) % 4 == 0) Rlgl.CheckRenderBatchLimit(4);
                ref readonly var v = ref vertices[i];
                var (r, g, b, a) = v.Colour.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Quads += batch.QuadCount;
    }

    public void Dispose() => textures.Dispose();
}
