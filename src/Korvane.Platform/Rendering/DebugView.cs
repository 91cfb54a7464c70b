using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The debug view (F3 in the window): colliders in green, triggers in yellow, the navigation
/// mesh's walkable cells in blue (carved ones red) and each agent's path in white.
/// </summary>
public sealed class DebugView
{
    private static readonly Colour Solid = new(0.2f, 1f, 0.3f);
    private static readonly Colour Trigger = new(1f, 0.9f, 0.1f);
    private static readonly Colour Body = new(0.3f, 0.9f, 1f);
    private static readonly Colour Cell = new(0.25f, 0.5f, 1f, 0.8f);
    private static readonly Colour Carved = new(1f, 0.25f, 0.2f);
    private static readonly Colour PathColour = Colour.White;

    private readonly List<Collider> colliders = new();
    private readonly Vector3[] corners = new Vector3[256];

    public bool Enabled { get; set; }

    /// <summary>Most navigation cells drawn, so a huge level does not swamp the frame.</summary>
    public int MaxCells { get; set; } = 40_000;

    /// <summary>Writes this frame's lines (none while the view is off).</summary>
    public void Collect(Engine engine, DebugLines lines)
    {
        lines.Clear();
        if (!Enabled) return;
        colliders.Clear();
        var list = colliders;
        engine.Objects.ForEach(ref list, static (ref List<Collider> list, SceneObject o) =>
        {
            if (o.ActiveInHierarchy) o.GetComponents(list);
        });
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var colour = c.IsTrigger ? Trigger : c.AttachedBody is { IsKinematic: false } ? Body : Solid;
            var p = c.Placement;
            switch (c)
            {
                case BoxCollider box:
                    lines.Box(p.TransformPoint(box.Center), box.Size * p.LossyScale, p.Rotation, colour);
                    break;
                case SphereCollider sphere:
                    lines.Sphere(p.TransformPoint(sphere.Center), sphere.Radius * MaxComponent(p.LossyScale), colour);
                    break;
                default:
                    var b = c.Bounds;
                    lines.Box(b.Center, b.Size, Quaternion.Identity, colour);
                    break;
            }
        }

        var nav = NavigationSystem.For(engine);
        if (nav.Mesh is { } mesh)
        {
            int step = Math.Max(1, mesh.CellCount / MaxCells);
            float size = mesh.CellSize * 0.35f;
            for (int i = 0; i < mesh.CellCount; i += step)
                lines.Cross(mesh.CellCentre(i) + new Vector3(0, 0.03f, 0), size, mesh.IsCellCarved(i) ? Carved : Cell);
        }
        foreach (var agent in nav.Agents)
        {
            if (!agent.IsActiveAndEnabled || !agent.HasPath) continue;
            int n = Math.Min(agent.Path.CornerCount, corners.Length);
            var previous = agent.Placement.Position;
            // The way ahead only: the corners already passed lie behind the agent.
            for (int i = Math.Min(agent.CornerIndex, n); i < n; i++)
            {
                var corner = agent.Path.GetCorner(i);
                lines.Add(previous + new Vector3(0, 0.1f, 0), corner + new Vector3(0, 0.1f, 0), PathColour);
                previous = corner;
            }
        }
    }

    private static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
