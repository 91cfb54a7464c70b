using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Menu;

/// <summary>
/// The 3D scene behind the menu: a night road in fog with a wrecked car under a street lamp and
/// an ember fire, seen by the menu camera. The zombie show plays on it.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Colour Sky = Colour.FromHex("#1A1E26");

    /// <summary>Builds the backdrop and returns the camera.</summary>
    public static SceneObject Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = new Colour(0.22f, 0.24f, 0.3f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Sky;
        RenderSettings.FogStart = 6f;
        RenderSettings.FogEnd = 34f;

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Placement.Position = new Vector3(0f, 1.55f, 0f);
        camera.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 4f * MathF.PI / 180f, 0f);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 80f; c.ClearColour = Sky; });

        var sun = new SceneObject("Moon");
        sun.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Colour = new Colour(0.55f, 0.62f, 0.8f); l.Intensity = 0.7f; });

        var world = new SceneObject("Backdrop");
        Box(world, "Road", new Vector3(0f, -0.05f, 20f), new Vector3(14f, 0.1f, 60f), Colour.FromHex("#2A2C30"));
        Box(world, "VergeLeft", new Vector3(-13f, -0.08f, 20f), new Vector3(12f, 0.1f, 60f), Colour.FromHex("#2C3326"));
        Box(world, "VergeRight", new Vector3(13f, -0.08f, 20f), new Vector3(12f, 0.1f, 60f), Colour.FromHex("#2C3326"));
        for (int i = 0; i < 8; i++)
            Box(world, "Line" + i, new Vector3(0f, 0.01f, 4f + i * 5f), new Vector3(0.15f, 0.02f, 2f), Colour.FromHex("#8C8A7A"));
        return camera;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Colour colour)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = position;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = new Material(name, colour); });
        return o;
    }
}
