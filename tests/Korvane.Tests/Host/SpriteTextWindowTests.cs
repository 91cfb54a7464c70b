using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Tests.Host;

/// <summary>HUD-like drawing in the real window: pictures and texts taking turns, as a HUD draws them.</summary>
public class SpriteTextWindowTests : HostTest
{
    [SkippableFact]
    public void Texts_drawn_after_sprite_pictures_stay_in_their_rectangles()
    {
        var problem = DisplayProbe.Problem();
        Skip.If(problem is not null, problem);
        Sprites.Register(Sprite.Paint("window test disc", 16, 16, (x, y) =>
            (x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f) < 49f ? Colour.White : Colour.Clear));
        Sprites.Register(Sprite.Paint("window test ring", 16, 16, (x, y) =>
            MathF.Abs(MathF.Sqrt((x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f)) - 6f) < 1.5f ? Colour.White : Colour.Clear));
        var ui = new DrawList();
        for (int i = 0; i < 20; i++)
        {
            float y = 20 + i * 32;
            // A button face and its rim: two pictures in a row, then the caption.
            ui.Image(new RectF(20, y, 24, 24), "window test disc", Colour.Yellow);
            ui.Image(new RectF(20, y, 24, 24), "window test ring", Colour.Red);
            ui.Text(new RectF(900, y, 300, 24), $"Line {i} of the HUD", 18 + i % 3 * 4, Colour.White, bold: i % 2 == 0);
        }
        var path = Path.Combine(DataDir, "shot.png");
        var host = new GameHost(new HostOptions { Frames = 2, Screenshot = path, VSync = false, DataDir = DataDir });
        host.Interface = () => ui;
        Assert.Equal(GameHost.ExitOk, host.Run(scenes => scenes.Register(0, "window test", () => { })));

        var picture = Picture.Load(path);
        // Pictures on the left, texts on the right, nothing between: a quad made of the wrong
        // vertices would stretch across the gap.
        int stray = 0;
        for (int y = 0; y < picture.Height; y++)
        for (int x = 60; x < 880; x++)
            if (!picture.Is(x, y, Colour.Black, 30)) stray++;
        Assert.Equal(0, stray);
        var firstLine = picture.InkColumns(Colour.Black, 20, 44);
        Assert.NotNull(firstLine);
        Assert.InRange(firstLine.Value.Right, 900, 1200);
    }
}
