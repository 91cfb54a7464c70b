using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's placement. The object's layer is its render
/// layer, which cameras select with their culling mask. Casts no shadows.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static Material? fallback;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn; none draws the plain white default.</summary>
    public Material? Material { get; set; }

    /// <summary>The material drawn when none is set.</summary>
    public static Material DefaultMaterial => fallback ??= new Material("Default");

    /// <summary>This renderer's material, made its own (a copy) the first time, so a change here recolours nothing else.</summary>
    public Material OwnMaterial
    {
        get
        {
            if (ownMaterial is null || !ReferenceEquals(ownMaterial, Material))
            {
                ownMaterial = (Material ?? DefaultMaterial).Clone();
                Material = ownMaterial;
            }
            return ownMaterial;
        }
    }

    private Material? ownMaterial;

    /// <summary>A sphere around the mesh in world space (scale taken at its largest axis).</summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return (Placement.Position, 0f);
            var world = Placement.LocalToWorld;
            var scale = Placement.LossyScale;
            float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return (Vector3.Transform(mesh.BoundsCentre, world), mesh.BoundsRadius * largest);
        }
    }
    /// <summary>
    /// Whether a camera looks at this renderer: some enabled camera on an active object draws its
    /// layer and has its bounds inside its view. Walls in between do not hide it (no occlusion),
    /// and it is worked out from the cameras' placements now, so it reads the same headless.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || Mesh is null) return false;
            var engine = Object.Engine;
            var (centre, radius) = WorldBounds;
            (Vector3 Centre, float Radius, int Layer, bool Seen) state = (centre, radius, Object.Layer, false);
            engine.Objects.ForEach(ref state, static (ref (Vector3 Centre, float Radius, int Layer, bool Seen) s, SceneObject o) =>
            {
                if (s.Seen || !o.ActiveInHierarchy) return;
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Camera c || !c.IsActiveAndEnabled || !c.SeesLayer(s.Layer)) continue;
                    if (ViewVolume.Of(c, Camera.Aspect).Overlaps(s.Centre, s.Radius, out _)) s.Seen = true;
                }
            });
            return state.Seen;
        }
    }
}
