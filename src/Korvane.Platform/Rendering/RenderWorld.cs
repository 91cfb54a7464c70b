using Korvane.Platform.Device;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvane.Platform.Rendering;

/// <summary>One mesh to draw with its material and world matrix; <see cref="Distance"/> is from the camera.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Distance);

/// <summary>A point or spot light as the shader gets it.</summary>
public readonly record struct LightItem(Light Light, Vector3 Position, Vector3 Direction, Colour Colour, float Range, LightKind Kind, float SpotAngle);

/// <summary>What one camera sees this frame: its matrices, what it clears, and its draws in order.</summary>
public sealed class CameraView
{
    internal readonly List<DrawItem> OpaqueList = new();
    internal readonly List<DrawItem> TransparentList = new();
    internal readonly List<LightItem> LightList = new();

    public Camera Camera { get; internal set; } = null!;
    public Vector3 Position { get; internal set; }
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public CameraClear Clear { get; internal set; }
    public Colour ClearColour { get; internal set; }
    public float FarClip { get; internal set; }

    /// <summary>Opaque draws, nearest first (so hidden surfaces fail the depth test early).</summary>
    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(OpaqueList);

    /// <summary>Transparent draws, farthest first.</summary>
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(TransparentList);

    /// <summary>The point and spot lights nearest the camera that reach what it sees, at most <see cref="RenderWorld.MaxLights"/>.</summary>
    public ReadOnlySpan<LightItem> Lights => CollectionsMarshal.AsSpan(LightList);
}

/// <summary>
/// Walks the live objects once a frame and works out, for every enabled camera in depth order,
/// the renderers it draws: active and enabled, with a mesh, on a layer in the camera's culling
/// mask, and with bounds inside its view (which also leaves out what lies past the far plane).
/// Backend-neutral, so tests read it headless; nothing is allocated once the lists have grown.
/// </summary>
public sealed class RenderWorld
{
    public const int MaxLights = 4;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<CameraView> views = new();
    private readonly List<CameraView> spareViews = new();
    private readonly List<(float Score, LightItem Item)> lightScratch = new();

    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(float Score, LightItem Item)> ByScore = static (a, b) => a.Score.CompareTo(b.Score);

    /// <summary>Cameras in drawing order, each with its draws.</summary>
    public IReadOnlyList<CameraView> Views => views;

    /// <summary>World-space lines drawn over everything with the first camera's view (the debug view).</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The sun this frame, or none.</summary>
    public Light? Sun { get; private set; }

    /// <summary>Renderers that could be drawn this frame, before any camera's culling.</summary>
    public int RendererCount => renderers.Count;

    /// <summary>Draws across all cameras this frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Collects the frame for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Collect(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        float aspect = (float)Math.Max(1, width) / Math.Max(1, height);
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
        var state = this;
        engine.Objects.ForEach(ref state, static (ref RenderWorld world, SceneObject o) => world.Gather(o));

        SortByDepth(cameras);
        Sun = RenderSettings.Sun;

        spareViews.AddRange(views);
        views.Clear();
        DrawCount = 0;
        foreach (var camera in cameras)
        {
            var view = TakeView();
            Fill(view, camera, aspect);
            DrawCount += view.OpaqueList.Count + view.TransparentList.Count;
            views.Add(view);
        }
    }

    /// <summary>Stable, so cameras of equal depth keep the order of the scene (there are only a few).</summary>
    private static void SortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private void Gather(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled && r.Mesh is not null:
                    renderers.Add(r);
                    break;
                case Camera c when c.IsActiveAndEnabled:
                    cameras.Add(c);
                    break;
                case Light l when l.IsActiveAndEnabled && l.Kind != LightKind.Directional && l.Intensity > 0f:
                    lights.Add(l);
                    break;
            }
        }
    }

    private CameraView TakeView()
    {
        CameraView view;
        if (spareViews.Count > 0)
        {
            view = spareViews[^1];
            spareViews.RemoveAt(spareViews.Count - 1);
        }
        else view = new CameraView();
        view.OpaqueList.Clear();
        view.TransparentList.Clear();
        view.LightList.Clear();
        return view;
    }

    private void Fill(CameraView view, Camera camera, float aspect)
    {
        var placement = camera.Placement;
        var position = placement.Position;
        var rotation = placement.Rotation;
        view.Camera = camera;
        view.Position = position;
        view.View = CameraMath.View(position, rotation);
        // The quality preset caps how far a camera sees and how many lights light its view.
        var preset = Devices.Quality.Current;
        float far = MathF.Max(camera.NearClip + 0.01f, MathF.Min(camera.FarClip, preset.DrawDistance));
        view.Projection = CameraMath.Projection(camera.FieldOfView, aspect, camera.NearClip, far);
        view.Clear = camera.Clear;
        view.ClearColour = camera.ClearColour;
        view.FarClip = far;

        var frustum = new ViewVolume(rotation, position, camera.FieldOfView, aspect, camera.NearClip, far);
        foreach (var r in renderers)
        {
            if (!camera.SeesLayer(r.Object.Layer)) continue;
            var (centre, radius) = r.WorldBounds;
            if (!frustum.Overlaps(centre, radius, out float depth)) continue;
            var material = r.Material ?? MeshRenderer.DefaultMaterial;
            var item = new DrawItem(r, r.Mesh!, material, r.Placement.LocalToWorld, MathF.Max(0f, depth));
            (material.Transparent ? view.TransparentList : view.OpaqueList).Add(item);
        }
        CollectionsMarshal.AsSpan(view.OpaqueList).Sort(NearFirst);
        CollectionsMarshal.AsSpan(view.TransparentList).Sort(FarFirst);
        ChooseLights(view, frustum, position, Math.Clamp(preset.MaxLights, 0, MaxLights));
    }

    private void ChooseLights(CameraView view, in ViewVolume frustum, Vector3 cameraPosition, int maxLights)
    {
        lightScratch.Clear();
        foreach (var l in lights)
        {
            // Lights reach every layer; the culling mask chooses what a camera draws, not what is lit.
            var p = l.Placement.Position;
            if (!frustum.Overlaps(p, l.Range, out _)) continue;
            float score = Vector3.Distance(p, cameraPosition) - l.Range;
            var c = l.Colour * l.Intensity;
            lightScratch.Add((score, new LightItem(l, p, l.Placement.Forward, c, l.Range, l.Kind, l.SpotAngle)));
        }
        CollectionsMarshal.AsSpan(lightScratch).Sort(ByScore);
        for (int i = 0; i < lightScratch.Count && i < maxLights; i++) view.LightList.Add(lightScratch[i].Item);
    }
}
