/*
 * Checks text placed in the 3D scene: where it lands on screen, how its size follows distance,
 * whether camera layers apply and how much memory drawing it allocates. Each test builds a camera
 * at the default placement and one or more labels inside the callback given to the inherited
 * Shoot. The first two then look for columns that differ from the sky, while the last reads the
 * allocation counter from a frame hook.
 */
using System.Numerics;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Host;

/// <summary>World text drawn by the real window (skipped where there is no display).</summary>
public class WorldTextWindowTests : WindowTest
{
    private const int WeaponLayer = 8;

    /// <summary>
    /// The default mask of -1 has all 32 bits set, so the camera sees every layer.
    /// </summary>
    private static void Camera(int cullingMask = -1)
    {
        var o = new SceneObject("camera");
        o.AddComponent<Camera>(c =>
        {
            c.ClearColour = Sky;
            c.CullingMask = cullingMask;
        });
    }

    private static void Label(Vector3 at, int layer = 0)
    {
        var o = new SceneObject("label") { Layer = layer };
        o.Placement.Position = at;
        o.AddComponent<WorldText>(t =>
        {
            t.Text = "00:00";
            t.Colour = Colour.White;
            t.Size = 0.5f;
        });
    }

    [SkippableTheory]
    [InlineData(4f, true)]
    [InlineData(12f, true)]
    [InlineData(-4f, false)] // behind the camera
    public void Text_is_drawn_centred_on_its_point_and_smaller_when_farther(float z, bool seen)
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            Camera();
            Label(new Vector3(0f, 0f, z));
        }, frames: 6);
        var ink = picture.InkColumns(Sky, 0, picture.Height);
        Assert.Equal(seen, ink is not null);
        // Nothing is left to measure for a label behind the camera, and a negative z would turn
        // the line height below negative.
        if (!seen) return;
        var (left, right) = ink!.Value;
        Assert.InRange((left + right) / 2f, picture.Width / 2f - 6f, picture.Width / 2f + 6f);
        // Five characters of a 0.5 m line at depth z: their width follows the line height on screen.
        float lineHeight = 0.5f / (2f * z * MathF.Tan(MathF.PI / 6f)) * picture.Height;
        // The half angle of 30 degrees gives a line of about 78 pixels at z = 4 and 26 at z = 12
        // in a picture 720 high. The accepted widths are then about 117 to 312 and 39 to 104,
        // ranges that do not overlap, so text that ignores distance fails.
        Assert.InRange(right - left, lineHeight * 1.5f, lineHeight * 4f);
    }

    [SkippableFact]
    public void Text_on_a_layer_no_camera_sees_is_not_drawn()
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            Camera(cullingMask: ~(1 << WeaponLayer));
            Label(new Vector3(0f, 0f, 4f), WeaponLayer);
        }, frames: 6);
        Assert.Null(picture.InkColumns(Sky, 0, picture.Height));
    }

    [SkippableFact]
    public void Drawing_world_text_frame_after_frame_stays_inside_the_allocation_budget()
    {
        SkipWithoutDisplay();
        long first = 0, last = 0;
        int frame = 0;
        Shoot(() =>
        {
            Camera();
            Label(new Vector3(0f, 0f, 4f));
            Label(new Vector3(1f, 0.5f, 8f));
        }, frames: 60, connect: host => host.Engine!.Hook(FramePhase.Input, () =>
        {
            // Read at the start of each frame: the span covers the frames and their drawing in between.
            frame++;
            // The first 29 frames serve as warm-up, so one-time costs such as filling caches stay
            // out of the measured span.
            if (frame == 30) first = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 60) last = GC.GetAllocatedBytesForCurrentThread();
        }));
        // The budget is 64 bytes a frame, 1920 in all. The counter covers only the thread that
        // runs the hook.
        Assert.True(last - first <= 30 * 64, $"{last - first} bytes over 30 frames");
    }
}
