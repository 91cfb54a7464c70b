using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scene 100, "gallery": every procedural model on one floor, each cycling through its clips with
/// its name and the clip's over it; the weapons on stands; the camera rig; a row of primitives;
/// the effects corner (<see cref="GalleryEffectsBay"/>) at the end of the characters; a camera
/// swinging slowly round the lot. A look-and-feel check for the art, not part of the game.
/// </summary>
public static class GalleryScene
{
    public const int Number = 100;
    public const string Name = "gallery";

    private static readonly Colour Sky = Colour.FromHex("#9AA5AE");
    private static readonly Colour Ground = Colour.FromHex("#4B4D45");
    private static readonly Colour GroundAlt = Colour.FromHex("#44463F");
    private static readonly Colour Stand = Colour.FromHex("#6E6A62");
    private const float StageHeight = 1.6f;

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.45f, 0.47f, 0.53f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Sky;
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 55f;

        var sun = new SceneObject("Sun");
        sun.Placement.LocalRotation = Rotations.FromEuler(48f, 150f, 0f);
        var sunLight = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = new Colour(1f, 0.94f, 0.84f);
            l.Intensity = 0.85f;
        });

        Floor(sunLight);
        SkyDome();
        var labels = UiStyle.Canvas("Labels").Object;
        UiStyle.Label(labels, "Title", "Model gallery", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.UpperLeft,
            l => l.Place(Vector2.Zero, new Vector2(24, 16), new Vector2(600, 56)), bold: true);

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 48f;
            c.ClearColour = Sky;
            c.FarClip = 300f;
            c.NearClip = 0.1f;
        });
        camera.AddComponent<GalleryOrbit>(o =>
        {
            o.Centre = new Vector3(-2.4f, 1.1f, -1.2f);
            o.Radius = 13f;
            o.Height = 4.3f;
            o.Sweep = 6f;
        });

        // Front row: the characters, left to right as the camera sees them (it looks toward −z).
        var characters = new (string Title, SceneObject Model, float Label)[]
        {
            ("Civilian", CharacterModels.Civilian(), 2.15f),
            ("Zombie", CharacterModels.Zombie(0), 2.1f),
            ("Villain", CharacterModels.Villain(), 2.25f),
            ("Dog", CharacterModels.Dog(), 1.15f),
            ("Snowman", CharacterModels.Snowman(hidden: false), 2.2f),
            ("Player body", CharacterModels.PlayerBody(), 1.9f),
        };
        Row(characters, z: 0f, spacing: 2.3f, labels);

        // Behind, in the gaps: more zombie looks, each starting at a different clip.
        var crowd = new (string, SceneObject, float)[3];
        for (int v = 1; v <= crowd.Length; v++)
            crowd[v - 1] = ($"Zombie {v}", CharacterModels.Zombie(v), 2.1f);
        Row(crowd, z: -2.8f, spacing: 5.6f, labels, startOffset: 4, small: true);

        CameraRigStand(labels, Weapons(labels));
        Primitives();

        // To the right of the characters: the effects corner.
        var bay = GalleryEffectsBay.Build(new Vector3(-9.6f, 0f, -1.6f), yaw: 27f);
        Label(labels, "Effects", bay, 3.3f, null, small: false);
    }

    /// <summary>A dome round the scene shading from the fog's colour at the horizon to a deeper blue overhead.</summary>
    private static void SkyDome()
    {
        const int segments = 24, rings = 8;
        const float radius = 120f;
        var zenith = Colour.FromHex("#4D6580");
        var b = new MeshBuilder();
        var grid = new int[rings + 1, segments];
        for (int ring = 0; ring <= rings; ring++)
        {
            // From a little below the horizon up to the top.
            float elevation = -0.1f + (MathF.PI / 2f + 0.1f) * ring / rings;
            float u = MathF.Max(0f, elevation) / (MathF.PI / 2f);
            var colour = Colour.Lerp(Sky, zenith, MathF.Pow(u, 0.6f));
            for (int seg = 0; seg < segments; seg++)
            {
                float a = seg * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(a) * MathF.Cos(elevation));
                grid[ring, seg] = b.AddVertex(d * radius, -d, colour);
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int seg = 0; seg < segments; seg++)
            {
                int next = (seg + 1) % segments;
                // Seen from inside: wound to face the centre (away from a point beyond the surface).
                var beyond = Vector3.UnitY * (radius * 4f);
                var outside = new Vector3(MathF.Cos(seg * MathF.Tau / segments), 0.5f, MathF.Sin(seg * MathF.Tau / segments)) * (radius * 4f);
                b.AddTriangle(grid[ring, seg], grid[ring, next], grid[ring + 1, seg], ring == rings - 1 ? beyond : outside);
                if (ring < rings - 1) b.AddTriangle(grid[ring, next], grid[ring + 1, next], grid[ring + 1, seg], outside);
            }
        }
        new SceneObject("Sky").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.Build("GallerySky");
            r.Material = new Material("Sky") { Unlit = true, IgnoreFog = true };
        });
    }

    /// <summary>
    /// A floor of large tiles in two close shades, one mesh. Flat and open to the sky, it takes the
    /// same light everywhere, so that light is worked into its colours here and it is drawn unlit:
    /// the renderer would otherwise shade most of the screen again for each point or spot light.
    /// </summary>
    private static void Floor(Light sun)
    {
        var a = RenderSettings.AmbientColour;
        float facing = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, -sun.Placement.Forward)) * sun.Intensity;
        var light = new Colour(a.R + sun.Colour.R * facing, a.G + sun.Colour.G * facing, a.B + sun.Colour.B * facing);
        var b = new MeshBuilder();
        const int half = 20;
        const float tile = 3f;
        for (int i = -half; i < half; i++)
        {
            for (int j = -half; j < half; j++)
            {
                var c = (((i + j) & 1) == 0 ? Ground : GroundAlt) * light;
                float x0 = i * tile, z0 = j * tile;
                b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0 + tile, 0, z0), new Vector3(x0 + tile, 0, z0 + tile),
                    new Vector3(x0, 0, z0 + tile), Vector3.UnitY, c);
            }
        }
        new SceneObject("Floor").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.Build("GalleryFloor");
            r.Material = new Material("Gallery Floor") { Unlit = true };
        });
    }

    private static void Row((string Title, SceneObject Model, float Label)[] items, float z, float spacing, SceneObject labels,
        int startOffset = 0, bool small = false)
    {
        float x = (items.Length - 1) * spacing / 2f;
        for (int i = 0; i < items.Length; i++)
        {
            var (title, model, label) = items[i];
            model.Placement.LocalPosition = new Vector3(x - i * spacing, 0, z);
            Show(model, labels, title, label, startOffset * i, small);
        }
    }

    /// <summary>
    /// The weapons on stands in front, side on, each under a weapon object so the sprint clips show
    /// too; returns the place for one more stand at the end of the row.
    /// </summary>
    private static Vector3 Weapons(SceneObject labels)
    {
        var kinds = Enum.GetValues<WeaponKind>();
        const float spacing = 1.3f, scale = 1.15f;
        // Shifted left of the middle, so the row ends in front of the effects corner.
        float x = kinds.Length * spacing / 2f - 0.8f;
        for (int i = 0; i < kinds.Length; i++)
        {
            var position = new Vector3(x - i * spacing, 0, 3.2f);
            Pedestal(position, 0.8f);
            var holder = WeaponModels.WeaponObject($"{kinds[i]} stand");
            holder.Placement.LocalPosition = position + new Vector3(0.25f, 0.98f, 0);
            holder.Placement.LocalRotation = Rotations.FromEuler(0, -90f, 0);
            holder.Placement.LocalScale = new Vector3(scale);
            WeaponModels.Build(kinds[i], parent: holder.FindChild(WeaponModels.SprintPivot), hands: false);
            Show(holder, labels, kinds[i].ToString(), -0.3f, 0, small: true);
        }
        return new Vector3(x - kinds.Length * spacing, 0, 3.2f);
    }

    /// <summary>The camera rig on a stand: a camera body on the kick joint, a rifle on the weapon bob.</summary>
    private static void CameraRigStand(SceneObject labels, Vector3 position)
    {
        Pedestal(position, 0.8f);
        var rig = CameraRig.Build();
        rig.Placement.LocalPosition = position + new Vector3(0.3f, 1.25f, 0);
        rig.Placement.LocalScale = new Vector3(1.6f);
        var kick = rig.FindChild(CameraRig.Kick)!;
        var body = new MeshBuilder()
            .Add(PrimitiveMesh.Box, Matrix4x4.CreateScale(0.12f, 0.09f, 0.16f), Colour.FromHex("#2B2D31"))
            .Add(LowPolyShapes.Cylinder, Matrix4x4.CreateScale(0.07f, 0.03f, 0.07f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(0, 0, 0.1f), Colour.FromHex("#3A6EA5"))
            .Build("GalleryCamera");
        kick.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = body;
            r.Material = ModelKit.Material;
        });
        var bob = rig.FindChild(CameraRig.Pivot + "/" + CameraRig.Bob)!;
        var gun = WeaponModels.Build(WeaponKind.Smg, parent: bob);
        gun.Placement.LocalPosition = new Vector3(0.12f, -0.16f, 0.12f);
        rig.Placement.LocalRotation = Rotations.FromEuler(0, -90f, 0);
        Show(rig, labels, "Camera rig", -0.45f, 0, small: true);
    }

    private static void Pedestal(Vector3 at, float height)
    {
        var o = new SceneObject("Stand");
        o.Placement.LocalPosition = at + new Vector3(0, height / 2f, 0);
        o.Placement.LocalScale = new Vector3(0.5f, height, 0.5f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = new Material("Stand", Stand);
        });
    }

    /// <summary>The platform's primitives and the kit's coarse shapes along the back.</summary>
    private static void Primitives()
    {
        var shapes = new (Mesh Mesh, Colour Colour, Vector3 Scale)[]
        {
            (PrimitiveMesh.Box, Colour.FromHex("#C23B2E"), Vector3.One),
            (PrimitiveMesh.Sphere, Colour.FromHex("#E2A72E"), Vector3.One),
            (PrimitiveMesh.Cylinder, Colour.FromHex("#9BCB3C"), new Vector3(1f, 0.5f, 1f)),
            (PrimitiveMesh.Capsule, Colour.FromHex("#3E7CB1"), new Vector3(1f, 0.5f, 1f)),
            (PrimitiveMesh.Ramp, Colour.FromHex("#8C5AA8"), Vector3.One),
            (PrimitiveMesh.Plane, Colour.FromHex("#EDE6D6"), new Vector3(0.1f, 1f, 0.1f)),
            (LowPolyShapes.Sphere, Colour.FromHex("#E2A72E"), Vector3.One),
            (LowPolyShapes.Capsule, Colour.FromHex("#3E7CB1"), new Vector3(1f, 0.5f, 1f)),
            (LowPolyShapes.Cylinder, Colour.FromHex("#9BCB3C"), new Vector3(1f, 0.5f, 1f)),
            (LowPolyShapes.Cone, Colour.FromHex("#E8731E"), new Vector3(1f, 0.5f, 1f)),
        };
        const float spacing = 2.1f;
        float x = (shapes.Length - 1) * spacing / 2f;
        var stage = new SceneObject("Stage");
        stage.Placement.LocalPosition = new Vector3(0, StageHeight / 2f, -9.5f);
        stage.Placement.LocalScale = new Vector3(spacing * shapes.Length + 1f, StageHeight, 2.4f);
        stage.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = new Material("Stage", Stand);
        });
        for (int i = 0; i < shapes.Length; i++)
        {
            var (mesh, colour, scale) = shapes[i];
            var o = new SceneObject($"Primitive {mesh.Name}");
            o.Placement.LocalPosition = new Vector3(x - i * spacing, StageHeight + (mesh == PrimitiveMesh.Plane ? 0.02f : 0.5f), -9.5f);
            o.Placement.LocalScale = scale;
            o.Placement.LocalRotation = Rotations.FromEuler(0, 25f, 0);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material(mesh.Name, colour);
            });
        }
    }

    /// <summary>Cycles the clips under the model and hangs a label over it.</summary>
    private static void Show(SceneObject model, SceneObject labels, string title, float labelHeight, int startAt, bool small = false)
    {
        var cycler = model.AddComponent<GalleryClipCycler>(c => c.StartAt = startAt);
        Label(labels, title, model, labelHeight, cycler, small);
    }

    /// <summary>A label kept over <paramref name="target"/>, with the clip the cycler plays under the title.</summary>
    private static void Label(SceneObject labels, string title, SceneObject target, float height, GalleryClipCycler? cycler, bool small)
    {
        var label = UiStyle.Label(labels, title, title, small ? 15f : UiStyle.SmallSize, UiStyle.Bone, TextAlign.LowerCenter,
            l => l.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 48)), bold: true);
        label.Object.AddComponent<GalleryLabel>(g =>
        {
            g.Target = target;
            g.Height = height;
            g.Title = title;
            g.Cycler = cycler;
        });
    }
}

/// <summary>
/// Plays every clip of the clip players on and under its object, one at a time: loops twice round
/// (at least 2.5 s), one-shots to their end and a moment more (short ones several times over, as
/// shots), sprint-style clamp clips forward then back.
/// </summary>
internal sealed class GalleryClipCycler : Component
{
    private readonly List<(ClipPlayer Player, ClipState State)> entries = new();
    private int index = -1;
    private float until, repeatAt;
    private (ClipPlayer Player, ClipState State)? current;

    public int StartAt;

    public string Current { get; private set; } = "";

    protected override void OnStart()
    {
        foreach (var player in Object.GetComponentsInChildren<ClipPlayer>())
            foreach (var state in player.States)
                entries.Add((player, state));
        index = StartAt - 1;
        Next();
    }

    protected override void OnFrame()
    {
        if (entries.Count == 0 || current is null) return;
        float now = Clock.SceneTime;
        var (player, state) = current.Value;
        if (repeatAt > 0f && now >= repeatAt && now < until - 0.3f)
        {
            state.Time = 0f;
            player.Play(state.Name);
            repeatAt = now + state.Length + 0.12f;
        }
        if (now >= until) Next();
    }

    private void Next()
    {
        if (entries.Count == 0) return;
        if (current is { } previous)
        {
            var (p, s) = previous;
            if (s.WrapMode == ClipWrapMode.ClampForever && !s.Clip.Name.StartsWith("death", StringComparison.OrdinalIgnoreCase) && s.Clip.Name != "Death")
            {
                // Sprint poses go back the way they came.
                s.Time = MathF.Min(s.Time, s.Length);
                s.Speed = -1.5f;
            }
        }
        index = (index + 1) % entries.Count;
        var (player, state) = entries[index];
        state.Speed = 1f;
        state.Time = 0f;
        player.CrossFade(state.Name, 0.25f);
        float length = state.Length;
        bool shot = !state.Clip.IsLooping && state.WrapMode != ClipWrapMode.ClampForever && length < 0.5f;
        float show = state.Clip.IsLooping ? MathF.Max(2.5f, 2f * length) : shot ? 1.6f : length + 1.3f;
        until = Clock.SceneTime + show;
        repeatAt = shot ? Clock.SceneTime + length + 0.12f : 0f;
        current = (player, state);
        Current = state.Name;
    }
}

/// <summary>Keeps a label over a model on screen, showing its title and the clip it plays.</summary>
internal sealed class GalleryLabel : Component
{
    public SceneObject? Target;
    public float Height = 2f;
    public string Title = "";
    public GalleryClipCycler? Cycler;

    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        var text = Object.GetComponent<Text>();
        var layout = Object.GetComponent<RectLayout>();
        if (camera is null || text is null || layout is null || Target is null || !Target) return;
        var screen = camera.WorldToScreenPoint(Target.Placement.Position + new Vector3(0, Height, 0));
        bool visible = screen.Z > 0f;
        text.Enabled = visible;
        if (!visible) return;
        var canvas = Object.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
        layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
        layout.Pivot = new Vector2(0.5f, 1f);
        layout.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        text.Value = Cycler is null ? Title : $"{Title}\n{Cycler.Current}";
    }
}

/// <summary>Swings the camera slowly to and fro round a centre, looking at it.</summary>
internal sealed class GalleryOrbit : Component
{
    public Vector3 Centre;
    public float Radius = 10f;
    public float Height = 3f;
    public float Sweep = 16f;
    public float Period = 50f;

    protected override void OnStart() => Place();
    protected override void OnFrame() => Place();

    private void Place()
    {
        float angle = Sweep * MathF.Sin(Clock.SceneTime / Period * MathF.Tau) * MathF.PI / 180f;
        Placement.Position = Centre + new Vector3(MathF.Sin(angle) * Radius, Height, MathF.Cos(angle) * Radius);
        Placement.LookAt(Centre);
    }
}
