using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>The shared pieces every model is made with: the one material and the way a rig and its clips become an object tree.</summary>
public static class ModelKit
{
    private static readonly Lazy<Material> material = new(() => new Material("Model") { FlatShading = true });

    /// <summary>
    /// The material of every procedural model: white, so the vertex colours show as they are,
    /// and flat-shaded for the faceted look. Shared: take <see cref="Material.Clone"/> to tint one model.
    /// </summary>
    public static Material Material => material.Value;

    /// <summary>
    /// Makes a model from a rig and its clips: the bone tree under a root named <paramref name="name"/>,
    /// with a <see cref="ClipPlayer"/> on the root holding the clips and playing <paramref name="defaultClip"/>
    /// as soon as the model is active.
    /// </summary>
    public static SceneObject Assemble(string name, RigDefinition rig, IReadOnlyList<AnimationClip> clips,
        string? defaultClip, SceneObject? parent = null)
    {
        var root = rig.Instantiate(name, Material, parent);
        root.AddComponent<ClipPlayer>(p =>
        {
            foreach (var c in clips) p.AddClip(c);
            var first = defaultClip is null ? null : clips.FirstOrDefault(c => c.Name == defaultClip);
            p.PlayAutomatically = first is not null;
            if (first is not null) p.Clip = first;
        });
        return root;
    }

    /// <summary>A colour darkened (below 1) or lightened (above 1), staying opaque.</summary>
    public static Colour Shade(Colour c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f));

    /// <summary>Clips of a rig by name, built once on first use.</summary>
    internal sealed class ClipLibrary(Func<IReadOnlyList<AnimationClip>> build)
    {
        private readonly Lazy<IReadOnlyList<AnimationClip>> clips = new(build);

        public IReadOnlyList<AnimationClip> All => clips.Value;
    }
}
