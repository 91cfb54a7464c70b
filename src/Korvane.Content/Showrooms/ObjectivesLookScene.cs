using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scene 130, "objectives-look": the objective props on a patch of farmyard at dusk: the time bomb
/// counting down on its crate, the server with its glowing screen, two mines pulsing on the path
/// and the hostage standing tied, with the corner map showing their markers. For looking at the
/// props, not part of the game. Scene 131, "objectives-defuse", is the same yard seen from close in
/// front of the bomb, so the view ray rests on it and the defuse runs: the dashes shorten over 3 s.
/// </summary>
public static class ObjectivesLookScene
{
    public const int Number = 130;
    public const string Name = "objectives-look";
    public const int DefuseNumber = 131;
    public const string DefuseName = "objectives-defuse";

    private static readonly Vector3 BombAt = new(-1.9f, 0f, 1.2f);

    private static readonly Colour Sky = Colour.FromHex("#5B6470");
    private static readonly Colour Ground = Colour.FromHex("#4F4A3C");
    private static readonly Colour Wall = Colour.FromHex("#6B5A48");

    public static void Build() => BuildYard(new Vector3(0.2f, 1.75f, -4.2f), new Vector3(0f, 0.7f, 1.6f));

    public static void BuildDefuse() => BuildYard(BombAt + new Vector3(0.6f, 1.45f, -2.3f), BombAt + new Vector3(0f, 0.6f, 0f));

    private static void BuildYard(Vector3 eye, Vector3 lookAt)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.42f, 0.42f, 0.48f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Sky;
        RenderSettings.FogStart = 14f;
        RenderSettings.FogEnd = 60f;
        // The bomb's clock reads the mission's time limit.
        PlayerPref.DefuseBombTime = 5;

        var sun = new SceneObject("Sun");
        sun.Placement.LocalRotation = Rotations.FromEuler(40f, 200f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = Colour.FromHex("#FFD2A6");
            l.Intensity = 0.85f;
        });

        Block("Ground", new Vector3(0f, -0.5f, 4f), new Vector3(40f, 1f, 40f), Ground);
        Block("Barn Wall", new Vector3(0f, 1.5f, 6.5f), new Vector3(12f, 3f, 0.4f), Wall);
        Block("Shed", new Vector3(-5.5f, 1f, 3.5f), new Vector3(2.5f, 2f, 3f), Wall);

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Placement.Position = eye;
        camera.Placement.LookAt(lookAt);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.05f;
            c.FarClip = 200f;
            c.ClearColour = Sky;
        });

        ObjectiveProps.TimeBomb(null, BombAt, yaw: 20f);
        ObjectiveProps.Server(null, new Vector3(2.4f, 0f, 2.6f), yaw: -25f);
        ObjectiveProps.Mine(null, new Vector3(-0.35f, 0f, -1.7f), "Mine 1");
        ObjectiveProps.Mine(null, new Vector3(0.75f, 0f, -1.0f), "Mine 2");
        var safe = new SceneObject("Safe Spot");
        safe.Placement.Position = new Vector3(0f, 0f, -8f);
        ObjectiveProps.Hostage(null, new Vector3(0.3f, 0f, 3.2f), safe.Placement, yaw: 180f);

        var canvas = UiStyle.Canvas("Labels").Object;
        UiStyle.Label(canvas, "Title", "Objective props", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.UpperLeft,
            l => l.Place(Vector2.Zero, new Vector2(24, 16), new Vector2(600, 56)), bold: true);
        UiStyle.Label(canvas, "Caption", "Time bomb · server · two mines · hostage", UiStyle.SmallSize, UiStyle.Ash,
            TextAlign.UpperLeft, l => l.Place(Vector2.Zero, new Vector2(24, 70), new Vector2(600, 30)));
        Minimap.Build(canvas, configure: m => m.ConfiguredHeight = 20f);
    }

    private static void Block(string name, Vector3 centre, Vector3 size, Colour colour)
    {
        var o = new SceneObject(name) { Tag = "Dirt" };
        o.Placement.Position = centre;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = new Material(name, colour);
        });
        o.AddComponent<BoxCollider>();
    }
}
