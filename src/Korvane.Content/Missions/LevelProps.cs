/*
 * Builds prop meshes from a few primitive shapes, on demand and once per prop. A private lazy
 * field holds a prop's build step, and the first read of its public property (or of Rock) runs it:
 * Make opens a MeshBuilder, the step adds coloured parts through the shape helpers, and Build
 * returns the mesh. Later reads hand out the same instance, so a change to it would show in all
 * its copies. Parts are solids laid over one another, so offsets of a centimetre or two decide
 * which surface shows. A new prop must also be listed in All by hand.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Missions;

/// <summary>
/// The props the five levels are dressed with, each a low-poly mesh of boxes and coarse round
/// shapes in vertex colours, built once and shared by every copy. Each stands on its foot at the
/// origin facing +z. Props meant to be tinted per copy (containers, wagons, cars) are built light.
/// </summary>
public static class LevelProps
{
    /// <summary>
    /// Gives each mesh a builder of its own, so parts added for one prop can't end up in another.
    /// </summary>
    private static Mesh Make(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    /// <summary>
    /// Only wraps the build step; nothing is built until Value is read. That delay lets the steps
    /// use static colours and rotations wherever they are declared, since the type's fields are set
    /// by then. Lazy's default mode lets one thread build while others wait, and if the step
    /// throws, the same exception comes back on each later read.
    /// </summary>
    private static Lazy<Mesh> Lazy(string name, Action<MeshBuilder> build) => new(() => Make(name, build));

    /// <summary>
    /// The order matters: scale first, so size is measured along the box's own axes, then turn
    /// about the box's own centre, then move to centre. With the move before the turn, the part
    /// would swing round the prop's origin instead.
    /// </summary>
    internal static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Colour c, Quaternion? rotation = null) =>
        b.Add(PrimitiveMesh.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(centre), c);

    /// <summary>An upright cylinder of the given diameter and height, centred at <paramref name="centre"/>.</summary>
    internal static void Cylinder(MeshBuilder b, Vector3 centre, float diameter, float height, Colour c, Quaternion? rotation = null) =>
        b.Add(LowPolyShapes.Cylinder, Matrix4x4.CreateScale(diameter, height / 2f, diameter)
            * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre), c);

    /// <summary>
    /// The height is halved because the scale is applied to a shape two units tall, as for
    /// Cylinder. The centre is at half height, so a cone standing on the ground needs a centre y of
    /// height / 2: height 2 at y 1 runs from 0 to 2. The tip points to +y until rotated.
    /// </summary>
    internal static void Cone(MeshBuilder b, Vector3 centre, float diameter, float height, Colour c, Quaternion? rotation = null) =>
        b.Add(LowPolyShapes.Cone, Matrix4x4.CreateScale(diameter, height / 2f, diameter)
            * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre), c);

    /// <summary>
    /// Size is the full extent along each axis, not a radius: a height of 0.75 centred at y 0.35
    /// runs from -0.025 to 0.725.
    /// </summary>
    internal static void Ball(MeshBuilder b, Vector3 centre, Vector3 size, Colour c, Quaternion? rotation = null) =>
        b.Add(LowPolyShapes.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(centre), c);

    /// <summary>
    /// The angles are in degrees. After this turn the height passed to Cylinder is measured across
    /// the prop, so a car wheel of diameter 0.68 and height 0.26 is a tyre 0.26 m wide.
    /// </summary>
    private static readonly Quaternion Lying = Rotations.FromEuler(0f, 0f, 90f);  // a cylinder's axis along x
    /// <summary>
    /// Used where a round part runs along the prop's length, as in the tank wagon's barrel and the
    /// pipe load.
    /// </summary>
    private static readonly Quaternion LyingZ = Rotations.FromEuler(90f, 0f, 0f); // along z

    /// <summary>
    /// These five colours are shared by props across all the sections below, so changing one
    /// recolours each prop that uses it.
    /// </summary>
    private static readonly Colour Rubber = Colour.FromHex("#22211F");
    private static readonly Colour Steel = Colour.FromHex("#5B6066");
    private static readonly Colour DarkSteel = Colour.FromHex("#3A3D41");
    private static readonly Colour Timber = Colour.FromHex("#8A6440");
    private static readonly Colour DarkTimber = Colour.FromHex("#5E4129");

    // ----- factory and yard -----

    private static readonly Lazy<Mesh> crate = Lazy("Crate", b =>
    {
        var wood = Colour.FromHex("#B08850");
        var frame = Colour.FromHex("#7E5C34");
        // The panels' faces lie at 0.48 from the middle, while the corner posts reach 0.46 + 0.05
        // = 0.51. The frame therefore stands 3 cm proud and the panels look recessed.
        Box(b, new Vector3(0, 0.5f, 0), new Vector3(0.96f, 0.96f, 0.96f), wood);
        foreach (var x in new[] { -0.46f, 0.46f })
            foreach (var z in new[] { -0.46f, 0.46f })
                Box(b, new Vector3(x, 0.5f, z), new Vector3(0.1f, 1f, 0.1f), frame);
        foreach (var y in new[] { 0.04f, 0.96f })
        {
            Box(b, new Vector3(0, y, -0.46f), new Vector3(1f, 0.1f, 0.1f), frame);
            Box(b, new Vector3(0, y, 0.46f), new Vector3(1f, 0.1f, 0.1f), frame);
            Box(b, new Vector3(-0.46f, y, 0), new Vector3(0.1f, 0.1f, 1f), frame);
            Box(b, new Vector3(0.46f, y, 0), new Vector3(0.1f, 0.1f, 1f), frame);
        }
        // The diagonal brace across the two faces a player sees most.
        Box(b, new Vector3(0, 0.5f, -0.49f), new Vector3(1.2f, 0.1f, 0.04f), frame, Rotations.FromEuler(0, 0, 45f));
        // This brace lies on the -x face, so its long side is z and it turns about x, where the
        // one on the -z face is long in x and turns about z.
        Box(b, new Vector3(-0.49f, 0.5f, 0), new Vector3(0.04f, 0.1f, 1.2f), frame, Rotations.FromEuler(45f, 0, 0));
    });

    /// <summary>A 1 m wooden crate.</summary>
    public static Mesh Crate => crate.Value;

    private static readonly Lazy<Mesh> barrel = Lazy("Barrel", b =>
    {
        var red = Colour.FromHex("#B3321F");
        var band = Colour.FromHex("#E0B22E");
        Cylinder(b, new Vector3(0, 0.45f, 0), 0.6f, 0.9f, red);
        // The band and the rims are wider than the drum (0.62 and 0.63 against 0.6). At the drum's
        // own diameter or less they would be hidden inside it or share its surface.
        Cylinder(b, new Vector3(0, 0.62f, 0), 0.62f, 0.12f, band);
        Cylinder(b, new Vector3(0, 0.05f, 0), 0.63f, 0.06f, DarkSteel);
        Cylinder(b, new Vector3(0, 0.88f, 0), 0.63f, 0.06f, DarkSteel);
    });

    /// <summary>A red fuel drum with a yellow hazard band, 0.9 m tall.</summary>
    public static Mesh Barrel => barrel.Value;

    private static readonly Lazy<Mesh> container = Lazy("Container", b =>
    {
        var skin = Colour.FromHex("#E8E8E8");
        var rib = Colour.FromHex("#C4C4C4");
        var frame = Colour.FromHex("#9A9A9A");
        const float l = 6f, w = 2.4f, h = 2.6f;
        // This is the bare box. The corner posts reach 1.2 + 0.08 = 1.28 m to each side and the
        // end frames 3 + 0.08 = 3.08 m, so the finished mesh measures 2.56 by 6.16 m. Allow for
        // that when setting containers side by side.
        Box(b, new Vector3(0, h / 2, 0), new Vector3(w, h, l), skin);
        for (int i = 0; i < 12; i++)
        {
            // Twelve ribs have eleven gaps, hence the division by 11; change it together with the
            // loop count. The ribs run from z -2.65 to 2.65 in steps of 5.3 / 11, about 0.48,
            // which keeps them 0.35 m clear of both ends.
            float z = -l / 2 + 0.35f + i * (l - 0.7f) / 11f;
            // Half the rib's 0.06 thickness is added to the wall's position, so its inner face
            // touches the wall and its whole depth shows outside.
            Box(b, new Vector3(-w / 2 - 0.03f, h / 2, z), new Vector3(0.06f, h - 0.2f, 0.14f), rib);
            Box(b, new Vector3(w / 2 + 0.03f, h / 2, z), new Vector3(0.06f, h - 0.2f, 0.14f), rib);
        }
        foreach (var z in new[] { -l / 2, l / 2 })
        {
            Box(b, new Vector3(0, 0.08f, z), new Vector3(w + 0.06f, 0.16f, 0.16f), frame);
            Box(b, new Vector3(0, h - 0.08f, z), new Vector3(w + 0.06f, 0.16f, 0.16f), frame);
            Box(b, new Vector3(-w / 2, h / 2, z), new Vector3(0.16f, h, 0.16f), frame);
            Box(b, new Vector3(w / 2, h / 2, z), new Vector3(0.16f, h, 0.16f), frame);
        }
        // Door bars on the +z end.
        for (int i = 0; i < 4; i++)
            Box(b, new Vector3(-0.9f + i * 0.6f, h / 2, l / 2 + 0.05f), new Vector3(0.05f, h - 0.3f, 0.05f), frame);
    });

    /// <summary>A 6 m shipping container (2.4 wide, 2.6 tall), light grey: tint it.</summary>
    public static Mesh Container => container.Value;

    private static readonly Lazy<Mesh> car = Lazy("Car", b =>
    {
        var body = Colour.FromHex("#E6E6E6");
        var glass = Colour.FromHex("#2A3540");
        Box(b, new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.6f, 4.3f), body);
        Box(b, new Vector3(0, 1.15f, -0.25f), new Vector3(1.6f, 0.5f, 2.1f), body);
        // One glass block makes the windows of both sides. It is 4 cm wider than the cabin, so it
        // shows 2 cm on each side, but 0.2 m shorter, so it stays hidden at the front and back.
        Box(b, new Vector3(0, 1.13f, -0.25f), new Vector3(1.64f, 0.38f, 1.9f), glass);
        // The windscreen is a separate slab just ahead of the cabin's front face at z 0.8. The
        // negative turn about x tips its top back toward the roof.
        Box(b, new Vector3(0, 1.1f, 0.86f), new Vector3(1.5f, 0.44f, 0.1f), glass, Rotations.FromEuler(-35f, 0, 0));
        Box(b, new Vector3(0, 0.55f, 2.17f), new Vector3(1.7f, 0.22f, 0.1f), DarkSteel);
        Box(b, new Vector3(0, 0.55f, -2.17f), new Vector3(1.7f, 0.22f, 0.1f), DarkSteel);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Box(b, new Vector3(x, 0.72f, 2.16f), new Vector3(0.3f, 0.14f, 0.06f), Colour.FromHex("#F2E7B8"));
            Box(b, new Vector3(x, 0.72f, -2.16f), new Vector3(0.3f, 0.14f, 0.06f), Colour.FromHex("#A3231B"));
        }
        // A wheel's centre height is half its diameter, here 0.34 for 0.68, so it rests on y 0.
        // Change the two together or the car will float or sink; the same holds for the other
        // vehicles.
        foreach (var x in new[] { -0.86f, 0.86f })
            foreach (var z in new[] { -1.35f, 1.35f })
                Cylinder(b, new Vector3(x, 0.34f, z), 0.68f, 0.26f, Rubber, Lying);
    });

    /// <summary>A saloon car, 4.3 m long, light: tint it.</summary>
    public static Mesh Car => car.Value;

    private static readonly Lazy<Mesh> forklift = Lazy("Forklift", b =>
    {
        var yellow = Colour.FromHex("#D9A21E");
        Box(b, new Vector3(0, 0.6f, -0.2f), new Vector3(1.1f, 0.8f, 1.8f), yellow);
        Box(b, new Vector3(0, 1.05f, -0.9f), new Vector3(1.0f, 0.5f, 0.5f), DarkSteel);
        Box(b, new Vector3(0, 1.15f, -0.15f), new Vector3(0.5f, 0.25f, 0.5f), Rubber);
        // The loop's x is the side of the roof posts. The mast rails and the forks reuse it scaled
        // down, to 0.3 and 0.25, so they sit closer in and still mirror each other.
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            Box(b, new Vector3(x, 1.5f, 0.1f), new Vector3(0.06f, 1.6f, 0.06f), DarkSteel);
            Box(b, new Vector3(x, 1.5f, -0.65f), new Vector3(0.06f, 1.6f, 0.06f), DarkSteel);
            Box(b, new Vector3(x * 0.6f, 1.6f, 0.85f), new Vector3(0.08f, 3.0f, 0.08f), Steel);
            Box(b, new Vector3(x * 0.5f, 0.12f, 1.35f), new Vector3(0.12f, 0.06f, 1.0f), Steel);
        }
        // The roof matches the outer edges of its posts in width (0.53 each side) and covers them
        // in depth, from z -0.70 to 0.16. Moving the posts means resizing it.
        Box(b, new Vector3(0, 2.32f, -0.27f), new Vector3(1.06f, 0.06f, 0.86f), DarkSteel);
        foreach (var x in new[] { -0.55f, 0.55f })
            foreach (var z in new[] { -0.8f, 0.45f })
                Cylinder(b, new Vector3(x, 0.28f, z), 0.56f, 0.22f, Rubber, Lying);
    });

    /// <summary>
    /// A lift truck with its forks toward +z. The fork tips reach z 1.85, well past the body's
    /// front at 0.7, and the mast sets the full height at 3.1 m.
    /// </summary>
    public static Mesh Forklift => forklift.Value;

    private static readonly Lazy<Mesh> press = Lazy("Press", b =>
    {
        var paint = Colour.FromHex("#4F6E5A");
        var dark = Colour.FromHex("#34473B");
        Box(b, new Vector3(0, 0.5f, 0), new Vector3(3f, 1f, 2.4f), dark);
        Box(b, new Vector3(0, 1.25f, 0), new Vector3(2.2f, 0.5f, 1.8f), Steel);
        foreach (var x in new[] { -1.2f, 1.2f })
            Box(b, new Vector3(x, 2.2f, 0), new Vector3(0.5f, 2.4f, 1.6f), paint);
        Box(b, new Vector3(0, 3.6f, 0), new Vector3(3f, 0.9f, 2f), paint);
        // This block spans y 2.1 to 2.5, leaving an opening of 0.6 m above the table, whose top is
        // at 1.5. Its half width of 0.85 clears the columns' inner faces at 0.95 by 0.1 m.
        Box(b, new Vector3(0, 2.3f, 0), new Vector3(1.7f, 0.4f, 1.3f), DarkSteel);
        Box(b, new Vector3(0, 3.0f, 0), new Vector3(0.4f, 0.6f, 0.4f), Steel);
        Box(b, new Vector3(1.62f, 1.6f, 0.6f), new Vector3(0.2f, 0.5f, 0.35f), Colour.FromHex("#D9A21E"));
        Box(b, new Vector3(0, 4.1f, 0), new Vector3(1f, 0.15f, 1f), dark);
    });

    /// <summary>A 4 m stamping press, 3 × 2.4 m at the base.</summary>
    public static Mesh Press => press.Value;

    private static readonly Lazy<Mesh> conveyor = Lazy("Conveyor", b =>
    {
        // The belt's top is at 0.96, while the side rails rise to 1.0 and form a 4 cm lip. Goods
        // placed on the belt belong at 0.96, not at the full height.
        Box(b, new Vector3(0, 0.9f, 0), new Vector3(1.2f, 0.12f, 4f), Rubber);
        Box(b, new Vector3(-0.62f, 0.88f, 0), new Vector3(0.06f, 0.24f, 4f), Steel);
        Box(b, new Vector3(0.62f, 0.88f, 0), new Vector3(0.06f, 0.24f, 4f), Steel);
        // The end legs stand 0.2 m in from the ends, so lengths laid end to end every 4 m keep
        // their legs apart. The legs' tops at 0.84 meet the underside of the belt.
        foreach (var z in new[] { -1.8f, 0f, 1.8f })
            foreach (var x in new[] { -0.55f, 0.55f })
                Box(b, new Vector3(x, 0.42f, z), new Vector3(0.08f, 0.84f, 0.08f), DarkSteel);
    });

    /// <summary>A 4 m length of conveyor belt on legs, 1 m high.</summary>
    public static Mesh Conveyor => conveyor.Value;

    private static readonly Lazy<Mesh> pallet = Lazy("Pallet", b =>
    {
        var wood = Colour.FromHex("#A98B5C");
        foreach (var x in new[] { -0.5f, 0f, 0.5f }) Box(b, new Vector3(x, 0.05f, 0), new Vector3(0.12f, 0.1f, 1.2f), wood);
        // The slats lie on the bearers, whose tops are at 0.1. Five of them, 0.25 apart, run from
        // z -0.5 to 0.5 and leave gaps of 9 cm.
        for (int i = 0; i < 5; i++) Box(b, new Vector3(0, 0.12f, -0.5f + i * 0.25f), new Vector3(1.2f, 0.04f, 0.16f), wood);
        var wrap = Colour.FromHex("#C7C1B2");
        Box(b, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.8f, 1.1f), wrap);
    });

    /// <summary>A wrapped load on a pallet, 0.95 m tall.</summary>
    public static Mesh Pallet => pallet.Value;

    private static readonly Lazy<Mesh> lampPost = Lazy("LampPost", b =>
    {
        Cylinder(b, new Vector3(0, 3f, 0), 0.16f, 6f, DarkSteel);
        Box(b, new Vector3(0, 5.9f, 0.6f), new Vector3(0.1f, 0.1f, 1.3f), DarkSteel);
        // The lamp's housing runs from y 5.74 to 5.90 round z 1.2. LampHead is measured from it,
        // so move the two together.
        Box(b, new Vector3(0, 5.82f, 1.2f), new Vector3(0.4f, 0.16f, 0.6f), DarkSteel);
        Cylinder(b, new Vector3(0, 0.2f, 0), 0.34f, 0.4f, Steel);
    });

    /// <summary>A 6 m street lamp whose head hangs 1.2 m out toward +z at 5.75 m (put a glow and a light there).</summary>
    public static Mesh LampPost => lampPost.Value;

    /// <summary>
    /// The point to put the lamp's glow or light at: 2 cm below the housing's underside at 5.74, so
    /// the housing doesn't swallow it. It is in the prop's own space, so a caller must apply the
    /// copy's position and rotation to it.
    /// </summary>
    public static readonly Vector3 LampHead = new(0f, 5.72f, 1.2f);

    private static readonly Lazy<Mesh> ladder = Lazy("Ladder", b =>
    {
        var metal = Colour.FromHex("#C9A227");
        Box(b, new Vector3(-0.25f, 2f, 0), new Vector3(0.06f, 4f, 0.06f), metal);
        Box(b, new Vector3(0.25f, 2f, 0), new Vector3(0.06f, 4f, 0.06f), metal);
        // Thirteen rungs, 0.3 m apart, run from 0.2 to 3.8, leaving 0.2 m at both ends. Ladders
        // stacked every 4 m therefore have one wider step of 0.4 m at the joint.
        for (int i = 0; i < 13; i++) Box(b, new Vector3(0, 0.2f + i * 0.3f, 0), new Vector3(0.5f, 0.04f, 0.04f), metal);
    });

    /// <summary>A 4 m yellow steel ladder, 0.5 m wide, flat in the x–y plane.</summary>
    public static Mesh Ladder => ladder.Value;

    private static readonly Lazy<Mesh> railing = Lazy("Railing", b =>
    {
        var metal = Colour.FromHex("#C9A227");
        Box(b, new Vector3(0, 1.0f, 0), new Vector3(0.05f, 0.05f, 2f), metal);
        Box(b, new Vector3(0, 0.55f, 0), new Vector3(0.04f, 0.04f, 2f), metal);
        // There is a post at the -z end only. Copies laid every 2 m along z each supply the post
        // where the next one begins, with none doubled, and the last +z end of a run stays open.
        Box(b, new Vector3(0, 0.5f, -0.98f), new Vector3(0.05f, 1f, 0.05f), metal);
    });

    /// <summary>Two metres of handrail along z, 1 m high.</summary>
    public static Mesh Railing => railing.Value;

    // ----- railyard -----

    private static void Bogie(MeshBuilder b, float z)
    {
        // The z passed in is the bogie's middle along the wagon. Its axles lie 0.75 m to either
        // side, and the wheels, 0.9 m across with centres at 0.45, touch y 0, which is therefore
        // the top of the rail.
        Box(b, new Vector3(0, 0.55f, z), new Vector3(1.9f, 0.3f, 2.4f), DarkSteel);
        foreach (var x in new[] { -0.72f, 0.72f })
            foreach (var dz in new[] { -0.75f, 0.75f })
                Cylinder(b, new Vector3(x, 0.45f, z + dz), 0.9f, 0.12f, Rubber, Lying);
    }

    /// <summary>
    /// The running gear shared by the wagons and the engine. The deck's top is at y 1.1, where the
    /// bodies start. The bogies sit 2.2 m in from each end and take up 1.2 m either way, so a
    /// length under 6.8 m would make them overlap.
    /// </summary>
    private static void WagonBase(MeshBuilder b, float length)
    {
        Bogie(b, -length / 2 + 2.2f);
        Bogie(b, length / 2 - 2.2f);
        Box(b, new Vector3(0, 0.95f, 0), new Vector3(2.7f, 0.3f, length), DarkSteel);
        // The couplers add 0.5 m beyond each end of the deck, so a 13 m wagon measures 14 m
        // overall. In a train, neighbours just touch when their centres are half of each length
        // plus 1 m apart.
        foreach (var z in new[] { -length / 2 - 0.25f, length / 2 + 0.25f })
            Box(b, new Vector3(0, 0.95f, z), new Vector3(0.3f, 0.25f, 0.5f), Steel);
    }

    private static readonly Lazy<Mesh> boxcar = Lazy("Boxcar", b =>
    {
        const float l = 13f;
        var skin = Colour.FromHex("#E2E2E2");
        var rib = Colour.FromHex("#BDBDBD");
        WagonBase(b, l);
        Box(b, new Vector3(0, 2.6f, 0), new Vector3(2.9f, 3f, l), skin);
        Box(b, new Vector3(0, 4.15f, 0), new Vector3(3.0f, 0.15f, l + 0.1f), rib);
        Box(b, new Vector3(0, 4.3f, 0), new Vector3(2.2f, 0.15f, l), rib);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen ribs have thirteen gaps, so the divisor is one less than the loop count.
            // They run from z -6.1 to 6.1, about 0.94 m apart.
            float z = -l / 2 + 0.4f + i * (l - 0.8f) / 13f;
            Box(b, new Vector3(-1.47f, 2.6f, z), new Vector3(0.06f, 3f, 0.12f), rib);
            Box(b, new Vector3(1.47f, 2.6f, z), new Vector3(0.06f, 3f, 0.12f), rib);
        }
        // Sliding doors, a shade darker, on both sides.
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            // The door's outer face is at 1.54 and the ribs' at 1.50, so the door covers the ribs
            // that pass behind it.
            Box(b, new Vector3(x, 2.5f, 0), new Vector3(0.08f, 2.6f, 2.6f), rib);
            // Scaling x by 1.02 moves the door's rail slightly outward on both sides, since it
            // keeps the sign: 1.5 becomes 1.53 and -1.5 becomes -1.53.
            Box(b, new Vector3(x * 1.02f, 3.85f, 0), new Vector3(0.1f, 0.1f, 5.4f), DarkSteel);
        }
    });

    /// <summary>A 13 m box wagon on two bogies, 4.4 m tall, light: tint it.</summary>
    public static Mesh Boxcar => boxcar.Value;

    private static readonly Lazy<Mesh> tankWagon = Lazy("TankWagon", b =>
    {
        const float l = 12f;
        var skin = Colour.FromHex("#E0E0E0");
        WagonBase(b, l);
        // Laid along z, the cylinder's height is the tank's length, 11.4 m. Its underside is at
        // 2.55 - 1.35 = 1.2, just above the deck.
        Cylinder(b, new Vector3(0, 2.55f, 0), 2.7f, l - 0.6f, skin, LyingZ);
        // The narrower end caps are centred on the barrel's ends at z 5.7 and -5.7, so half of
        // each 0.4 m length is buried and 0.2 m shows as a step.
        foreach (var z in new[] { -l / 2 + 0.3f, l / 2 - 0.3f })
            Cylinder(b, new Vector3(0, 2.55f, z), 2.4f, 0.4f, ModelKit.Shade(skin, 0.85f), LyingZ);
        // The dome starts at y 3.75, below the tank's top at 3.9, so no gap shows where it meets
        // the curved surface.
        Cylinder(b, new Vector3(0, 4.0f, 0), 0.9f, 0.5f, ModelKit.Shade(skin, 0.8f));
        // These bars pass right through the tank, and only the last 10 cm on each side show, from
        // 1.35 to 1.45.
        foreach (var z in new[] { -3f, 3f })
            Box(b, new Vector3(0, 2.5f, z), new Vector3(2.9f, 0.1f, 0.12f), DarkSteel);
        Box(b, new Vector3(1.5f, 2.5f, 0), new Vector3(0.06f, 0.06f, l - 1f), DarkSteel);
    });

    /// <summary>A 12 m tank wagon, light: tint it.</summary>
    public static Mesh TankWagon => tankWagon.Value;

    private static readonly Lazy<Mesh> flatWagon = Lazy("FlatWagon", b =>
    {
        const float l = 13f;
        WagonBase(b, l);
        Box(b, new Vector3(0, 1.2f, 0), new Vector3(2.8f, 0.2f, l), DarkTimber);
        // A load of steel pipes.
        var pipe = Colour.FromHex("#7A6E63");
        // The pipes are stacked in a pyramid: four at x -0.9, -0.3, 0.3 and 0.9, then three at
        // -0.6, 0 and 0.6 in the hollows between them. Half a step across (0.3) and 0.52 up make a
        // distance of about 0.6, the same as within a row, so pipes 0.56 thick stay 4 cm apart
        // throughout.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4 - row; i++)
                Cylinder(b, new Vector3(-0.9f + i * 0.6f + row * 0.3f, 1.6f + row * 0.52f, 0), 0.56f, l - 2f, pipe, LyingZ);
        // The stakes' inner faces are at 1.29, outside the outermost pipes, which reach 0.9 + 0.28
        // = 1.18.
        foreach (var z in new[] { -4f, 0f, 4f })
            foreach (var x in new[] { -1.35f, 1.35f })
                Box(b, new Vector3(x, 1.7f, z), new Vector3(0.12f, 0.9f, 0.12f), DarkSteel);
    });

    /// <summary>A 13 m flat wagon loaded with pipes.</summary>
    public static Mesh FlatWagon => flatWagon.Value;

    private static readonly Lazy<Mesh> locomotive = Lazy("Locomotive", b =>
    {
        const float l = 15f;
        var paint = Colour.FromHex("#D7D7D7");
        WagonBase(b, l);
        // The hood starts 1 m in from the rear and ends at l / 2 - 3.4, which is 0.2 m inside the
        // cab's back wall at l / 2 - 3.6. With l at 15 that is z -6.5 to 4.1 against a cab from
        // 3.9. The overlap holds when l changes.
        Box(b, new Vector3(0, 2.3f, -1.2f), new Vector3(2.3f, 2.4f, l - 4.4f), paint);
        Box(b, new Vector3(0, 2.8f, l / 2 - 1.9f), new Vector3(2.9f, 3.4f, 3.4f), paint);
        Box(b, new Vector3(0, 4.6f, l / 2 - 1.9f), new Vector3(3.1f, 0.2f, 3.6f), DarkSteel);
        Box(b, new Vector3(0, 3.3f, l / 2 - 0.15f), new Vector3(2.4f, 0.8f, 0.1f), Colour.FromHex("#2A3540"));
        foreach (var x in new[] { -1.46f, 1.46f })
            Box(b, new Vector3(x, 3.3f, l / 2 - 1.9f), new Vector3(0.1f, 0.8f, 1.8f), Colour.FromHex("#2A3540"));
        Box(b, new Vector3(0, 1.4f, l / 2 + 0.1f), new Vector3(2.9f, 0.5f, 0.3f), Colour.FromHex("#E0B22E"));
        // The exhaust stands on the hood: it starts at y 3.5, the hood's top.
        Cylinder(b, new Vector3(0, 3.8f, -3f), 0.5f, 0.6f, DarkSteel);
    });

    /// <summary>A 15 m shunting engine, cab toward +z, light: tint it.</summary>
    public static Mesh Locomotive => locomotive.Value;

    private static readonly Lazy<Mesh> signalPost = Lazy("SignalPost", b =>
    {
        Box(b, new Vector3(0, 2f, 0), new Vector3(0.18f, 4f, 0.18f), DarkSteel);
        // The head's front face is at z 0.22. The mesh has no lamps of its own; the caller draws
        // them 1 cm in front of this face.
        Box(b, new Vector3(0, 3.9f, 0.12f), new Vector3(0.45f, 1.1f, 0.2f), Rubber);
        Box(b, new Vector3(0, 3.3f, 0.12f), new Vector3(0.8f, 0.08f, 0.4f), DarkSteel);
    });

    /// <summary>A 4.4 m railway signal; its two lamps sit at (0, 4.15 / 3.7, 0.23).</summary>
    public static Mesh SignalPost => signalPost.Value;

    private static readonly Lazy<Mesh> buffer = Lazy("BufferStop", b =>
    {
        var red = Colour.FromHex("#A8321F");
        Box(b, new Vector3(0, 0.6f, 0), new Vector3(2.6f, 1.2f, 0.5f), red);
        // The buffers start at the block's front face, z -0.25, and reach to -0.65, so a wagon
        // must stop that far short of the prop's origin.
        foreach (var x in new[] { -0.85f, 0.85f })
            Cylinder(b, new Vector3(x, 0.9f, -0.45f), 0.35f, 0.4f, Steel, LyingZ);
        Box(b, new Vector3(0, 0.5f, 0.8f), new Vector3(1.8f, 0.2f, 1.6f), DarkSteel, Rotations.FromEuler(-25f, 0, 0));
    });

    /// <summary>The red buffer stop at a track's end, facing −z.</summary>
    public static Mesh BufferStop => buffer.Value;

    // ----- caves -----

    /// <summary>A rock: a coarse ball squashed and turned by the given seed, 1 m across before scaling.</summary>
    public static Mesh Rock(int variant) => rocks[((variant % rocks.Length) + rocks.Length) % rocks.Length].Value;

    /// <summary>
    /// Rock wraps any integer onto these four: 5 gives 1, and for -1 the remainder is -1, plus 4 is
    /// 3, so a negative variant can't index outside the array. The four entries are lazy one by
    /// one, so asking for one rock builds only that rock. All names Rock(0) to Rock(3) one at a
    /// time, so adding a variant means extending it too.
    /// </summary>
    private static readonly Lazy<Mesh>[] rocks = Enumerable.Range(0, 4).Select(v => Lazy($"Rock{v}", b =>
    {
        // Seeded by variant, 40 to 43, to give each rock a look of its own. The draws are taken in
        // the order written, so inserting or reordering one changes those after it and so the
        // rock's shape.
        var random = new RandomSource(40 + v);
        var stone = Colour.FromHex("#FFFFFF");
        // The ball dips slightly below y 0 even before it is tilted, which hides its rounded
        // underside on level ground.
        Ball(b, new Vector3(0, 0.35f, 0), new Vector3(1f, 0.75f, 0.9f), stone, Rotations.FromEuler(random.Range(-10f, 10f), random.Range(0f, 360f), random.Range(-10f, 10f)));
        Ball(b, new Vector3(random.Range(-0.3f, 0.3f), 0.55f, random.Range(-0.2f, 0.2f)), new Vector3(0.6f, 0.5f, 0.6f), ModelKit.Shade(stone, 0.92f),
            Rotations.FromEuler(random.Range(-20f, 20f), random.Range(0f, 360f), 0));
    })).ToArray();

    private static readonly Lazy<Mesh> stalagmite = Lazy("Stalagmite", b =>
    {
        var stone = Colour.FromHex("#FFFFFF");
        Cone(b, new Vector3(0, 1f, 0), 0.9f, 2f, stone);
        Cone(b, new Vector3(0.35f, 0.5f, 0.1f), 0.5f, 1f, ModelKit.Shade(stone, 0.9f));
    });

    /// <summary>A 2 m spike of rock with a small one at its side, white: tint it.</summary>
    public static Mesh Stalagmite => stalagmite.Value;

    private static readonly Lazy<Mesh> crystal = Lazy("Crystal", b =>
    {
        var c = Colour.White;
        Cone(b, new Vector3(0, 0.5f, 0), 0.3f, 1f, c);
        // The turn is about the spike's middle, so it moves both ends: the foot goes in to about x
        // 0.02, beside the main spike, and the tip out to about 0.28. Changing the angle means
        // moving the centre as well to keep the cluster joined.
        Cone(b, new Vector3(0.15f, 0.3f, 0.05f), 0.2f, 0.6f, c, Rotations.FromEuler(0, 0, -25f));
        Cone(b, new Vector3(-0.12f, 0.25f, -0.05f), 0.18f, 0.5f, c, Rotations.FromEuler(20f, 0, 20f));
    });

    /// <summary>A cluster of three crystal spikes, 1 m tall, white: draw it glowing in a colour.</summary>
    public static Mesh Crystal => crystal.Value;

    private static readonly Lazy<Mesh> torch = Lazy("Torch", b =>
    {
        Box(b, new Vector3(0, 0.9f, 0), new Vector3(0.08f, 1.8f, 0.08f), DarkTimber);
        // The mesh ends with this holder. The fire is a separate mesh, Flame, so it can be drawn
        // glowing while the pole is not.
        Box(b, new Vector3(0, 1.8f, 0), new Vector3(0.2f, 0.12f, 0.2f), DarkSteel);
    });

    /// <summary>A standing torch pole, 1.85 m; its flame sits at (0, 2, 0).</summary>
    public static Mesh Torch => torch.Value;

    private static readonly Lazy<Mesh> flame = Lazy("Flame", b =>
    {
        Cone(b, new Vector3(0, 0.18f, 0), 0.22f, 0.36f, Colour.FromHex("#FFB347"));
        Cone(b, new Vector3(0, 0.14f, 0), 0.14f, 0.3f, Colour.FromHex("#FFF0A0"), Rotations.FromEuler(0, 30f, 0));
    });

    /// <summary>A small flame, 0.36 m: draw it glowing.</summary>
    public static Mesh Flame => flame.Value;

    private static readonly Lazy<Mesh> blaze = Lazy("Blaze", b =>
    {
        // Tongues of fire leaning every way, deep red outside to yellow at the heart.
        var random = new RandomSource(77);
        // The colours go in pairs: the first two for the five outer tongues, the last two for the
        // four inner ones. Taking i % 2 alternates within a pair, so i = 3 uses index 1 and i = 6
        // uses index 2.
        Colour[] colours = [Colour.FromHex("#D8401C"), Colour.FromHex("#F26B1D"), Colour.FromHex("#FF9A2E"), Colour.FromHex("#FFD25A")];
        for (int i = 0; i < 9; i++)
        {
            // The first five tongues form the wide, low outer ring; the other four stand close to
            // the middle and rise higher, 1.1 to 1.5 m against 0.7 to 1.1.
            float ring = i < 5 ? 0.45f : 0.18f;
            // In radians: 2.4 is about 137.5°, close to the golden angle, so tongues that follow
            // one another land well apart and none of the nine directions repeats.
            float a = i * 2.4f;
            var at = new Vector3(MathF.Cos(a) * ring, 0f, MathF.Sin(a) * ring);
            float h = i < 5 ? random.Range(0.7f, 1.1f) : random.Range(1.1f, 1.5f);
            var lean = Rotations.FromEuler(random.Range(-18f, 18f), 0f, random.Range(-18f, 18f));
            // Raising the centre by half the random height keeps the foot near the ground whatever
            // height was drawn. The lean turns the cone about that centre, so the foot shifts a
            // little too.
            Cone(b, at + new Vector3(0f, h / 2f, 0f), i < 5 ? 0.45f : 0.35f, h, colours[i < 5 ? i % 2 : 2 + i % 2], lean);
        }
    });

    /// <summary>A blaze about 1.5 m high and 1.3 m across: draw it glowing.</summary>
    public static Mesh Blaze => blaze.Value;

    private static readonly Lazy<Mesh> throne = Lazy("Throne", b =>
    {
        var bone = Colour.FromHex("#CFC4A8");
        var cloth = Colour.FromHex("#6E1F2A");
        Box(b, new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.5f, 1.8f), Colour.FromHex("#4A3F3A"));
        // The seat's top is at y 1.1, the height for a seated figure. The back stands behind it at
        // z -0.35, so the throne faces +z.
        Box(b, new Vector3(0, 0.8f, 0.1f), new Vector3(1.0f, 0.6f, 0.8f), cloth);
        Box(b, new Vector3(0, 1.7f, -0.35f), new Vector3(1.1f, 2.2f, 0.2f), cloth);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Box(b, new Vector3(x, 1.0f, 0.1f), new Vector3(0.16f, 0.9f, 0.8f), bone);
            // The spikes start at y 2.6, 0.2 m below the top of the back, and overlap its sides,
            // so they look fixed to it.
            Cone(b, new Vector3(x, 3.0f, -0.35f), 0.2f, 0.8f, bone);
        }
        Ball(b, new Vector3(0, 2.95f, -0.35f), new Vector3(0.4f, 0.42f, 0.4f), bone);
    });

    /// <summary>The villain's seat of bone and red cloth on a stone step.</summary>
    public static Mesh Throne => throne.Value;

    // ----- fields and barn -----

    private static readonly Lazy<Mesh> tree = Lazy("Tree", b =>
    {
        var leaf = Colour.FromHex("#4E7A35");
        // The trunk's top at 2.6 is buried in the main ball of leaves, which starts at 2.1. The
        // lowest leaves hang at 1.9, from the second ball, and that is the headroom beneath the
        // tree.
        Cylinder(b, new Vector3(0, 1.3f, 0), 0.35f, 2.6f, DarkTimber);
        Ball(b, new Vector3(0, 3.4f, 0), new Vector3(3.2f, 2.6f, 3.2f), leaf);
        Ball(b, new Vector3(0.8f, 2.8f, 0.4f), new Vector3(2f, 1.8f, 2f), ModelKit.Shade(leaf, 0.9f));
        Ball(b, new Vector3(-0.7f, 3.0f, -0.5f), new Vector3(2.2f, 1.9f, 2.2f), ModelKit.Shade(leaf, 1.08f));
    });

    /// <summary>A round leafy tree, 4.7 m tall.</summary>
    public static Mesh Tree => tree.Value;

    private static readonly Lazy<Mesh> pine = Lazy("Pine", b =>
    {
        var needles = Colour.FromHex("#2F5B3F");
        Cylinder(b, new Vector3(0, 0.8f, 0), 0.3f, 1.6f, DarkTimber);
        // Each tier starts below the tip of the one under it: 1.1 to 3.7, then 2.45 to 4.75, then
        // 3.8 to 5.8. The overlap hides the lower tips, and the first tier hides the top of the
        // trunk.
        Cone(b, new Vector3(0, 2.4f, 0), 3.0f, 2.6f, needles);
        Cone(b, new Vector3(0, 3.6f, 0), 2.3f, 2.3f, ModelKit.Shade(needles, 1.06f));
        Cone(b, new Vector3(0, 4.8f, 0), 1.5f, 2.0f, ModelKit.Shade(needles, 1.12f));
    });

    /// <summary>A 5.8 m pine.</summary>
    public static Mesh Pine => pine.Value;

    private static readonly Lazy<Mesh> snowPine = Lazy("SnowPine", b =>
    {
        var needles = Colour.FromHex("#2D4F44");
        var snow = Colour.FromHex("#EEF3F7");
        Cylinder(b, new Vector3(0, 0.8f, 0), 0.3f, 1.6f, DarkTimber);
        // These three arrays are read by the same index, one entry per tier, so they must stay
        // equal in length and match the loop's count of 3. The values are those of Pine.
        float[] heights = [2.4f, 3.6f, 4.8f];
        float[] widths = [3.0f, 2.3f, 1.5f];
        float[] tall = [2.6f, 2.3f, 2.0f];
        // The snow cap has to lie outside the needles to be seen. On the lowest tier it starts at
        // y 2.63 with a radius of 0.675, where the needles' radius is about 0.61, and its tip is 2
        // to 3 cm above theirs. Since its sizes are fractions of the tier's, this holds for the
        // other tiers too.
        for (int i = 0; i < 3; i++)
        {
            Cone(b, new Vector3(0, heights[i], 0), widths[i], tall[i], needles);
            // A cap of snow on the upper half of each tier.
            Cone(b, new Vector3(0, heights[i] + tall[i] * 0.3f, 0), widths[i] * 0.45f, tall[i] * 0.42f, snow);
        }
    });

    /// <summary>A 5.8 m pine with snow on its tiers.</summary>
    public static Mesh SnowPine => snowPine.Value;

    private static readonly Lazy<Mesh> hayBale = Lazy("HayBale", b =>
    {
        var straw = Colour.FromHex("#D8B75A");
        Cylinder(b, new Vector3(0, 0.7f, 0), 1.4f, 1.2f, straw, Lying);
        // The darker core is narrower but 4 cm longer than the bale, so it shows only as a disc
        // standing 2 cm out of each flat end.
        Cylinder(b, new Vector3(0, 0.7f, 0), 1.0f, 1.24f, ModelKit.Shade(straw, 0.88f), Lying);
    });

    /// <summary>A round bale 1.4 m across, lying along x.</summary>
    public static Mesh HayBale => hayBale.Value;

    private static readonly Lazy<Mesh> squareBale = Lazy("SquareBale", b =>
    {
        var straw = Colour.FromHex("#CFAE55");
        Box(b, new Vector3(0, 0.4f, 0), new Vector3(1.2f, 0.8f, 0.8f), straw);
        // The bands are 2 cm larger than the bale in height and depth, so they stand out 1 cm all
        // round. At the bale's own size they would share its faces.
        Box(b, new Vector3(-0.3f, 0.4f, 0), new Vector3(0.04f, 0.82f, 0.82f), ModelKit.Shade(straw, 0.7f));
        Box(b, new Vector3(0.3f, 0.4f, 0), new Vector3(0.04f, 0.82f, 0.82f), ModelKit.Shade(straw, 0.7f));
    });

    /// <summary>A square bale, 1.2 × 0.8 × 0.8 m.</summary>
    public static Mesh SquareBale => squareBale.Value;

    private static readonly Lazy<Mesh> fence = Lazy("Fence", b =>
    {
        var wood = Colour.FromHex("#8C6D4A");
        // The post is centred on the panel's end, so half of it reaches into the neighbour when
        // panels are laid every 3 m. A run's last +z end needs a post from somewhere else.
        Box(b, new Vector3(0, 0.6f, -1.5f), new Vector3(0.14f, 1.2f, 0.14f), ModelKit.Shade(wood, 0.85f));
        Box(b, new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.14f, 3f), wood);
        Box(b, new Vector3(0, 0.5f, 0), new Vector3(0.06f, 0.14f, 3f), wood);
    });

    /// <summary>Three metres of post-and-rail fence along z (one post at −z).</summary>
    public static Mesh Fence => fence.Value;

    private static readonly Lazy<Mesh> post = Lazy("Post", b =>
    {
        Box(b, new Vector3(0, 1.25f, 0), new Vector3(0.22f, 2.5f, 0.22f), DarkTimber);
        // The rope is a square collar 3 cm larger than the post on each side; the post runs on
        // through it.
        Box(b, new Vector3(0, 1.3f, 0), new Vector3(0.28f, 0.08f, 0.28f), Colour.FromHex("#B59B6B"));
        Box(b, new Vector3(0, 0.9f, 0), new Vector3(0.28f, 0.08f, 0.28f), Colour.FromHex("#B59B6B"));
    });

    /// <summary>A 2.5 m post with two turns of rope round it.</summary>
    public static Mesh Post => post.Value;

    private static readonly Lazy<Mesh> warningSign = Lazy("WarningSign", b =>
    {
        Box(b, new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.08f), DarkTimber);
        // A quarter-right-angle turn of 45° stands the square on its corner, so the 0.6 m plate is
        // about 0.85 m tall, from y 0.78 to 1.62. The plate, the white field and the black bar
        // each reach further toward +z (0.07, 0.085, 0.10), so each shows in front of the last.
        Box(b, new Vector3(0, 1.2f, 0.05f), new Vector3(0.6f, 0.6f, 0.04f), Colour.FromHex("#C8261C"), Rotations.FromEuler(0, 0, 45f));
        Box(b, new Vector3(0, 1.2f, 0.075f), new Vector3(0.36f, 0.36f, 0.02f), Colour.FromHex("#F2EEE4"), Rotations.FromEuler(0, 0, 45f));
        Box(b, new Vector3(0, 1.2f, 0.09f), new Vector3(0.06f, 0.2f, 0.02f), Rubber);
    });

    /// <summary>A red diamond warning sign on a stake, its face toward +z.</summary>
    public static Mesh WarningSign => warningSign.Value;

    private static readonly Lazy<Mesh> tractor = Lazy("Tractor", b =>
    {
        var paint = Colour.FromHex("#3E7A3A");
        Box(b, new Vector3(0, 1.1f, 0.7f), new Vector3(1.0f, 0.8f, 2.0f), paint);
        Box(b, new Vector3(0, 1.0f, -0.8f), new Vector3(1.2f, 0.6f, 1.2f), DarkSteel);
        Box(b, new Vector3(0, 1.5f, -0.9f), new Vector3(0.5f, 0.2f, 0.5f), Rubber);
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -1.5f, -0.3f })
                Box(b, new Vector3(x, 2.1f, z), new Vector3(0.06f, 1.6f, 0.06f), DarkSteel);
        Box(b, new Vector3(0, 2.9f, -0.9f), new Vector3(1.4f, 0.08f, 1.5f), paint);
        Cylinder(b, new Vector3(0, 1.8f, 1.4f), 0.12f, 0.8f, DarkSteel);
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            Cylinder(b, new Vector3(x, 0.8f, -0.9f), 1.6f, 0.5f, Rubber, Lying);
            // The hub is 2 cm longer than the tyre is wide, so it shows as a disc 1 cm proud on
            // both sides.
            Cylinder(b, new Vector3(x, 0.8f, -0.9f), 0.8f, 0.52f, Colour.FromHex("#C9A227"), Lying);
            // The smaller front wheels sit closer in, at 0.68. Their inner faces at 0.53 just
            // clear the bonnet's side at 0.5.
            Cylinder(b, new Vector3(x * 0.8f, 0.45f, 1.3f), 0.9f, 0.3f, Rubber, Lying);
        }
    });

    /// <summary>A farm tractor, bonnet toward +z.</summary>
    public static Mesh Tractor => tractor.Value;

    private static readonly Lazy<Mesh> silo = Lazy("Silo", b =>
    {
        var metal = Colour.FromHex("#B8BEC2");
        Cylinder(b, new Vector3(0, 5f, 0), 4.4f, 10f, metal);
        // The hoops are at 2, 4, 6 and 8 m. The loop leaves out 0 and 10, where the ground and the
        // roof are.
        for (int i = 1; i < 5; i++) Cylinder(b, new Vector3(0, i * 2f, 0), 4.5f, 0.12f, ModelKit.Shade(metal, 0.8f));
        Cone(b, new Vector3(0, 11f, 0), 4.8f, 2f, ModelKit.Shade(metal, 0.9f));
        // This strip reaches z 2.28, past the hoops' radius of 2.25, so the hoops don't cut across
        // it.
        Box(b, new Vector3(0, 5f, 2.25f), new Vector3(0.4f, 10f, 0.06f), DarkSteel);
    });

    /// <summary>A 12 m grain silo, 4.4 m across.</summary>
    public static Mesh Silo => silo.Value;

    private static readonly Lazy<Mesh> cart = Lazy("Cart", b =>
    {
        Box(b, new Vector3(0, 0.9f, 0), new Vector3(1.8f, 0.12f, 3f), Timber);
        foreach (var x in new[] { -0.88f, 0.88f }) Box(b, new Vector3(x, 1.2f, 0), new Vector3(0.06f, 0.5f, 3f), DarkTimber);
        // Only the back has an end board; the +z end is left open on the side of the shaft.
        Box(b, new Vector3(0, 1.2f, -1.48f), new Vector3(1.8f, 0.5f, 0.06f), DarkTimber);
        foreach (var x in new[] { -1f, 1f }) Cylinder(b, new Vector3(x, 0.5f, -0.3f), 1.0f, 0.12f, DarkTimber, Lying);
        // The positive turn about x lowers the far end: the shaft leaves the bed at about y 0.91,
        // z 1.33 and comes down to about y 0.49 at z 2.87.
        Box(b, new Vector3(0, 0.7f, 2.1f), new Vector3(0.1f, 0.1f, 1.6f), DarkTimber, Rotations.FromEuler(15f, 0, 0));
        Box(b, new Vector3(0, 1.25f, 0.3f), new Vector3(1.4f, 0.6f, 1.8f), Colour.FromHex("#D8B75A"));
    });

    /// <summary>A hand cart loaded with straw, shafts toward +z.</summary>
    public static Mesh Cart => cart.Value;

    // ----- relay station -----

    private static readonly Lazy<Mesh> mast = Lazy("Mast", b =>
    {
        var red = Colour.FromHex("#C23B2E");
        var white = Colour.FromHex("#E9E6DF");
        // The two widths are half widths, from the axis to a leg, so the mast is 2.8 m wide at the
        // foot and 0.7 m at the top.
        const float height = 24f, baseHalf = 1.4f, topHalf = 0.35f;
        const int segments = 8;
        for (int s = 0; s < segments; s++)
        {
            // The top of one segment is computed just as the bottom of the next, so the legs join
            // without a gap. For s = 1, y runs from 3 to 6 and the half width from about 1.27 to
            // 1.14.
            float y0 = s * height / segments, y1 = (s + 1) * height / segments;
            float h0 = MathX.Lerp(baseHalf, topHalf, y0 / height), h1 = MathX.Lerp(baseHalf, topHalf, y1 / height);
            var c = s % 2 == 0 ? red : white;
            // The four sign pairs are the corners of the square; times the half width they give a
            // leg's position at the bottom and top of the segment.
            foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var a = new Vector3(sx * h0, y0, sz * h0);
                var e = new Vector3(sx * h1, y1, sz * h1);
                Strut(b, a, e, 0.12f, c);
            }
            // Cross braces on each face.
            foreach (var (ax, az, bx, bz) in new[] { (-1f, -1f, 1f, -1f), (1f, -1f, 1f, 1f), (1f, 1f, -1f, 1f), (-1f, 1f, -1f, -1f) })
            {
                // A tuple names the two corners of one face. The diagonal climbs from the first
                // corner at the bottom to the second at the top, and the next strut closes the top
                // edge. No strut is laid along the bottom, as the segment below has already drawn
                // it.
                Strut(b, new Vector3(ax * h0, y0, az * h0), new Vector3(bx * h1, y1, bz * h1), 0.05f, c);
                Strut(b, new Vector3(ax * h1, y1, az * h1), new Vector3(bx * h1, y1, bz * h1), 0.05f, c);
            }
        }
        Box(b, new Vector3(0, 0.15f, 0), new Vector3(3.4f, 0.3f, 3.4f), Colour.FromHex("#8E9296"));
        Box(b, new Vector3(0, height + 0.6f, 0), new Vector3(0.1f, 1.2f, 0.1f), DarkSteel);
        // Panel antennas near the top.
        foreach (var yaw in new[] { 0f, 120f, 240f })
        {
            var r = Rotations.FromEuler(0, yaw, 0);
            // The offset and the panel are turned by the same yaw, so each panel faces straight
            // out. At 22 m the legs stand about 0.62 m from the axis, and 0.65 puts the panels'
            // centres just beyond them.
            Box(b, new Vector3(0, height - 2f, 0) + Vector3.Transform(new Vector3(0, 0, 0.65f), r), new Vector3(0.4f, 1.6f, 0.12f), white, r);
        }
    });

    /// <summary>A 24 m lattice mast in red and white bands; its warning lamp sits at (0, 25.3, 0).</summary>
    public static Mesh Mast => mast.Value;

    /// <summary>
    /// Lays a square bar between two points by making a box of that length along y, turning +y to
    /// the bar's direction and centring it halfway. The points must differ: with a length of zero,
    /// the division gives NaN and no usable rotation.
    /// </summary>
    private static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Colour c)
    {
        var d = to - from;
        float length = d.Length();
        var rotation = Rotations.FromToRotation(Vector3.UnitY, d / length);
        Box(b, (from + to) / 2f, new Vector3(thickness, length, thickness), c, rotation);
    }

    private static readonly Lazy<Mesh> dish = Lazy("Dish", b =>
    {
        var white = Colour.FromHex("#E9E6DF");
        Box(b, new Vector3(0, 1f, 0), new Vector3(0.3f, 2f, 0.3f), Steel);
        Box(b, new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 1.2f), DarkSteel);
        // The bowl: a shallow twelve-sided dish, hollow toward +z, tipped back to look up at the sky.
        var tilt = Rotations.FromEuler(-35f, 0, 0);
        // The middle of the rim. The bowl and the feed are laid out flat round this point, facing
        // +z, and each offset is then turned by the tilt, so the dish tips as one piece.
        var centre = new Vector3(0, 2.6f, 0.2f);
        const int sides = 12;
        const float rim = 1.6f, depth = 0.45f;
        // The bowl's deepest point, 0.45 m behind the rim along the tilted axis. All twelve wedges
        // meet here.
        var hollow = centre + Vector3.Transform(new Vector3(0, 0, -depth), tilt);
        for (int i = 0; i < sides; i++)
        {
            // Each wedge covers 30°. The last one ends at a full turn, back at the first corner,
            // which closes the rim.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = centre + Vector3.Transform(new Vector3(MathF.Cos(a0) * rim, MathF.Sin(a0) * rim, 0), tilt);
            var p1 = centre + Vector3.Transform(new Vector3(MathF.Cos(a1) * rim, MathF.Sin(a1) * rim, 0), tilt);
            // The cross product gives the wedge's normal, but its sign depends on the order of the
            // corners. The check below turns it to the open side of the bowl; with the angles
            // rising as here it already points there.
            var inner = Vector3.Normalize(Vector3.Cross(p0 - hollow, p1 - hollow));
            if (Vector3.Dot(inner, Vector3.Transform(Vector3.UnitZ, tilt)) < 0f) inner = -inner;
            // The wedge is added twice with opposite normals, so the thin bowl is lit from the
            // front and from behind, and the back takes a darker shade.
            b.AddTriangle(hollow, p0, p1, inner, white);
            b.AddTriangle(hollow, p0, p1, -inner, ModelKit.Shade(white, 0.8f));
        }
        var feed = centre + Vector3.Transform(new Vector3(0, 0, 1.3f), tilt);
        // In radians, so the three arms are about 120° apart. They start at 90 % of the rim's
        // radius and meet at the feed, 1.3 m out along the dish's axis.
        foreach (var a in new[] { 0f, 2.1f, 4.2f })
            Strut(b, centre + Vector3.Transform(new Vector3(MathF.Cos(a) * rim * 0.9f, MathF.Sin(a) * rim * 0.9f, 0), tilt), feed, 0.05f, Steel);
        Box(b, feed, new Vector3(0.25f, 0.25f, 0.3f), DarkSteel, tilt);
    });

    /// <summary>A 3.2 m dish on a stand, looking up toward +z.</summary>
    public static Mesh Dish => dish.Value;

    private static readonly Lazy<Mesh> serverRack = Lazy("ServerRack", b =>
    {
        Box(b, new Vector3(0, 1f, 0), new Vector3(0.7f, 2f, 1f), Colour.FromHex("#26292E"));
        // The panels' faces are at z 0.515, 1.5 cm in front of the cabinet. Eight of them, 0.22 m
        // apart, run from y 0.25 to 1.79.
        for (int i = 0; i < 8; i++)
            Box(b, new Vector3(0, 0.25f + i * 0.22f, 0.505f), new Vector3(0.6f, 0.14f, 0.02f), Colour.FromHex("#3C424A"));
    });

    /// <summary>A 2 m equipment rack, its front toward +z.</summary>
    public static Mesh ServerRack => serverRack.Value;

    private static readonly Lazy<Mesh> fuelTank = Lazy("FuelTank", b =>
    {
        var paint = Colour.FromHex("#B9BCB2");
        Cylinder(b, new Vector3(0, 1.3f, 0), 2f, 4.4f, paint, Lying);
        // The cradles reach y 0.8, while the tank's underside is at 0.3, so the tank sinks into
        // them. There the tank is about 0.87 m to each side and the cradle 0.9, so the cradle's
        // edges still show.
        foreach (var x in new[] { -1.4f, 1.4f })
            Box(b, new Vector3(x, 0.4f, 0), new Vector3(0.3f, 0.8f, 1.8f), DarkSteel);
        Cylinder(b, new Vector3(0, 2.35f, 0), 0.4f, 0.2f, DarkSteel);
    });

    /// <summary>A 4.4 m fuel tank on cradles, lying along x.</summary>
    public static Mesh FuelTank => fuelTank.Value;

    private static readonly Lazy<Mesh> generator = Lazy("Generator", b =>
    {
        var paint = Colour.FromHex("#D9A21E");
        Box(b, new Vector3(0, 0.75f, 0), new Vector3(1.4f, 1.3f, 2.6f), paint);
        Box(b, new Vector3(0, 0.05f, 0), new Vector3(1.5f, 0.1f, 2.8f), DarkSteel);
        // The vents start at the casing's face, x 0.70, and stand out 2 cm. They are on the +x
        // side only, so the way a copy is turned decides whether they are seen.
        for (int i = 0; i < 6; i++) Box(b, new Vector3(0.71f, 0.8f, -1f + i * 0.3f), new Vector3(0.02f, 0.8f, 0.12f), DarkSteel);
        Cylinder(b, new Vector3(-0.4f, 1.6f, -0.9f), 0.16f, 0.5f, DarkSteel);
    });

    /// <summary>A yellow diesel generator, 2.6 m long.</summary>
    public static Mesh Generator => generator.Value;

    private static readonly Lazy<Mesh> snowMound = Lazy("SnowMound", b =>
    {
        var snow = Colour.FromHex("#EEF3F7");
        // The ball's centre is almost at the ground, so 0.45 m of it lies below y 0 and 0.65 m
        // shows. It needs solid ground under it to look like a heap.
        Ball(b, new Vector3(0, 0.1f, 0), new Vector3(2.6f, 1.1f, 2.4f), snow);
        Ball(b, new Vector3(0.5f, 0.15f, 0.4f), new Vector3(1.4f, 0.8f, 1.2f), ModelKit.Shade(snow, 0.96f));
    });

    /// <summary>A low heap of snow, 2.6 m across.</summary>
    public static Mesh SnowMound => snowMound.Value;

    private static readonly Lazy<Mesh> icicle = Lazy("Icicle", b =>
    {
        var ice = Colour.FromHex("#CFE8F2");
        // Turned by 180° the cone points down, and the negative centre puts its base at y 0 and
        // its tip at -0.9. The origin is therefore at the top: place it at a ceiling or an eave,
        // not on the ground.
        Cone(b, new Vector3(0, -0.45f, 0), 0.22f, 0.9f, ice, Rotations.FromEuler(180f, 0, 0));
        Cone(b, new Vector3(0.12f, -0.25f, 0.02f), 0.12f, 0.5f, ModelKit.Shade(ice, 0.95f), Rotations.FromEuler(180f, 0, 0));
    });

    /// <summary>An icicle hanging 0.9 m down from its root at the origin.</summary>
    public static Mesh Icicle => icicle.Value;

    private static readonly Lazy<Mesh> snowDrift = Lazy("SnowDrift", b =>
    {
        var snow = Colour.FromHex("#E9EFF4");
        // Centred on y 0, so half of the ball is below ground and the drift stands 0.6 m high, not
        // 1.2.
        Ball(b, new Vector3(0, 0f, 0), new Vector3(4f, 1.2f, 2.2f), snow, Rotations.FromEuler(0, 10f, 0));
        Ball(b, new Vector3(1.2f, 0f, 0.3f), new Vector3(2.4f, 0.9f, 1.6f), ModelKit.Shade(snow, 0.97f));
    });

    /// <summary>A long drift of snow, 4 m, mostly sunk in the ground.</summary>
    public static Mesh SnowDrift => snowDrift.Value;

    /// <summary>Every prop mesh, for tests and the look scene.</summary>
    public static IEnumerable<Mesh> All =>
    [
        Crate, Barrel, Container, Car, Forklift, Press, Conveyor, Pallet, LampPost, Ladder, Railing,
        Boxcar, TankWagon, FlatWagon, Locomotive, SignalPost, BufferStop, Stalagmite, Crystal, Torch, Flame, Blaze, Throne,
        Tree, Pine, SnowPine, HayBale, SquareBale, Fence, Post, WarningSign, Tractor, Silo, Cart,
        Mast, Dish, ServerRack, FuelTank, Generator, SnowMound, Icicle, SnowDrift, Rock(0), Rock(1), Rock(2), Rock(3),
    ];
}
