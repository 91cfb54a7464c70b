using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Host;
using KMesh = Korvane.Platform.Rendering.Mesh;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Korvane.Bench;

/// <summary>A figure that cannot be taken on this machine; the bench prints why instead of a value.</summary>
public sealed class FigureSkippedException(string reason) : Exception(reason);

/// <summary>
/// Frame rate in the real window at 1280 × 720 (under the virtual screen in CI) for the busiest
/// scene there is — the gallery when it is registered, else the effects yard — and the same
/// process's frame rate for bare drawing-library calls that draw the meshes of that scene, one
/// plain draw each with a basic per-pixel lit shader under the same sun and point and spot lights.
/// Both figures come from one run, taken in short alternating turns. A third figure is play in
/// each mission with a crowd of 30 live zombies charging the player's camera from in front.
/// </summary>
public static unsafe class RenderFigures
{
    private const int Width = 1280, Height = 720;
    private const int WarmUpFrames = 120, ChunkFrames = 25, Chunks = 24;

    private static readonly Lazy<(double Ours, double Bare, string Scene, int Lights)?> Measured = new(Measure);

    public static (double, string) FpsGallery()
    {
        var m = Measured.Value ?? throw new FigureSkippedException("no display");
        return (m.Ours, $"fps ({m.Scene})");
    }

    public static (double, string) FpsRatioVsBare()
    {
        var m = Measured.Value ?? throw new FigureSkippedException("no display");
        return (m.Ours / m.Bare, $"(bare {m.Bare:0} fps, {m.Lights} lights)");
    }

    /// <summary>How many live NPCs stand in front of the player's camera for the crowd figure.</summary>
    public const int CrowdSize = 30;

    /// <summary>
    /// Frames per second of play in the window with a crowd of the missions' own zombies charging
    /// the player from in front of the camera (the player kept alive), the worst of the five missions.
    /// </summary>
    public static (double, string) FpsMissionCrowd()
    {
        using var window = BenchWindow.Open(Width, Height);
        double worst = double.MaxValue;
        int which = 0, inViewAtWorst = 0;
        var all = new List<string>();
        for (int mission = 1; mission <= MissionCatalogue.MissionCount; mission++)
        {
            using var engine = new Engine();
            var world = window.WorldOf(engine);
            MissionFigures.StartPlaying(engine, mission);
            engine.Hook(FramePhase.Interface, () =>
            {
                var vitals = Component.FindFirst<zenkplayer>();
                if (vitals && vitals!.hitPoints < 50f) vitals.hitPoints = 100f;
            });
            var crowd = Crowd(mission);
            var frames = window.Frames(engine, world);
            frames.Seconds(60);
            // The crowd is counted in view when the measured stretch starts and as it ends: it charges the camera meanwhile.
            int inView = InView(crowd);
            const int measured = 300;
            double fps = measured / frames.Seconds(measured);
            inView = Math.Min(inView, InView(crowd));
            all.Add($"{fps:0}");
            if (fps < worst) (worst, which, inViewAtWorst) = (fps, mission, inView);
        }
        return (worst, $"fps (mission {which}, {inViewAtWorst} of {CrowdSize} live NPCs in view; all: {string.Join(" ", all)})");
    }

    private static readonly NpcContent.Kind CrowdZombie = NpcContent.MeleeZombie with { HitPoints = 1e9f };

    /// <summary>
    /// The crowd on the mission's mesh in rows 7 to 22 m ahead of the player's camera, on ground the
    /// player's feet reach in a straight line (so no wall stands between), each facing the camera.
    /// </summary>
    private static List<AI> Crowd(int mission)
    {
        var mesh = Component.FindFirst<LevelNavigation>()?.Mesh ?? throw new InvalidOperationException($"mission {mission} has no navigation mesh");
        var eye = Camera.Main!.Placement;
        var feet = Component.FindFirst<zenkplayer>()!.Placement.Position;
        if (!mesh.SamplePosition(feet, 3f, out var start)) throw new InvalidOperationException($"mission {mission}: the player stands off the mesh");
        var forward = eye.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var crowd = new List<AI>(CrowdSize);
        for (int row = 0; row < 40 && crowd.Count < CrowdSize; row++)
            for (int column = 0; column < 8 && crowd.Count < CrowdSize; column++)
            {
                var wanted = start.Position + forward * (7f + 1.6f * (row % 10)) + right * ((column - 3.5f) * 1.4f + 0.35f * (row / 10));
                if (!mesh.SamplePosition(wanted, 1f, out var spot) || mesh.Raycast(start.Position, spot.Position, out _)) continue;
                var model = CharacterModels.Zombie(crowd.Count, "Crowd zombie");
                model.Placement.Position = spot.Position;
                model.Placement.Rotation = Rotations.LookRotation(-forward);
                crowd.Add(NpcContent.Equip(model, CrowdZombie, spawned: false, configure: a => a.huntPlayer = true));
            }
        if (crowd.Count < CrowdSize) throw new InvalidOperationException($"mission {mission}: room for only {crowd.Count} NPCs in front of the camera");
        return crowd;
    }

    /// <summary>NPCs of the crowd alive with a body part the player's camera draws.</summary>
    private static int InView(List<AI> crowd)
    {
        int count = 0;
        foreach (var ai in crowd)
        {
            if (!ai || !ai.IsActiveAndEnabled) continue;
            foreach (var r in ai.GetComponentsInChildren<MeshRenderer>())
                if (r.IsVisible) { count++; break; }
        }
        return count;
    }

    private static (double, double, string, int)? Measure()
    {
        using var window = BenchWindow.TryOpen(Width, Height);
        if (window is null) return null;
        using var engine = new Engine();
        var world = window.WorldOf(engine);
        var scene = engine.Scenes.Lookup("gallery") ?? engine.Scenes.Lookup("effects")
            ?? throw new InvalidOperationException("neither the gallery nor the effects scene is registered");
        engine.Scenes.Load(scene.Number);

        // The plain scene is made from a frame collected without drawing, before the game's renderer
        // draws at all: software OpenGL (Mesa's llvmpipe) compiled the plain shader into code about
        // half as fast when its first use came after the game's instanced draws (measured: 75
        // against 160 frames a second for the same meshes), which would flatter the ratio.
        for (int i = 0; i < 2; i++) engine.Frame(1f / 60f);
        using var bare = new BareScene(world);

        var ourFrames = window.Frames(engine, world);
        double OurSeconds(int frames) => ourFrames.Seconds(frames);

        bare.Seconds(WarmUpFrames);
        OurSeconds(WarmUpFrames);
        // Short turns each, so a change in the machine's load touches both alike.
        double ours = 0, plain = 0;
        for (int chunk = 0; chunk < Chunks; chunk++)
        {
            ours += OurSeconds(ChunkFrames);
            plain += bare.Seconds(ChunkFrames);
        }
        int frames = Chunks * ChunkFrames;
        return (frames / ours, frames / plain, scene.Name, bare.LightCount);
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
            out vec3 worldPosition;
            out vec3 normal;
            void main() {
                worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
                normal = mat3(matModel) * vertexNormal;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        // Ambient light, the sun and the scene's point and spot lights, per pixel, the textbook way.
        private const string FragmentShader = """
            #version 330
            in vec3 worldPosition;
            in vec3 normal;
            uniform vec4 colDiffuse;
            uniform vec3 ambient;
            uniform vec3 sunDirection;
            uniform vec3 sunColour;
            uniform int lightCount;
            uniform vec4 lightPosition[4];   // xyz; w: range
            uniform vec4 lightColour[4];     // rgb; w: cosine of a spot's edge, -2 for a point light
            uniform vec4 lightDirection[4];
            out vec4 finalColor;
            void main() {
                vec3 n = normalize(normal);
                vec3 light = ambient + sunColour * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < lightCount; i++) {
                    vec3 d = lightPosition[i].xyz - worldPosition;
                    float dist = length(d);
                    vec3 l = d / dist;
                    float fade = clamp(1.0 - dist / lightPosition[i].w, 0.0, 1.0);
                    if (lightColour[i].w > -1.5) fade *= step(lightColour[i].w, dot(-l, lightDirection[i].xyz));
                    light += lightColour[i].rgb * max(dot(n, l), 0.0) * fade * fade;
                }
                finalColor = vec4(colDiffuse.rgb * light, 1.0);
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
            SetLights(first, world.Sun);
        }

        /// <summary>The lights the first camera sees, fixed at the moment the scene was taken.</summary>
        private void SetLights(CameraView first, Light? sun)
        {
            void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
            var a = RenderSettings.AmbientColour;
            Vec3("ambient", new Vector3(a.R, a.G, a.B));
            Vec3("sunDirection", sun?.Placement.Forward ?? -Vector3.UnitY);
            Vec3("sunColour", sun is null ? Vector3.Zero : new Vector3(sun.Colour.R, sun.Colour.G, sun.Colour.B) * sun.Intensity);
            var lights = first.Lights;
            int count = Math.Min(lights.Length, 4);
            Span<Vector4> positions = stackalloc Vector4[4];
            Span<Vector4> colours = stackalloc Vector4[4];
            Span<Vector4> directions = stackalloc Vector4[4];
            for (int i = 0; i < count; i++)
            {
                var l = lights[i];
                positions[i] = new Vector4(l.Position, l.Range);
                float edge = l.Kind == LightKind.Spot ? MathF.Cos(l.SpotAngle * 0.5f * MathX.Deg2Rad) : -2f;
                colours[i] = new Vector4(l.Colour.R, l.Colour.G, l.Colour.B, edge);
                directions[i] = new Vector4(l.Direction, 0f);
            }
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), count, ShaderUniformDataType.Int);
            fixed (Vector4* p = positions) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightPosition"), p, ShaderUniformDataType.Vec4, 4);
            fixed (Vector4* p = colours) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColour"), p, ShaderUniformDataType.Vec4, 4);
            fixed (Vector4* p = directions) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightDirection"), p, ShaderUniformDataType.Vec4, 4);
            LightCount = count;
        }

        public int LightCount { get; private set; }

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
