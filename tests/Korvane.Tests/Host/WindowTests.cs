/*
 * Checks what the window really shows: geometry, lighting, fog, interface drawing, instancing,
 * cursor and window size. Most tests build a scene or a draw list, pass it to the inherited Shoot
 * and probe the returned Picture at chosen pixels or bands of rows. Tests that need the running
 * host instead hook a frame phase through the connect callback, collect values in local variables
 * and assert on them once the host has ended. Expected colours are worked out by hand from the
 * light, fog and material values, so changing a scene means recomputing the numbers below it.
 */
using System.Numerics;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Raylib_cs;
using Material = Korvane.Platform.Rendering.Material;

namespace Korvane.Tests.Host;

/// <summary>A screenshot read back pixel by pixel.</summary>
public sealed class Picture
{
    /// <summary>
    /// The first index is the column and the second the row, counted from the top left corner as
    /// raylib does.
    /// </summary>
    private readonly (byte R, byte G, byte B)[,] pixels;

    private Picture((byte, byte, byte)[,] pixels) => this.pixels = pixels;

    public int Width => pixels.GetLength(0);
    public int Height => pixels.GetLength(1);

    public (byte R, byte G, byte B) this[int x, int y] => pixels[x, y];

    /// <summary>
    /// Copies the image into managed memory one pixel at a time and drops alpha, so the Picture
    /// holds nothing native and needs no disposal.
    /// </summary>
    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // Raylib reports a failed load by returning an empty image instead of throwing, hence the
        // check on the width.
        Assert.True(image.Width > 0, $"{path} could not be read");
        try
        {
            var pixels = new (byte, byte, byte)[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[x, y] = (c.R, c.G, c.B);
            }
            return new Picture(pixels);
        }
        finally
        {
            // Native memory is not garbage collected, so it is released even when reading a pixel
            // throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Compares channel by channel with an inclusive tolerance on the 0 to 255 scale: with 6, a red
    /// of 249 still matches 255 and 248 does not. Coordinates outside the picture throw.
    /// </summary>
    public bool Is(int x, int y, Colour colour, int tolerance = 6)
    {
        var (r, g, b, _) = colour.ToBytes();
        var p = pixels[x, y];
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    /// <summary>Pixels of a rectangle that match the colour.</summary>
    public int Count(Colour colour, int x0, int y0, int x1, int y1, int tolerance = 6)
    {
        int n = 0;
        // The upper bounds are excluded, so two rectangles that share an edge, such as the left
        // and right halves of the picture, never count a pixel twice.
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (Is(x, y, colour, tolerance)) n++;
        return n;
    }

    /// <summary>Left and right columns of pixels that differ from the background in a band of rows, or none.</summary>
    public (int Left, int Right)? InkColumns(Colour background, int y0, int y1)
    {
        // These start values lose to the first real column found, and left keeps its own only when
        // no pixel differs.
        int left = int.MaxValue, right = int.MinValue;
        for (int y = y0; y < y1; y++)
        for (int x = 0; x < Width; x++)
        {
            // The wide tolerance keeps faint edge pixels from counting as ink.
            if (Is(x, y, background, 30)) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }
        // Right is the last inked column itself, not one past it, so a single inked column gives
        // Left equal to Right.
        return left == int.MaxValue ? null : (left, right);
    }
}

/// <summary>
/// The real window under a display (a virtual one in CI): each test builds a tiny scene, runs the
/// host for some frames and reads the screenshot back. Skipped where there is no display.
/// </summary>
public class WindowTests : WindowTest
{

    [SkippableFact]
    public void A_red_box_on_the_plus_x_side_of_the_camera_shows_in_the_right_half()
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            MakeCamera("Main Camera", Vector3.Zero, Vector3.Zero);
            MakeShape("red box", PrimitiveShape.Box, new Vector3(2f, 0f, 6f), Flat(Colour.Red));
        });

        Assert.Equal((HostOptions.WindowWidth, HostOptions.WindowHeight), (picture.Width, picture.Height));
        // Splits the picture at its centre column: a box at x = 2 in front of an unrotated camera
        // must lie wholly in the right half. A mirrored x axis would swap the two counts.
        int half = picture.Width / 2;
        Assert.True(picture.Count(Colour.Red, half, 0, picture.Width, picture.Height) > 5000);
        Assert.Equal(0, picture.Count(Colour.Red, 0, 0, half, picture.Height));
        // Three corners and a point 20 columns left of the centre must stay empty, which catches a
        // box drawn far too large.
        foreach (var (x, y) in new[] { (5, 5), (picture.Width - 5, 5), (5, picture.Height - 5), (half - 20, picture.Height / 2) })
            Assert.True(picture.Is(x, y, Sky), $"({x}, {y}) is {picture[x, y]}, not the clear colour");
    }

    [SkippableTheory]
    [InlineData("above, looking down", 10f, 90f, true)]
    [InlineData("below, looking up", -10f, -90f, false)]
    public void A_one_sided_surface_shows_from_the_side_it_faces_only(string where, float height, float pitch, bool seen)
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            // The camera sits 10 units above or below the floor and is pitched by 90 degrees to
            // face it, so the floor covers the centre pixel if it is drawn at all.
            MakeCamera($"camera {where}", new Vector3(0f, height, 0f), new Vector3(pitch, 0f, 0f));
            MakeShape("floor", PrimitiveShape.Plane, Vector3.Zero, Flat(Colour.Green));
        });
        Assert.Equal(seen, picture.Is(picture.Width / 2, picture.Height / 2, Colour.Green));
        // Looking for the sky as well separates a floor that was left out from one drawn in a
        // wrong colour.
        Assert.Equal(!seen, picture.Is(picture.Width / 2, picture.Height / 2, Sky));
    }

    [SkippableTheory]
    [InlineData(CameraClear.DepthOnly, true)]
    [InlineData(CameraClear.Nothing, false)]
    public void A_second_camera_that_clears_only_depth_draws_its_layer_over_the_first(CameraClear clear, bool boxOnTop)
    {
        SkipWithoutDisplay();
        const int weaponLayer = 8;
        var picture = Shoot(() =>
        {
            // The mask has one bit per layer, so the complement of 1 << 8 shows this camera
            // everything except layer 8, and the second camera sees that layer alone.
            MakeCamera("world camera", Vector3.Zero, Vector3.Zero, c => c.CullingMask = ~(1 << weaponLayer));
            MakeCamera("weapon camera", Vector3.Zero, Vector3.Zero, c =>
            {
                // The higher depth places this camera after the first, so its clear mode decides
                // what remains of the wall's picture.
                c.Depth = 1f;
                c.Clear = clear;
                c.CullingMask = 1 << weaponLayer;
            });
            MakeShape("wall", PrimitiveShape.Box, new Vector3(0f, 0f, 5f), Flat(Colour.Blue), new Vector3(40f, 40f, 1f));
            // Behind the wall, so only a cleared depth buffer lets it show.
            MakeShape("gun", PrimitiveShape.Box, new Vector3(0f, 0f, 10f), Flat(Colour.Green), layer: weaponLayer);
        });

        int cx = picture.Width / 2, cy = picture.Height / 2;
        Assert.Equal(boxOnTop, picture.Is(cx, cy, Colour.Green));
        Assert.Equal(!boxOnTop, picture.Is(cx, cy, Colour.Blue));
        // The wall is wide enough to reach this corner and the gun is not, so blue here shows that
        // neither clear mode wiped the colours already drawn.
        Assert.True(picture.Is(50, 50, Colour.Blue), "the first camera's picture was kept");
    }

    [SkippableTheory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void The_sun_lights_the_faces_turned_to_it_with_vertex_or_flat_normals(bool sunFromBelow, bool flat, bool bright)
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            // Without ambient light the unlit case would be pure black and could not be told from
            // a floor that was never shaded.
            RenderSettings.AmbientColour = new Colour(0.1f, 0.1f, 0.1f);
            MakeCamera("camera", new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
            var sun = new SceneObject("sun");
            // A pitch of 90 degrees sends the light straight down onto the floor's upper face, and
            // -90 sends it up against the back of that face.
            sun.Placement.EulerAngles = new Vector3(sunFromBelow ? -90f : 90f, 0f, 0f);
            sun.AddComponent<Light>(l => l.Kind = LightKind.Directional);
            MakeShape("floor", PrimitiveShape.Plane, Vector3.Zero, new Material("grey", new Colour(0.5f, 0.5f, 0.5f)) { FlatShading = flat });
        });
        // Grey 0.5 times ambient 0.1 plus full sunlight 1 gives 0.5 * 1.1 = 0.55. With the sun
        // behind the face only the ambient part is left, 0.5 * 0.1 = 0.05. Vertex and flat normals
        // must agree because the floor is level.
        var expected = bright ? new Colour(0.55f, 0.55f, 0.55f) : new Colour(0.05f, 0.05f, 0.05f);
        Assert.True(picture.Is(picture.Width / 2, picture.Height / 2, expected, 4), $"centre is {picture[picture.Width / 2, picture.Height / 2]}");
    }

    [SkippableFact]
    public void A_point_light_lights_the_floor_within_its_range_and_an_unlit_box_beside_keeps_its_colour()
    {
        SkipWithoutDisplay();
        var picture = Shoot(() =>
        {
            RenderSettings.AmbientColour = new Colour(0.1f, 0.1f, 0.1f);
            MakeCamera("camera", new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
            var lamp = new SceneObject("lamp");
            // One unit above the floor with a range of 3, so the fade straight below is (1 - 1/3)
            // squared, or 0.444. The floor there becomes 0.5 * (0.1 + 0.444) = 0.272.
            lamp.Placement.Position = new Vector3(0f, 1f, 0f);
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 3f; l.Intensity = 1f; l.Colour = Colour.White; });
            MakeShape("floor", PrimitiveShape.Plane, Vector3.Zero, new Material("grey", new Colour(0.5f, 0.5f, 0.5f)), new Vector3(3f, 1f, 3f));
            MakeShape("green box", PrimitiveShape.Box, new Vector3(5f, 0.5f, 0f), new Material("green", Colour.Green) { Unlit = true }, new Vector3(4f, 1f, 4f));
        });
        int w = picture.Width, h = picture.Height;
        // Under the lamp: ambient plus the light a metre away, faded by distance over range, squared.
        Assert.True(picture.Is(w / 2, h / 2, new Colour(0.272f, 0.272f, 0.272f), 4), $"under the lamp is {picture[w / 2, h / 2]}");
        // Column 160 of 1280 lies well outside the lamp's reach, so only the ambient 0.5 * 0.1
        // remains.
        Assert.True(picture.Is(w / 8, h / 2, new Colour(0.05f, 0.05f, 0.05f), 4), $"out of its range is {picture[w / 8, h / 2]}");
        // Column 1120 falls on the green box. Being unlit, it must show its exact material colour,
        // untouched by ambient or lamp.
        Assert.True(picture.Is(w * 7 / 8, h / 2, Colour.Green, 4), $"the unlit box is {picture[w * 7 / 8, h / 2]}");
    }

    [SkippableTheory]
    [InlineData(false, FogMode.Linear)]
    [InlineData(false, FogMode.Exponential)]
    [InlineData(true, FogMode.Linear)]
    public void Fog_covers_distant_surfaces_unless_the_material_ignores_it(bool ignoreFog, FogMode mode)
    {
        SkipWithoutDisplay();
        var fog = new Colour(0.6f, 0.6f, 0.6f);
        var picture = Shoot(() =>
        {
            RenderSettings.FogEnabled = true;
            RenderSettings.FogMode = mode;
            RenderSettings.FogColour = fog;
            // The box stands 50 units away, far past the linear end of 20, so linear fog covers it
            // completely. The exponential mode uses the density instead: 0.5 * 50 = 25, and
            // exp(-25) leaves practically nothing of the red.
            RenderSettings.FogStart = 5f;
            RenderSettings.FogEnd = 20f;
            RenderSettings.FogDensity = 0.5f;
            MakeCamera("camera", Vector3.Zero, Vector3.Zero);
            MakeShape("far box", PrimitiveShape.Box, new Vector3(0f, 0f, 50f), new Material("red", Colour.Red) { Unlit = true, IgnoreFog = ignoreFog }, new Vector3(10f, 10f, 1f));
        });
        Assert.True(picture.Is(picture.Width / 2, picture.Height / 2, ignoreFog ? Colour.Red : fog), $"centre is {picture[picture.Width / 2, picture.Height / 2]}");
    }

    [SkippableFact]
    public void Interface_text_is_drawn_where_it_was_placed_and_aligned_in_its_rectangle()
    {
        SkipWithoutDisplay();
        var ui = new DrawList();
        ui.Text(new RectF(100, 100, 600, 60), "Left aligned", 32, Colour.White);
        ui.Text(new RectF(100, 200, 600, 60), "Centred", 32, Colour.White, TextAlign.MiddleCenter, bold: true);
        ui.Text(new RectF(100, 300, 600, 60), "Right", 32, Colour.White, TextAlign.MiddleRight);
        // The scene is empty and has no camera, so the text lies on plain black and any other
        // colour in a band of rows is ink.
        var picture = Shoot(() => { }, ui, frames: 3);

        var black = Colour.Black;
        var left = picture.InkColumns(black, 100, 160);
        var centre = picture.InkColumns(black, 200, 260);
        var right = picture.InkColumns(black, 300, 360);
        Assert.NotNull(left);
        Assert.NotNull(centre);
        Assert.NotNull(right);
        // The rectangles run from column 100 to 700. Left aligned ink may start a few columns in,
        // because a glyph can carry blank space before its first stroke.
        Assert.InRange(left.Value.Left, 100, 106);
        // The middle of a rectangle 600 wide that starts at 100 is column 400, with 6 columns
        // allowed either way for uneven glyph sides.
        Assert.InRange((centre.Value.Left + centre.Value.Right) / 2f, 394f, 406f);
        Assert.InRange(right.Value.Right, 690, 700);
        // Nothing strays outside the rectangles.
        Assert.Null(picture.InkColumns(black, 0, 95));
        Assert.Null(picture.InkColumns(black, 400, picture.Height));
    }

    [SkippableFact]
    public void The_measurer_agrees_with_the_glyph_atlas_the_text_is_drawn_with()
    {
        SkipWithoutDisplay();
        var differences = new List<string>();
        // The comparison runs inside the Render phase, when the window is open and the renderer
        // can supply its font atlases. It covers 60 combinations of size, weight and text.
        Shoot(() => { }, frames: 1, connect: host => host.Engine!.Hook(FramePhase.Render, () =>
        {
            var renderer = ((RaylibBackend)host.Backend!).Renderer;
            foreach (var size in new[] { 12f, 18f, 24f, 37f, 64f, 150f })
            foreach (var bold in new[] { false, true })
            foreach (var text in new[] { "Mission 3", "Kills: 24/30", "Ölçü — café €5", "WAVE", "i" })
            {
                // The atlas size is chosen from the requested size and may differ from it, so
                // MeasureTextEx scales the glyphs. The measurer must arrive at the same scaled
                // width.
                var font = renderer.FontFor(bold, Fonts.AtlasSize(size));
                float drawn = Raylib.MeasureTextEx(font, text, size, 0f).X;
                float measured = host.TextMeasurer!.Measure(text, size, bold).X;
                // Mismatches are collected rather than asserted at once, so a failing run names
                // each one.
                if (MathF.Abs(drawn - measured) > 0.01f) differences.Add($"{text} at {size} (bold {bold}): drawn {drawn}, measured {measured}");
            }
        }));
        Assert.Empty(differences);
    }

    [SkippableFact]
    public void Images_fill_from_their_origin_and_rounded_corners_and_sprites_are_drawn()
    {
        SkipWithoutDisplay();
        // A sprite of two pixels, red on the left and green on the right, which the last image
        // stretches to 200 by 100.
        Sprites.Register(Sprite.Paint("two tone", 2, 1, (x, _) => x == 0 ? Colour.Red : Colour.Green));
        var ui = new DrawList();
        var yellow = Colour.Yellow;
        // For horizontal fills origin 0 starts at the left and 1 at the right. Half of 200 fills
        // columns 100 to 200 here and 500 to 600 in the next image, which is why the probes sit at
        // 150, 250, 450 and 550.
        ui.Image(new RectF(100, 100, 200, 100), null, yellow, 0.5f, FillMethod.Horizontal, 0);
        ui.Image(new RectF(400, 100, 200, 100), null, yellow, 0.5f, FillMethod.Horizontal, 1);
        ui.Image(new RectF(700, 100, 200, 100), null, yellow, 0.5f, FillMethod.Vertical, 0);
        // A quarter turn clockwise from the top about the centre (200, 400) covers only the upper
        // right quarter, so the other three are probed for black.
        ui.Image(new RectF(100, 300, 200, 200), null, yellow, 0.25f, FillMethod.Radial360, 2);
        ui.Rect(new RectF(400, 300, 200, 200), yellow, cornerRadius: 40f);
        ui.Image(new RectF(700, 300, 200, 100), "two tone", Colour.White);
        var picture = Shoot(() => { }, ui, frames: 2);

        var black = Colour.Black;
        Assert.True(picture.Is(150, 150, yellow) && picture.Is(250, 150, black), "horizontal fill from the left");
        Assert.True(picture.Is(450, 150, black) && picture.Is(550, 150, yellow), "horizontal fill from the right");
        Assert.True(picture.Is(800, 125, black) && picture.Is(800, 175, yellow), "vertical fill from the bottom");
        Assert.True(picture.Is(250, 350, yellow), "radial fill from the top, clockwise: the upper right quarter");
        foreach (var (x, y) in new[] { (150, 350), (150, 450), (250, 450) })
            Assert.True(picture.Is(x, y, black), $"radial fill left ({x}, {y}) alone");
        // The corner arc has its centre at (440, 340) and a radius of 40. The point (403, 303) is
        // about 52 away and so cut off, while (403, 400) lies on the straight part of the left
        // edge and stays filled.
        Assert.True(picture.Is(403, 303, black) && picture.Is(500, 400, yellow) && picture.Is(403, 400, yellow), "rounded corners");
        // The probes keep 10 columns from the outer edges, far from the seam at 800 where the two
        // colours may blend.
        Assert.True(picture.Is(710, 350, Colour.Red, 40) && picture.Is(890, 350, Colour.Green, 40), $"the sprite's pixels, stretched: {picture[710, 350]} and {picture[890, 350]}");
    }

    [SkippableFact]
    public void Copies_drawn_in_one_instanced_call_look_the_same_as_copies_drawn_one_by_one()
    {
        SkipWithoutDisplay();
        // Builds the same twelve boxes for both runs, each with its own material, colour, size and
        // rotation, so data mixed up between instances would show in the picture. Box 7, for
        // example, stands at x = 4.5, z = 3 with colour (0.5, 0.2, 1) and scale (1.5, 2, 0.6).
        void Crowd()
        {
            RenderSettings.AmbientColour = new Colour(0.2f, 0.2f, 0.2f);
            var sun = new SceneObject("sun");
            sun.Placement.EulerAngles = new Vector3(40f, 60f, 0f);
            sun.AddComponent<Light>(l => l.Kind = LightKind.Directional);
            MakeCamera("camera", new Vector3(0f, 4f, -12f), new Vector3(15f, 0f, 0f));
            for (int i = 0; i < 12; i++)
            {
                var colour = new Colour((i % 3) / 2f, (i / 3 % 2) * 0.8f + 0.2f, (i / 6) * 0.9f + 0.1f);
                var box = MakeShape($"box {i}", PrimitiveShape.Box, new Vector3(i % 4 * 3f - 4.5f, 0f, i / 4 * 3f),
                    new Material($"box {i}", colour) { FlatShading = false }, new Vector3(1f + i % 3 * 0.5f, 1f + i % 2, 0.6f));
                box.Placement.EulerAngles = new Vector3(i * 7f, i * 31f, i * 3f);
            }
        }

        var drawCalls = new Dictionary<bool, int>();
        var pictures = new Dictionary<bool, Picture>();
        foreach (var instancing in new[] { true, false })
        {
            RaylibRenderer? renderer = null;
            pictures[instancing] = Shoot(Crowd, frames: 3, connect: host =>
            {
                // Kept in a local because the draw call count is read after the host has returned.
                renderer = ((RaylibBackend)host.Backend!).Renderer;
                renderer.Instancing = instancing;
            });
            // Support is known only once a window has been opened, so the skip comes after the
            // first shot.
            Skip.If(!renderer!.CanInstance, "this OpenGL offers no instancing");
            drawCalls[instancing] = renderer.DrawCalls;
        }

        // Three frames run, yet 1 and 12 are expected, so the count covers one frame and not the
        // whole run.
        Assert.Equal(1, drawCalls[true]);
        Assert.Equal(12, drawCalls[false]);
        var (a, b) = (pictures[true], pictures[false]);
        int differing = 0, lit = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var (p, q) = (a[x, y], b[x, y]);
            // Small rounding differences between the two shader paths are accepted, up to 3 per
            // channel, plus a few stray pixels along edges.
            if (Math.Abs(p.R - q.R) > 3 || Math.Abs(p.G - q.G) > 3 || Math.Abs(p.B - q.B) > 3) differing++;
            if (!a.Is(x, y, Sky)) lit++;
        }
        // Two blank pictures would also be equal, so enough pixels must differ from the sky for
        // the comparison to mean anything.
        Assert.True(lit > 20000, $"only {lit} pixels show boxes");
        Assert.True(differing < 50, $"{differing} pixels differ");
    }

    [SkippableFact]
    public void The_cursor_is_hidden_while_the_game_captures_it_and_shown_when_freed()
    {
        SkipWithoutDisplay();
        var hidden = new List<bool>();
        Shoot(() => { }, frames: 6, connect: host => host.Engine!.Hook(FramePhase.Input, () =>
        {
            // The state is read before the request in the same hook, so a capture made in frame 2
            // first shows in the third reading and the release in frame 4 in the fifth.
            hidden.Add(Raylib.IsCursorHidden());
            if (Clock.FrameCount == 2) Korvane.Platform.Input.Cursor.Captured = true;
            if (Clock.FrameCount == 4) Korvane.Platform.Input.Cursor.Captured = false;
        }));
        Assert.Equal(new[] { false, false, true, true, false, false }, hidden);
    }

    [SkippableFact]
    public void A_resized_window_reports_its_new_size_and_a_fullscreen_request_fills_the_screen()
    {
        SkipWithoutDisplay();
        var sizes = new List<(int, int)>();
        var monitor = (0, 0);
        Shoot(() => MakeCamera("camera", Vector3.Zero, Vector3.Zero), frames: 10, connect: host => host.Engine!.Hook(FramePhase.Input, () =>
        {
            // Recorded at the start of the hook, so each size request shows in a later entry and
            // the first entry is the size the window opened with.
            sizes.Add((Screen.Width, Screen.Height));
            if (Clock.FrameCount == 2) Raylib.SetWindowSize(640, 360);
            // Next to nothing: the frames go on.
            if (Clock.FrameCount == 4) Raylib.SetWindowSize(1, 1);
            if (Clock.FrameCount == 6)
            {
                // Read before going fullscreen, to compare with the last recorded size. The frames
                // up to 10 give the window time to change.
                monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
                Screen.IsFullscreen = true;
            }
        }));

        Assert.Equal((1280, 720), sizes[0]);
        Assert.Contains((640, 360), sizes);
        Assert.Equal(monitor, sizes[^1]);
        // Checked after the host has ended: the flag set in frame 6 must not stay on for whatever
        // runs next.
        Assert.False(Screen.IsFullscreen);
    }
}
