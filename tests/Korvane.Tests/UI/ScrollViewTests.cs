using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class ScrollViewTests : UiTest
{
    private readonly Receiver receiver;
    private readonly ScrollView view;
    private readonly List<Button> buttons = new();

    /// <summary>A viewport 200 units tall at y 100 over 1000 units of content, with a button every 150 units.</summary>
    public ScrollViewTests()
    {
        var root = MakeCanvas().Object;
        receiver = root.AddComponent<Receiver>();
        var viewport = Element(root, "Viewport", 100, 100, 400, 200);
        view = viewport.AddComponent<ScrollView>(v => v.ContentHeight = 1000);
        for (int i = 0; i < 6; i++)
        {
            var b = Element(viewport, $"Row {i}", 0, i * 150, 400, 60);
            b.AddComponent<Image>();
            buttons.Add(b.AddComponent<Button>(x => x.Bind(receiver, nameof(Receiver.SelectGun), i)));
        }
        Frames(1);
    }

    private int DrawnImages() => UiSystem.Current.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.Image);

    private void Tap(Key key)
    {
        Input.Keys[(int)key] = true;
        Frames(1);
        Input.Keys[(int)key] = false;
        Frames(1);
    }

    [Fact]
    public void Only_the_rows_in_the_viewport_are_drawn_and_clicked_and_the_wheel_scrolls()
    {
        Assert.Equal(2, DrawnImages()); // rows 0 and 1 (150..210 is inside 0..200)
        var commands = UiSystem.Current.DrawList.Commands.ToArray();
        Assert.Contains(commands, c => c.Kind == DrawKind.Clip);

        Click(300, 320); // below the viewport, where row 1 would be if unclipped... and row 2 lies hidden
        Click(300, 260); // row 1 at 250..310, cut at 300: visible part
        Assert.Equal(["SelectGun 1"], receiver.Calls);

        MouseAt(300, 200);
        Input.Wheel = -3f; // down three notches
        Frames(1);
        Input.Wheel = 0f;
        Frames(1);
        Assert.Equal(180f, view.Scroll);
        Click(300, 100 + 300 - 180 + 30); // row 2 now on screen
        Assert.Equal("SelectGun 2", receiver.Calls[^1]);

        Tap(Key.End);
        Assert.Equal(800f, view.Scroll);
        Tap(Key.Home);
        Assert.Equal(0f, view.Scroll);
    }

    [Fact]
    public void Focus_reaches_the_rows_out_of_view_and_scrolls_them_in()
    {
        Tap(Key.Down); // shows the focus on the first row
        Assert.Same(buttons[0], UiSystem.Current.Focused);
        for (int i = 1; i <= 5; i++)
        {
            Tap(Key.Down);
            Assert.Same(buttons[i], UiSystem.Current.Focused);
        }
        Assert.True(view.Scroll >= 5 * 150 + 60 - 200 - 0.01f);
        Tap(Key.Enter);
        Assert.Equal("SelectGun 5", receiver.Calls[^1]);
    }
}
