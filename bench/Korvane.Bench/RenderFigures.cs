using System.Diagnostics;
using System.Numerics;
using Korvane.Game.content;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Raylib_cs;
using KMesh = Korvane.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Bench;

/// <summary>A figure that cannot be taken on this machine; the bench prints why instead of a value.</summary>
public sealed class FigureSkippedException(string reason) : Exception(reason);

/// <summary>
/// Frame rate in the real window at 1280 × 720 (under the virtual screen in CI) for the busiest
/// scene there is — the gallery when it is registered, else the effects yard — and the same
/// process's frame rate for bare drawing-library calls that draw the meshes of that scene's last
/// frame, one plain draw each with a basic lit shader. Both figures come from one run.
/// </summary>
public static unsafe class RenderFigures
{
    private const int Width = 1280, Height = 720;
    private const int WarmUpFrames = 120, ChunkFrames = 25, Chunks = 24;

    private static readonly Lazy<(double Ours, double Bare, string Scene)?> Measured = new(Measure);

    public static (double, string) FpsGallery()
    {
        var m = Measured.Value ?? throw new FigureSkippedException("no display");
        return (m.Ours, $"fps ({m.Scene})");
    }

    public static (double, string) FpsRatioVsBare()
    {
        var m = Measured.Value ?? throw new FigureSkippedException("no display");
        return (m.Ours / m.Bare, $"(bare {m.Bare:0} fps)");
    }

    private static (double, double, string)? Measure()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Korvane bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        var wasHeadless = Screen.IsHeadless;
        try
        {
            Screen.IsHeadless = false;
            Screen.SetSize(Width, Height);
            using var renderer = new RaylibRenderer(Korvane.Host.TextMeasurer.ForShippedFonts());
            using var engine = new Engine();
            var world = new RenderWorld();
            engine.Hook(FramePhase.Render, () => world.Collect(engine, Width, Height));
            GameScenes.Register(engine.Scenes);
            var scene = engine.Scenes.Lookup("gallery") ?? engine.Scenes.Lookup("effects")
                ?? throw new InvalidOperationException("neither the gallery nor the effects scene is registered");
            engine.Scenes.Load(scene.Number);
            var ui = UiSystem.Current;

            var clock = new Stopwatch();
            float delta = 1f / 60f;
            double OurSeconds(int frames)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    clock.Restart();
                    engine.Frame(delta);
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    renderer.DrawScene(world);
                    renderer.DrawInterface(ui.DrawList);
                    Raylib.EndDrawing();
                    delta = (float)clock.Elapsed.TotalSeconds;
                }
                return Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            OurSeconds(WarmUpFrames);
            using var bare = new BareScene(world);
            bare.Seconds(WarmUpFrames);
            // Short turns each, so a change in the machine's load touches both alike.
            double ours = 0, plain = 0;
            for (int chunk = 0; chunk < Chunks; chunk++)
            {
                ours += OurSeconds(ChunkFrames);
                plain += bare.Seconds(ChunkFrames);
            }
            int frames = Chunks * ChunkFrames;
            return (frames / ours, frames / plain, scene.Name);
        }
        finally
        {
            Screen.IsHeadless = wasHeadless;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The meshes of the scene's last collected frame, uploaded as they are and drawn one plain
    /// call each from the first camera's eye: the drawing library on its own, for comparison.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private const string VertexShader = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matModel;
            out vec3 normal;
            void main() {
                normal = mat3(matModel) * vertexNormal;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        private const string FragmentShader = """
            #version 330
            in vec3 normal;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() {
                float light = max(dot(normalize(normal), normalize(vec3(0.4, 0.8, 0.3))), 0.0);
                finalColor = vec4(colDiffuse.rgb * (0.3 + 0.7 * light), 1.0);
            }
            """;

        private readonly Dictionary<KMesh, RlMesh> uploads = new(ReferenceEqualityComparer.Instance);
        private readonly List<(RlMesh Mesh, Matrix4x4 World, Color Colour)> draws = new();
        private readonly Shader shader;
        private RlMaterial material;
        private readonly Matrix4x4 view, projection;

        public BareScene(RenderWorld world)
        {
            if (world.Views.Count == 0) throw new InvalidOperationException("the scene has no camera");
            var first = world.Views[0];
            view = first.View;
            projection = first.Projection;
            foreach (var v in world.Views)
            {
                foreach (var item in v.Opaque) Add(item);
                foreach (var item in v.Transparent) Add(item);
            }
            shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public int DrawCount => draws.Count;

        private void Add(in DrawItem item)
        {
            if (!uploads.TryGetValue(item.Mesh, out var mesh))
            {
                mesh = Upload(item.Mesh);
                uploads.Add(item.Mesh, mesh);
            }
            var (r, g, b, _) = item.Material.BaseColour.ToBytes();
            draws.Add((mesh, Matrix4x4.Transpose(item.World), new Color(r, g, b, (byte)255)));
        }

        private static RlMesh Upload(KMesh source)
        {
            // 16-bit indices reach 65 535 vertices; a bigger mesh goes up as plain triangles.
            bool indexed = source.VertexCount <= ushort.MaxValue;
            int count = indexed ? source.VertexCount : source.TriangleCount * 3;
            var rl = new RlMesh(count, source.TriangleCount);
            rl.AllocVertices();
            rl.AllocNormals();
            var positions = rl.VerticesAs<Vector3>();
            var normals = rl.NormalsAs<Vector3>();
            for (int i = 0; i < count; i++)
            {
                int v = indexed ? i : source.Indices[i];
                positions[i] = source.Vertices[v];
                normals[i] = source.Normals[v];
            }
            if (indexed)
            {
                rl.AllocIndices();
                var indices = rl.IndicesAs<ushort>();
                for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
            }
            Raylib.UploadMesh(ref rl, false);
            return rl;
        }

        /// <summary>Seconds taken by <paramref name="frames"/> frames.</summary>
        public double Seconds(int frames)
        {
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(46, 52, 64, 255));
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
                Rlgl.EnableDepthTest();
                // The same mirrored projection as the game's, so the same faces are culled.
                Rlgl.SetCullFace(0);
                foreach (var (mesh, world, colour) in draws)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                    Raylib.DrawMesh(mesh, material, world);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                // What a plain program shows over its scene.
                Raylib.DrawFPS(10, 10);
                Raylib.EndDrawing();
            }
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        public void Dispose()
        {
            foreach (var mesh in uploads.Values) Raylib.UnloadMesh(mesh);
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(material);
            Raylib.UnloadShader(shader);
        }
    }
}
