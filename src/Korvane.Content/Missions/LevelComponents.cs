using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Missions;

/// <summary>
/// A level's light and air: the ambient colour, the fog and the sun. The scene-wide settings
/// outlast scene loads, so the level puts its own in place when it wakes.
/// </summary>
public class LevelAtmosphere : Component
{
    public Colour Ambient = new(0.4f, 0.4f, 0.45f);
    public Colour FogColour = new(0.6f, 0.6f, 0.65f);
    public float FogStart = 20f;
    public float FogEnd = 120f;
    public Light? Sun;

    protected override void OnWake() => Apply();

    public void Apply()
    {
        RenderSettings.AmbientColour = Ambient;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColour = FogColour;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.Sun = Sun;
    }
}

/// <summary>
/// Bakes the navigation mesh from the level's world colliders when the level wakes and holds it
/// (a <see cref="NavSurface"/> on the same object). It is added to the level root last, so every
/// collider of the level is in the world when it wakes.
/// </summary>
public class LevelNavigation : Component
{
    /// <summary>Milliseconds the last bake took (for the log and the look scene).</summary>
    public double BakeMilliseconds;

    public NavigationMesh? Mesh => Object.GetComponent<NavSurface>()?.Mesh;

    protected override void OnWake()
    {
        var clock = Stopwatch.StartNew();
        var input = LevelGeometry.FromColliders(Object.Engine);
        var surface = Object.GetComponent<NavSurface>() ?? Object.AddComponent<NavSurface>();
        var mesh = surface.Bake(input);
        BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        Log.Info($"Level {Object.Name}: navigation mesh of {mesh.CellCount} cells baked in {BakeMilliseconds:0} ms.");
    }
}

/// <summary>The sky dome every level draws round itself: the fog's colour at the horizon, deepening overhead.</summary>
internal static class LevelSky
{
    private const int Segments = 20, Rings = 12;
    private const float Radius = 220f;
    private static readonly Dictionary<(Colour, Colour), Mesh> domes = new();
    // Drawn with the see-through surfaces, after everything solid: the depth test then leaves it only
    // the pixels no wall or floor covers, rather than filling the whole screen first.
    private static readonly Lazy<Material> material = new(() => new Material("Sky") { Unlit = true, IgnoreFog = true, FlatShading = false, Transparent = true });

    public static Material Material => material.Value;

    public static Mesh Dome(Colour horizon, Colour zenith)
    {
        lock (domes)
        {
            if (!domes.TryGetValue((horizon, zenith), out var mesh))
            {
                mesh = Build(horizon, zenith);
                domes.Add((horizon, zenith), mesh);
            }
            return mesh;
        }
    }

    private static Mesh Build(Colour horizon, Colour zenith)
    {
        // A whole sphere, so no camera ever sees past it: the fog's colour up to the horizon, deepening above.
        var b = new MeshBuilder();
        var grid = new int[Rings + 1, Segments];
        for (int ring = 0; ring <= Rings; ring++)
        {
            float elevation = -MathF.PI / 2f + MathF.PI * ring / Rings;
            float u = MathF.Max(0f, elevation) / (MathF.PI / 2f);
            var colour = Colour.Lerp(horizon, zenith, MathF.Pow(u, 0.55f));
            for (int seg = 0; seg < Segments; seg++)
            {
                float a = seg * MathF.Tau / Segments;
                var d = new Vector3(MathF.Cos(a) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(a) * MathF.Cos(elevation));
                grid[ring, seg] = b.AddVertex(d * Radius, -d, colour);
            }
        }
        for (int ring = 0; ring < Rings; ring++)
        {
            for (int seg = 0; seg < Segments; seg++)
            {
                int next = (seg + 1) % Segments;
                // Seen from inside: each face is wound to face the centre (away from a point beyond it).
                float a = (seg + 0.5f) * MathF.Tau / Segments;
                float mid = -MathF.PI / 2f + MathF.PI * (ring + 0.5f) / Rings;
                var beyond = new Vector3(MathF.Cos(a) * MathF.Cos(mid), MathF.Sin(mid), MathF.Sin(a) * MathF.Cos(mid)) * (Radius * 4f);
                // The rows at the poles are single points: one triangle per facet there.
                if (ring > 0) b.AddTriangle(grid[ring, seg], grid[ring, next], grid[ring + 1, seg], beyond);
                if (ring < Rings - 1) b.AddTriangle(grid[ring, next], grid[ring + 1, next], grid[ring + 1, seg], beyond);
            }
        }
        return b.Build("LevelSky");
    }
}

/// <summary>
/// Rides a kinematic platform to and fro between two marker objects, waiting a moment at each
/// end (the moving platform over mission 3's chasm, the physics lab's lift).
/// </summary>
public class PlatformMover : Component
{
    public SceneObject? PointA;
    public SceneObject? PointB;
    public float Speed = 1.6f;
    public float Pause = 1.5f;

    private RigidBody? body;
    private bool towardB = true;
    private float waited;

    protected override void OnStart() => body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (body is null || PointA is null || PointB is null || !PointA || !PointB) return;
        if (waited < Pause)
        {
            waited += Clock.Delta;
            return;
        }
        var target = (towardB ? PointB : PointA).Placement.Position;
        var next = MathX.MoveTowards(Object.Placement.Position, target, Speed * Clock.Delta);
        body.MovePosition(next);
        if (Vector3.DistanceSquared(next, target) < 1e-6f)
        {
            towardB = !towardB;
            waited = 0f;
        }
    }
}

/// <summary>
/// Fades the level's lamps out as the viewer moves away from them. Every light in view costs
/// every pixel on screen a little, whether it reaches that pixel or not, so a lamp too far off to
/// light much of what is seen is dimmed smoothly to nothing (and then left out of the frame).
/// The viewer is the level's fly-through camera while it flies, else the main camera.
/// </summary>
public class LevelLights : Component
{
    /// <summary>Distances, in lamp ranges, where the fade starts and where the lamp is out.</summary>
    public float FadeStart = 1.5f, FadeEnd = 2.5f;
    public Camera? FlyCamera;

    private Light[] lights = [];
    private float[] full = [];

    protected override void OnStart()
    {
        lights = Object.GetComponentsInChildren<Light>(includeInactive: true).Where(l => l.Kind != LightKind.Directional).ToArray();
        full = lights.Select(l => l.Intensity).ToArray();
    }

    protected override void OnAfterFrame()
    {
        var viewer = FlyCamera is { IsActiveAndEnabled: true } ? FlyCamera : Camera.Main;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light is null || !light) continue;
            if (viewer is null)
            {
                light.Intensity = full[i];
                continue;
            }
            float distance = Vector3.Distance(viewer.Placement.Position, light.Placement.Position);
            float t = MathX.InverseLerp(light.Range * FadeStart, light.Range * FadeEnd, distance);
            light.Intensity = full[i] * (1f - MathX.SmoothStep(0f, 1f, t));
        }
    }
}
