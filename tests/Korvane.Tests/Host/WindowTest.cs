/*
 * Runs the real game host for a fixed number of frames on a small scene and returns its screenshot
 * as pixels that derived test classes can check. A test first calls the skip check, then gives
 * Shoot a callback that fills the scene through the camera and shape helpers. Shoot registers that
 * callback as scene 0, waits for the host to end and loads the PNG it wrote.
 */
using System.Numerics;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Material = Korvane.Platform.Rendering.Material;

namespace Korvane.Tests.Host;

/// <summary>
/// A test of the real window under a display (a virtual one in CI): it builds a tiny scene, runs
/// the host for some frames and reads the screenshot back. Skipped where there is no display.
/// </summary>
public abstract class WindowTest : HostTest
{
    protected static readonly Colour Sky = new(0f, 0f, 0.5f);

    protected static void SkipWithoutDisplay()
    {
        var problem = DisplayProbe.Problem();
        Skip.If(problem is not null, problem);
    }

    protected Picture Shoot(Action build, DrawList? ui = null, int frames = 10, Action<GameHost>? connect = null)
    {
        // A second call in the same test writes to the same path, which works because Load has
        // already copied the earlier picture into memory.
        var path = Path.Combine(DataDir, "shot.png");
        var host = new GameHost(new HostOptions { Frames = frames, Screenshot = path, VSync = false, DataDir = DataDir });
        if (ui is not null) host.Interface = () => ui;
        int code = host.Run(scenes => scenes.Register(0, "window test", build), connect);
        Assert.True(code == GameHost.ExitOk, string.Join("\n", Logged));
        // The exit code alone would let an error logged during the frames go unnoticed, so the log
        // is searched as well.
        Assert.DoesNotContain(Logged, line => line.StartsWith("Error:"));
        return Picture.Load(path);
    }

    protected static Camera MakeCamera(string name, Vector3 at, Vector3 euler, Action<Camera>? configure = null, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Placement.Position = at;
        o.Placement.EulerAngles = euler;
        return o.AddComponent<Camera>(c =>
        {
            // Set before configure runs, so a caller can still replace it.
            c.ClearColour = Sky;
            configure?.Invoke(c);
        });
    }

    protected static SceneObject MakeShape(string name, PrimitiveShape shape, Vector3 at, Material material, Vector3? scale = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Placement.Position = at;
        if (scale is { } s) o.Placement.LocalScale = s;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Get(shape);
            r.Material = material;
        });
        return o;
    }

    protected static Material Flat(Colour colour) => new("flat", colour) { Unlit = true };
}
