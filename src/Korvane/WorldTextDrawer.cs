using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// Draws the world's <see cref="WorldText"/>s: after each camera's scene, every text on a layer the
/// camera sees, centred on its object's screen point at a size that follows its distance, in the
/// shipped font. The texts are gathered once a frame into a reused list, so nothing is allocated.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    private readonly RaylibRenderer renderer;
    private readonly List<WorldText> texts = new();
    private readonly Utf8Scratch utf8 = new();

    public WorldTextDrawer(RaylibRenderer renderer) => this.renderer = renderer;

    /// <summary>Texts found by the last <see cref="Gather"/>.</summary>
    public int Count => texts.Count;

    public void Gather()
    {
        texts.Clear();
        var engine = Engine.Current;
        if (engine is null) return;
        var list = texts;
        engine.Objects.ForEach(ref list, static (ref List<WorldText> into, SceneObject o) =>
        {
            if (!o.ActiveInHierarchy) return;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is WorldText t && t.IsActiveAndEnabled && t.Text.Length > 0) into.Add(t);
        });
    }

    /// <summary>Draws the texts this camera sees over what it drew; call with the 2D screen matrices in place.</summary>
    public void Draw(CameraView view)
    {
        if (texts.Count == 0) return;
        float width = Screen.Width, height = Screen.Height;
        var camera = view.Camera;
        var viewMatrix = view.View;
        var projection = view.Projection;
        bool any = false;
        foreach (var text in texts)
        {
            if (!text || !camera.SeesLayer(text.Object.Layer)) continue;
            if (!text.TryPlaceOnScreen(viewMatrix, projection, width, height, out var centre, out float size)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            DrawCentred(text, centre, size);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCentred(WorldText text, Vector2 centre, float size)
    {
        var font = renderer.FontFor(text.Bold, Fonts.AtlasSize(size));
        var colour = RaylibRenderer.ToColor(text.Colour);
        var measurer = renderer.TextMeasurer;
        int lines = 0;
        foreach (var _ in new LineSplitter(text.Text)) lines++;
        float lineStep = size * Fonts.LineSpacing;
        float top = centre.Y - TextMeasurer.BlockHeight(lines, size) / 2f;
        int index = 0;
        foreach (var line in new LineSplitter(text.Text))
        {
            float y = top + index++ * lineStep;
            if (line.IsEmpty) continue;
            float x = centre.X - measurer.LineWidth(line, size, text.Bold) / 2f;
            var bytes = utf8.Fill(line);
            fixed (byte* p = bytes)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
        }
    }
}
