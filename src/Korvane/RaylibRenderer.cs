using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Korvane.Host;

/// <summary>
/// Draws the collected scene and the interface into the open window. Each mesh is uploaded once;
/// copies of a mesh with the same shading go in one instanced draw, other meshes are drawn one by
/// one with their object's matrix. The shader's per-camera values are set once per camera and its
/// per-material values only when the material changes. Needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private const int RoundedSegments = 8;

    private readonly LitShader? shader;
    private readonly InstancedDraws? instanced;
    private readonly EffectsRenderer effects = new();
    private readonly WorldTextDrawer worldTexts;
    private RlMaterial material;
    private readonly MeshUploads meshes = new();
    private bool[] single = new bool[256];
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> missingSprites = new(StringComparer.Ordinal);
    private readonly Utf8Scratch utf8 = new();
    private long frame;
    private bool disposed;

    public RaylibRenderer(TextMeasurer measurer)
    {
        TextMeasurer = measurer;
        worldTexts = new WorldTextDrawer(this);
        shader = LitShader.Compile();
        var instancedShader = shader is null ? null : LitShader.CompileInstanced();
        if (instancedShader is not null) instanced = new InstancedDraws(instancedShader);
        material = Raylib.LoadMaterialDefault();
        if (shader is not null) material.Shader = shader.Shader;
    }

    /// <summary>Copies of a mesh are drawn in one call each (on by default where the driver allows it).</summary>
    public bool Instancing { get; set; } = true;

    public bool CanInstance => instanced is not null;

    public TextMeasurer TextMeasurer { get; }

    /// <summary>Draw calls made for the scene last frame.</summary>
    public int DrawCalls { get; private set; }

    public int UploadedMeshes => meshes.Count;

    // ----- scene -----

    /// <summary>Draws every camera's view, in depth order, each after its clear.</summary>
    public void DrawScene(RenderWorld world)
    {
        frame++;
        DrawCalls = 0;
        var views = world.Views; // indexed: enumerating the interface allocates every frame
        worldTexts.Gather();
        for (int i = 0; i < views.Count; i++)
        {
            DrawView(views[i], world.Sun);
            // Text in the world goes over what its camera drew and under the cameras after it (the gun).
            worldTexts.Draw(views[i]);
        }
        if (world.Views.Count > 0 && world.Debug.Count > 0) DrawDebugLines(world.Views[0], world.Debug);
        if (world.Views.Count > 0) EndWithPlainDraw();
        if (frame % 300 == 0) meshes.ReleaseIdle(frame);
    }

    /// <summary>
    /// Software OpenGL (Mesa's llvmpipe) draws the whole next frame about three times slower when
    /// a frame's last draw was a depth-tested or front-culled one (measured at 500 boxes: 33 against
    /// 95 frames a second). One invisible pixel drawn in the plain 2D state after the scene avoids it.
    /// </summary>
    private static void EndWithPlainDraw()
    {
        Raylib.DrawRectangle(0, 0, 1, 1, new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawView(CameraView view, Light? sun)
    {
        Rlgl.DrawRenderBatchActive();
        switch (view.Clear)
        {
            case CameraClear.SolidColour:
                var (r, g, b, a) = EffectsRenderer.ClearColourOf(view).ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                NativeGl.ClearDepth();
                break;
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Our matrices are row-vector (System.Numerics); the drawing library wants them transposed.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // The projection mirrors x, so outward faces reach OpenGL wound clockwise.
        Rlgl.SetCullFace(CullFront);

        shader?.SetFrame(view, sun);
        Platform.Rendering.Material? last = null;
        var opaque = view.Opaque;
        if (instanced is not null && Instancing)
        {
            if (single.Length < opaque.Length) single = new bool[Math.Max(opaque.Length, single.Length * 2)];
            instanced.Prepare(opaque, meshes, frame, single);
            for (int i = 0; i < opaque.Length; i++)
                if (single[i]) Draw(opaque[i], ref last);
            DrawCalls += instanced.Draw(view, sun);
        }
        else
        {
            foreach (ref readonly var item in opaque) Draw(item, ref last);
        }
        if (view.Transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in view.Transparent) Draw(item, ref last);
            Rlgl.EnableDepthMask();
        }
        effects.Draw(view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The debug view's lines, over everything, seen by the first camera.</summary>
    private static void DrawDebugLines(CameraView view, DebugLines lines)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (ref readonly var line in lines.Lines)
        {
            var (r, g, b, a) = line.Colour.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
            Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void Draw(in DrawItem item, ref Platform.Rendering.Material? last)
    {
        var gpu = meshes.Get(item.Mesh, frame);
        if (gpu is null) return;
        var m = item.Material;
        if (!ReferenceEquals(m, last))
        {
            last = m;
            if (shader is not null)
            {
                shader.SetMaterial(m);
                material.Shader = shader.Shader;
            }
        }
        var colour = m.DrawnColour;
        if (!m.Transparent) colour = colour with { A = 1f };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);
        Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    // ----- interface -----

    /// <summary>Draws the interface commands in order over the scene, in screen pixels.</summary>
    public void DrawInterface(DrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind == DrawKind.Clip) { PushClip(command.Rect); continue; }
            if (command.Kind == DrawKind.Unclip) { PopClip(); continue; }
            if (command.Colour.A <= 0f) continue;
            switch (command.Kind)
            {
                case DrawKind.Rect: DrawRect(command); break;
                case DrawKind.Image: DrawImage(command); break;
                case DrawKind.Text: DrawText(command); break;
                case DrawKind.Line:
                    Raylib.DrawLineEx(new Vector2(command.Rect.X, command.Rect.Y), command.LineEnd, MathF.Max(1f, command.Rect.Width), ToColor(command.Colour));
                    break;
            }
        }
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Nested clips cut each other: the scissor is always the innermost one within the outer ones.
    private readonly Stack<RectF> clips = new();

    private void PushClip(RectF rect)
    {
        if (clips.TryPeek(out var outer)) rect = Intersect(rect, outer);
        clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.TryPeek(out var outer)) Scissor(outer);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(RectF r)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0f, MathF.Min(a.Right, b.Right) - x), MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    private static void DrawRect(in DrawCommand c)
    {
        var rect = ToRectangle(c.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var colour = ToColor(c.Colour);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (c.CornerRadius > 0.5f && shorter > 1f)
            Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * c.CornerRadius / shorter), RoundedSegments, colour);
        else
            Raylib.DrawRectangleRec(rect, colour);
    }

    private void DrawImage(in DrawCommand c)
    {
        if (c.Rect.Width <= 0 || c.Rect.Height <= 0) return;
        float fill = float.IsFinite(c.Fill) ? Math.Clamp(c.Fill, 0f, 1f) : 1f;
        var method = c.FillMethod;
        if (fill <= 0f && method != FillMethod.None) return;
        var sprite = Sprites.Find(c.Sprite);
        if (sprite is null && c.Sprite is not null && missingSprites.Add(c.Sprite))
            Log.Warn($"No sprite is registered as '{c.Sprite}'; it is drawn as a plain rectangle.");
        if (sprite is null && (method == FillMethod.None || fill >= 1f))
        {
            DrawRect(c);
            return;
        }
        uint texture = sprite is null ? Rlgl.GetTextureIdDefault() : TextureOf(sprite).Id;
        var colour = ToColor(c.Colour);
        var r = c.Rect;
        switch (method)
        {
            case FillMethod.Horizontal:
                float w = r.Width * fill;
                Quad(texture, c.FillOrigin == 1 ? new RectF(r.Right - w, r.Y, w, r.Height) : r with { Width = w }, r, colour);
                break;
            case FillMethod.Vertical:
                float h = r.Height * fill;
                Quad(texture, c.FillOrigin == 1 ? r with { Height = h } : new RectF(r.X, r.Bottom - h, r.Width, h), r, colour);
                break;
            case FillMethod.Radial360 when fill < 1f:
                RadialFan(texture, r, fill, c.FillOrigin, colour);
                break;
            default:
                Quad(texture, r, r, colour);
                break;
        }
    }

    /// <summary>The part <paramref name="shown"/> of an image laid over <paramref name="whole"/>.</summary>
    private static void Quad(uint texture, RectF shown, RectF whole, Color colour)
    {
        BeginTriangles(texture);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(shown.X, shown.Y, whole);
        Vertex(shown.X, shown.Bottom, whole);
        Vertex(shown.Right, shown.Bottom, whole);
        Vertex(shown.X, shown.Y, whole);
        Vertex(shown.Right, shown.Bottom, whole);
        Vertex(shown.Right, shown.Y, whole);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A clockwise sweep of <paramref name="fill"/> of a full turn about the rectangle's centre,
    /// starting from the bottom (origin 0), right (1), top (2) or left (3).
    /// </summary>
    private static void RadialFan(uint texture, RectF r, float fill, int origin, Color colour)
    {
        var centre = r.Centre;
        float halfW = r.Width / 2, halfH = r.Height / 2;
        float start = (origin & 3) switch { 1 => 0f, 2 => -MathF.PI / 2, 3 => MathF.PI, _ => MathF.PI / 2 };
        float sweep = fill * MathF.Tau;
        // The edge is straight between corners, so one triangle per stretch between corners covers it exactly.
        Span<float> stops = stackalloc float[6];
        int n = 0;
        stops[n++] = 0f;
        Span<float> corners = stackalloc float[] { MathF.Atan2(halfH, halfW), MathF.Atan2(halfH, -halfW), MathF.Atan2(-halfH, -halfW), MathF.Atan2(-halfH, halfW) };
        foreach (var corner in corners)
        {
            float offset = corner - start;
            while (offset <= 0f) offset += MathF.Tau;
            while (offset > MathF.Tau) offset -= MathF.Tau;
            if (offset < sweep) stops[n++] = offset;
        }
        stops[n++] = sweep;
        stops[..n].Sort();

        BeginTriangles(texture);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(centre, halfW, halfH, start + stops[i]);
            var b = EdgePoint(centre, halfW, halfH, start + stops[i + 1]);
            Vertex(centre.X, centre.Y, r);
            Vertex(a.X, a.Y, r);
            Vertex(b.X, b.Y, r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts textured triangles. A change of mode resets the texture, and a change of texture
    /// opens a new draw that keeps whatever mode its slot had before; setting the texture on both
    /// sides of the mode leaves a draw with the right mode and the right texture either way.
    /// </summary>
    private static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (screen axes, y down) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 centre, float halfW, float halfH, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        float tx = MathF.Abs(cos) > 1e-6f ? halfW / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? halfH / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(cos, sin) * t;
    }

    private static void Vertex(float x, float y, RectF whole)
    {
        Rlgl.TexCoord2f((x - whole.X) / whole.Width, (y - whole.Y) / whole.Height);
        Rlgl.Vertex2f(x, y);
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture)) return texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Repeating would blend each edge with the opposite one when the sprite is stretched.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0f)) return;
        float size = c.FontSize;
        var font = FontFor(c.Bold, Fonts.AtlasSize(size));
        var colour = ToColor(c.Colour);
        int lines = 0;
        foreach (var _ in new LineSplitter(c.Text)) lines++;
        float lineStep = size * Fonts.LineSpacing;
        float blockHeight = TextMeasurer.BlockHeight(lines, size);
        var r = c.Rect;
        float top = c.Align switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => r.Y + (r.Height - blockHeight) / 2,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Bottom - blockHeight,
            _ => r.Y,
        };
        int index = 0;
        foreach (var line in new LineSplitter(c.Text))
        {
            float y = top + index++ * lineStep;
            if (line.IsEmpty) continue;
            float width = TextMeasurer.LineWidth(line, size, c.Bold);
            float x = c.Align switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width - width) / 2,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.Right - width,
                _ => r.X,
            };
            var bytes = utf8.Fill(line);
            fixed (byte* text = bytes)
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
        }
    }

    /// <summary>The glyph atlas of a style and size, made on first use.</summary>
    internal Font FontFor(bool bold, int atlasSize)
    {
        if (fonts.TryGetValue((bold, atlasSize), out var font)) return font;
        var metrics = TextMeasurer.Metrics(bold);
        var path = Fonts.PathOf(bold);
        if (metrics is null || !File.Exists(path))
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            var codepoints = Fonts.WantedCodepoints.Where(metrics.HasGlyph).ToArray();
            font = Raylib.LoadFontEx(path, atlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0)
            {
                Log.Error($"Cannot load the font {path} at {atlasSize} px; using the built-in one.");
                font = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        fonts[(bold, atlasSize)] = font;
        return font;
    }

    // ----- screenshots -----

    /// <summary>Saves what has been drawn this frame to a PNG file. Call before the frame is shown.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"The screenshot could not be written to {full}.");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    // ----- helpers -----

    internal static Color ToColor(Colour c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        instanced?.Dispose();
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in fonts.Values)
            if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
        fonts.Clear();
        // The material's maps are freed here; the shader is ours and goes separately.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        shader?.Dispose();
        effects.Dispose();
    }
}
