using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// A factory that builds an object tree with its scene values. Instantiating it runs the wake
/// and enable handlers of the new components at once (for active objects), after every value is set.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate() => Instantiate(null, null, null);

    public SceneObject Instantiate(Vector3? position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        SceneObject root;
        using (engine.Objects.BeginBuild())
        {
            root = build();
            if (parent is not null) root.SetParent(parent, keepWorld: false);
            if (position is { } p) root.Placement.Position = p;
            if (rotation is { } r) root.Placement.Rotation = r;
        }
        return root;
    }

    public override string ToString() => $"template {Name}";
}
