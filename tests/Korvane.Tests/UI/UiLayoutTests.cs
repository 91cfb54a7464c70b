/*
 * Checks where widgets land on screen and in what order they are drawn. Layouts are anchored to
 * their parent and sized in canvas units, and the canvas turns these into pixels with a scale
 * taken from the window size. The tests build a small tree, run a frame so that layout and drawing
 * take place, and then read ScreenRect or the commands in UiSystem's DrawList. The numbers assume
 * a canvas designed for 1280×720.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class UiLayoutTests : UiTest
{
    /// <summary>
    /// Third row: the width is 1.5 times the design, the height 1 times, and match 0 uses the width
    /// alone. The badge is 300 wide with a 15 margin, so X = 1920 - 15 - 300 = 1605; the panel's
    /// height is 720 - 60 - 90 = 570. With match 1 the height decides and the scale stays 1.
    /// </summary>
    public static TheoryData<int, int, float, RectF, RectF> Windows => new()
    {
        // window, match, then the top-right badge and the stretched panel (margins 20 left/right, 40 top, 60 bottom)
        { 1280, 720, 0.5f, new RectF(1070, 10, 200, 100), new RectF(20, 40, 1240, 620) },
        { 2560, 1440, 0.5f, new RectF(2140, 20, 400, 200), new RectF(40, 80, 2480, 1240) },
        { 1920, 720, 0f, new RectF(1605, 15, 300, 150), new RectF(30, 60, 1860, 570) },
        { 1920, 720, 1f, new RectF(1710, 10, 200, 100), new RectF(20, 40, 1880, 620) },
        { 640, 720, 1f, new RectF(430, 10, 200, 100), new RectF(20, 40, 600, 620) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_layout_follows_the_window_size(int width, int height, float match, RectF badge, RectF panel)
    {
        var canvas = MakeCanvas();
        canvas.WidthHeightBalance = match;
        var badgeObject = new SceneObject("badge", canvas.Object);
        var badgeLayout = badgeObject.AddComponent<RectLayout>(r =>
            r.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(200, 100)));
        var badgeImage = badgeObject.AddComponent<Image>();
        var panelLayout = new SceneObject("panel", canvas.Object).AddComponent<RectLayout>(r => r.Stretch(20, 40, 20, 60));
        // A child centred in the stretched panel, half its size.
        var inner = new SceneObject("inner", panelLayout.Object).AddComponent<RectLayout>(r =>
        {
            // With no extra size the rectangle is just the span between the anchors, 0.25 to 0.75
            // of the parent on both axes, so it follows the parent's size.
            r.AnchorMin = new Vector2(0.25f, 0.25f);
            r.AnchorMax = new Vector2(0.75f, 0.75f);
            r.SizeDelta = Vector2.Zero;
        });

        // Resized only after the tree is built, so the layout has to respond to the change and not
        // just to a starting size.
        Screen.SetSize(width, height);
        Frames(1);

        AssertRect(badge, badgeLayout.ScreenRect);
        AssertRect(badge, badgeImage.ScreenRect);
        AssertRect(panel, panelLayout.ScreenRect);
        var p = panelLayout.ScreenRect;
        AssertRect(new RectF(p.X + p.Width / 4, p.Y + p.Height / 4, p.Width / 2, p.Height / 2), inner.ScreenRect);
    }

    [Fact]
    public void Text_size_scales_with_the_canvas()
    {
        var canvas = MakeCanvas();
        var label = new SceneObject("label", canvas.Object).AddComponent<Text>(t => { t.Value = "00"; t.FontSize = 30; });
        Screen.SetSize(2560, 1440);
        Frames(1);
        var text = Assert.Single(UiSystem.Current.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text);
        // 30 units at 2560 / 1280 = 2 pixels per unit.
        Assert.Equal(60f, text.FontSize, 3);
        Assert.Equal("00", text.Text);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.False(label.CatchesPointer);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_overlays_go_on_top()
    {
        // Made in the order 5, -1, 0, so that drawing in order of creation would fail the test.
        var top = MakeCanvas("top", sortOrder: 5);
        var bottom = MakeCanvas("bottom", sortOrder: -1);
        var middle = MakeCanvas("middle", sortOrder: 0);
        var parent = new SceneObject("parent", top.Object);
        parent.AddComponent<Image>(i => i.Sprite = "top.parent");
        new SceneObject("child", parent).AddComponent<Image>(i => i.Sprite = "top.child");
        new SceneObject("sibling", top.Object).AddComponent<Image>(i => i.Sprite = "top.sibling");
        new SceneObject("b", bottom.Object).AddComponent<Image>(i => i.Sprite = "bottom");
        new SceneObject("m", middle.Object).AddComponent<Image>(i => i.Sprite = "middle");
        var hud = new SceneObject("hud").AddComponent<OverlayDrawer>();

        Frames(1);
        Assert.Equal(new[] { "bottom", "middle", "top.parent", "top.child", "top.sibling", "overlay" }, Sprites());

        // An overlay lasts the frame it was drawn in; an inactive branch, a switched-off widget
        // and a disabled canvas draw nothing.
        hud.Enabled = false;
        parent.SetActive(false);
        middle.Enabled = false;
        bottom.Object.FindChild("b")!.GetComponent<Image>()!.Enabled = false;
        Frames(1);
        Assert.Equal(new[] { "top.sibling" }, Sprites());
    }

    [Fact]
    public void Nested_canvas_draws_inside_its_parent_canvas_once()
    {
        var outer = MakeCanvas("outer");
        var inner = new SceneObject("inner", outer.Object);
        // The high order has no effect inside another canvas: its picture keeps its place in the
        // hierarchy, before the later sibling.
        inner.AddComponent<Canvas>(c => c.SortOrder = 100);
        new SceneObject("img", inner).AddComponent<Image>(i => i.Sprite = "inner");
        new SceneObject("after", outer.Object).AddComponent<Image>(i => i.Sprite = "after");
        Frames(1);
        Assert.Equal(new[] { "inner", "after" }, Sprites());
    }

    [Fact]
    public void Image_fill_amount_is_clamped_and_passed_on()
    {
        var canvas = MakeCanvas();
        var bar = new SceneObject("bar_simple", canvas.Object).AddComponent<Image>(i =>
        {
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1.5f;
        });
        // Read before any frame is run, so the limit of 0 to 1 is kept by the property itself and
        // not by the drawing.
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = 0.39f;
        Frames(1);
        var cmd = Assert.Single(UiSystem.Current.DrawList.Commands.ToArray());
        Assert.Equal(0.39f, cmd.Fill);
        Assert.Equal(FillMethod.Horizontal, cmd.FillMethod);
        bar.FillAmount = -2f;
        Assert.Equal(0f, bar.FillAmount);
    }

    /// <summary>
    /// Two decimals are compared, which leaves room for rounding in the scaled positions.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    public class OverlayDrawer : Component
    {
        /// <summary>
        /// Runs each frame while enabled, so switching the component off is enough to make the
        /// overlay disappear.
        /// </summary>
        protected override void OnInterface() => Overlay.DrawImage(Overlay.FullScreen, "overlay", Colour.White);
    }
}
