using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>One bone of a rig: where it sits under its parent at rest and the mesh it carries (if any).</summary>
public sealed class RigBone
{
    internal RigBone(string name, int parent, string path, Vector3 restPosition, Vector3 restEuler, Mesh? mesh)
    {
        Name = name;
        Parent = parent;
        Path = path;
        RestPosition = restPosition;
        RestEuler = restEuler;
        Mesh = mesh;
    }

    public string Name { get; }

    /// <summary>Index of the parent bone, or −1 for a bone right under the model's root.</summary>
    public int Parent { get; }

    /// <summary>Path from the model's root ("Hips/Spine/Chest"), the form clips address bones by.</summary>
    public string Path { get; }

    public Vector3 RestPosition { get; }

    /// <summary>Rest rotation as Euler degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 RestEuler { get; }

    /// <summary>The bone's parts merged into one mesh in its own space; none for a bare joint.</summary>
    public Mesh? Mesh { get; }
}

/// <summary>
/// A built rig: its bones in parent-before-child order with their merged meshes. Immutable, so
/// one definition (and its meshes) serves every model made from it.
/// </summary>
public sealed class RigDefinition
{
    private readonly Dictionary<string, int> byName;

    internal RigDefinition(string name, RigBone[] bones, HashSet<string> moving, HashSet<string> scaled)
    {
        Name = name;
        Bones = bones;
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < bones.Length; i++) byName[bones[i].Name] = i;
        MovingBones = moving;
        ScaledBones = scaled;
    }

    public string Name { get; }
    public IReadOnlyList<RigBone> Bones { get; }

    /// <summary>Bones whose position every clip of the rig keys (so no clip leaves them displaced).</summary>
    public IReadOnlySet<string> MovingBones { get; }

    /// <summary>Bones whose scale every clip of the rig keys.</summary>
    public IReadOnlySet<string> ScaledBones { get; }

    public bool HasBone(string name) => byName.ContainsKey(name);

    public RigBone? Bone(string name) => byName.TryGetValue(name, out int i) ? Bones[i] : null;

    /// <summary>Path of a bone from the model's root, as clips address it; null for an unknown bone.</summary>
    public string? PathOf(string bone) => Bone(bone)?.Path;

    /// <summary>Triangles of every bone's mesh together.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var b in Bones) n += b.Mesh?.TriangleCount ?? 0;
            return n;
        }
    }

    /// <summary>
    /// Makes the object tree: a root named <paramref name="name"/> with one child object per bone
    /// at its rest placement, each bone with a mesh drawn by a <see cref="MeshRenderer"/>.
    /// </summary>
    public SceneObject Instantiate(string name, Material material, SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        var objects = new SceneObject[Bones.Count];
        for (int i = 0; i < objects.Length; i++)
        {
            var bone = Bones[i];
            var o = new SceneObject(bone.Name, bone.Parent < 0 ? root : objects[bone.Parent]);
            o.Placement.LocalPosition = bone.RestPosition;
            o.Placement.LocalRotation = Rotations.FromEuler(bone.RestEuler);
            if (bone.Mesh is not null)
            {
                var mesh = bone.Mesh;
                o.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                });
            }
            objects[i] = o;
        }
        return root;
    }
}

/// <summary>
/// Puts a jointed model together from primitives: bones placed under their parents, and parts
/// (boxes, balls, capsules, cylinders, cones) hung on bones, each tinted by a palette colour.
/// <see cref="Build"/> merges each bone's parts into one vertex-coloured mesh, so a model costs one
/// draw per bone. Part positions are in the bone's own space (metres, y up, z forward).
/// </summary>
public sealed class RigBuilder
{
    private readonly List<(string Name, string? Parent, Vector3 Position, Vector3 Euler)> bones = new();
    private readonly Dictionary<string, MeshBuilder> parts = new(StringComparer.Ordinal);
    private readonly HashSet<string> moving = new(StringComparer.Ordinal);
    private readonly HashSet<string> scaled = new(StringComparer.Ordinal);

    public RigBuilder(string name) => Name = string.IsNullOrEmpty(name) ? "Rig" : name;

    public string Name { get; }

    /// <summary>Adds a bone under <paramref name="parent"/> (null: under the model's root).</summary>
    public RigBuilder Bone(string name, string? parent, Vector3 position, Vector3 restEuler = default)
    {
        if (string.IsNullOrEmpty(name) || bones.Exists(b => b.Name == name))
            throw new ArgumentException($"Rig '{Name}': bone '{name}' is unnamed or already there.", nameof(name));
        if (parent is not null && !bones.Exists(b => b.Name == parent))
            throw new ArgumentException($"Rig '{Name}': bone '{name}' names the unknown parent '{parent}'.", nameof(parent));
        bones.Add((name, parent, position, restEuler));
        return this;
    }

    /// <summary>Marks bones whose position the rig's clips move (every clip then keys it).</summary>
    public RigBuilder Moving(params string[] names)
    {
        foreach (var n in names) moving.Add(n);
        return this;
    }

    /// <summary>Marks bones whose scale the rig's clips change (every clip then keys it).</summary>
    public RigBuilder Scaled(params string[] names)
    {
        foreach (var n in names) scaled.Add(n);
        return this;
    }

    /// <summary>A part of a mesh's shape: centred at <paramref name="centre"/>, sized, turned by Euler degrees.</summary>
    public RigBuilder Part(string bone, Mesh shape, Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var scale = ShapeScale(shape, size);
        var transform = Matrix4x4.CreateScale(scale)
                        * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler))
                        * Matrix4x4.CreateTranslation(centre);
        PartsOf(bone).Add(shape, transform, colour);
        return this;
    }

    public RigBuilder Box(string bone, Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default) =>
        Part(bone, LowPolyShapes.Box, centre, size, colour, euler);

    /// <summary>A ball (or an ellipsoid, for unequal sizes) <paramref name="size"/> across.</summary>
    public RigBuilder Ball(string bone, Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default) =>
        Part(bone, LowPolyShapes.Sphere, centre, size, colour, euler);

    /// <summary>A rounded rod from <paramref name="from"/> to <paramref name="to"/>, caps included.</summary>
    public RigBuilder Limb(string bone, Vector3 from, Vector3 to, float radius, Colour colour) =>
        Rod(bone, LowPolyShapes.Capsule, from, to, radius, radius, colour, capped: true);

    /// <summary>A flat-ended rod from <paramref name="from"/> to <paramref name="to"/> (barrels, sticks, sleeves).</summary>
    public RigBuilder Tube(string bone, Vector3 from, Vector3 to, float radius, Colour colour) =>
        Rod(bone, LowPolyShapes.Cylinder, from, to, radius, radius, colour, capped: false);

    /// <summary>A tapered tube with an elliptic section (radii across x and z of the rod).</summary>
    public RigBuilder Tube(string bone, Vector3 from, Vector3 to, float radiusX, float radiusZ, Colour colour) =>
        Rod(bone, LowPolyShapes.Cylinder, from, to, radiusX, radiusZ, colour, capped: false);

    /// <summary>A cone with its base at <paramref name="from"/> and its point at <paramref name="to"/>.</summary>
    public RigBuilder Cone(string bone, Vector3 from, Vector3 to, float radius, Colour colour) =>
        Rod(bone, LowPolyShapes.Cone, from, to, radius, radius, colour, capped: false);

    /// <summary>A single flat triangle (a torn cloth edge, an ear).</summary>
    public RigBuilder Triangle(string bone, Vector3 a, Vector3 b, Vector3 c, Colour colour)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return this;
        // Two faces, so the sliver shows from either side.
        PartsOf(bone).AddTriangle(a, b, c, normal, colour);
        PartsOf(bone).AddTriangle(a, c, b, -normal, colour);
        return this;
    }

    public RigDefinition Build()
    {
        var built = new RigBone[bones.Count];
        var paths = new string[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var (name, parent, position, euler) = bones[i];
            int parentIndex = parent is null ? -1 : bones.FindIndex(b => b.Name == parent);
            paths[i] = parentIndex < 0 ? name : paths[parentIndex] + "/" + name;
            var mesh = parts.TryGetValue(name, out var mb) && mb.VertexCount > 0 ? mb.Build($"{Name}.{name}") : null;
            built[i] = new RigBone(name, parentIndex, paths[i], position, euler, mesh);
        }
        foreach (var boneWithParts in parts.Keys)
            if (!bones.Exists(b => b.Name == boneWithParts))
                throw new InvalidOperationException($"Rig '{Name}': parts were hung on the unknown bone '{boneWithParts}'.");
        // The top bones always move: every body clip bobs, leans or drops them.
        foreach (var b in built)
            if (b.Parent < 0) moving.Add(b.Name);
        return new RigDefinition(Name, built, new HashSet<string>(moving), new HashSet<string>(scaled));
    }

    private MeshBuilder PartsOf(string bone)
    {
        if (!parts.TryGetValue(bone, out var mb)) parts[bone] = mb = new MeshBuilder();
        return mb;
    }

    private RigBuilder Rod(string bone, Mesh shape, Vector3 from, Vector3 to, float radiusX, float radiusZ, Colour colour, bool capped)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f) return this;
        // Unit shapes are 2 tall; a capsule's caps count in that length.
        float tall = capped ? length + radiusX : length;
        var scale = new Vector3(radiusX * 2f, tall / 2f, radiusZ * 2f);
        var turn = Rotations.FromToRotation(Vector3.UnitY, axis / length);
        var transform = Matrix4x4.CreateScale(scale)
                        * Matrix4x4.CreateFromQuaternion(turn)
                        * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        PartsOf(bone).Add(shape, transform, colour);
        return this;
    }

    /// <summary>Unit boxes and balls are 1 across; capsules, cylinders and cones are 1 across and 2 tall.</summary>
    private static Vector3 ShapeScale(Mesh shape, Vector3 size)
    {
        float height = shape.BoundsMax.Y - shape.BoundsMin.Y;
        return height > 1.5f ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
    }
}
