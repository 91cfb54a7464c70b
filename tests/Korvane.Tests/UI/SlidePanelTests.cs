/*
 * Checks how a SlidePanel moves between hidden and shown: its states and events, its place beyond
 * each screen edge, whether its children travel with it, and which clock drives it. MakePanel
 * builds a panel with one child; a test then calls SlideIn, SlideOut or Toggle, lets time pass
 * with Frames or RunFor, and reads State, Progress, ScreenRect or the drawn sprites. AutoPlay is a
 * static switch shared by the panels, so the order of steps matters in the test that clears it.
 */
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Tests.UI;

public class SlidePanelTests : UiTest
{
    private readonly Canvas canvas;

    public SlidePanelTests() => canvas = MakeCanvas("m_Canvas");

    /// <summary>A 400×200 panel at (100, 100) with a picture, and a child banner with its own picture.</summary>
    private (SlidePanel Panel, Image Own, Image Child) MakePanel(SlideDirection from, float duration = 0.5f, bool realTime = true, bool withChildren = true)
    {
        var o = Element(canvas.Object, "health", 100, 100, 400, 200);
        var own = o.AddComponent<Image>(i => i.Sprite = "panel");
        // The child's offset counts from the parent's corner, so its resting place on screen is
        // (110, 110).
        var child = Element(o, "Claim", 10, 10, 50, 50).AddComponent<Image>(i => i.Sprite = "claim");
        var panel = o.AddComponent<SlidePanel>(p =>
        {
            p.From = from;
            p.Duration = duration;
            p.RealTime = realTime;
            p.WithChildren = withChildren;
        });
        return (panel, own, child);
    }

    [Fact]
    public void Goes_through_its_states_with_events()
    {
        var (panel, _, _) = MakePanel(SlideDirection.Left);
        var events = new List<SlideState>();
        panel.StateChanged += (_, s) => events.Add(s);
        Frames(1);
        Assert.Equal(SlideState.Hidden, panel.State);

        panel.SlideIn();
        panel.SlideIn(); // already coming in: nothing more
        Assert.Equal(SlideState.SlidingIn, panel.State);
        RunFor(0.3f);
        Assert.Equal(SlideState.SlidingIn, panel.State);
        RunFor(0.25f);
        Assert.Equal(SlideState.Shown, panel.State);
        Assert.Equal(1f, panel.Progress);

        panel.Toggle();
        RunFor(0.55f);
        Assert.Equal(SlideState.Hidden, panel.State);
        // Four entries prove that the repeated SlideIn raised no second SlidingIn, and that
        // starting out hidden raised no event although the handler was attached before the first
        // frame.
        Assert.Equal(new[] { SlideState.SlidingIn, SlideState.Shown, SlideState.SlidingOut, SlideState.Hidden }, events);
    }

    /// <summary>
    /// Only the axis of the chosen edge changes: Left is 0 - 400 (the width), Top is 0 - 200 (the
    /// height), Right and Bottom are the screen's own size, and the other coordinate stays 100.
    /// </summary>
    public static TheoryData<SlideDirection, float, float> Directions => new()
    {
        // where the panel's corner is when hidden: just past its edge of the 1280×720 screen
        { SlideDirection.Left, -400, 100 },
        { SlideDirection.Right, 1280, 100 },
        { SlideDirection.Top, 100, -200 },
        { SlideDirection.Bottom, 100, 720 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Comes_in_from_beyond_its_edge_to_its_place_with_its_children(SlideDirection from, float hiddenX, float hiddenY)
    {
        var (panel, own, child) = MakePanel(from, duration: 1f);
        var layout = panel.GetComponent<RectLayout>()!;
        panel.Ease = Ease.Linear;
        Frames(1);
        Assert.DoesNotContain("panel", Sprites());
        Assert.DoesNotContain("claim", Sprites());
        Assert.Equal(hiddenX, layout.ScreenRect.X, 3);
        Assert.Equal(hiddenY, layout.ScreenRect.Y, 3);

        panel.SlideIn(withChildren: true);
        // Thirty frames are half of the 1 s slide, and with linear easing that is half the
        // distance: from the left, (-400 + 100) / 2 = -150.
        Frames(30);
        Assert.Equal((hiddenX + 100) / 2, own.ScreenRect.X, 1);
        Assert.Equal((hiddenY + 100) / 2, own.ScreenRect.Y, 1);
        Assert.Equal(own.ScreenRect.X + 10, child.ScreenRect.X, 1);
        Assert.Equal(own.ScreenRect.Y + 10, child.ScreenRect.Y, 1);
        RunFor(1f);
        Assert.Equal(100f, own.ScreenRect.X, 3);
        Assert.Equal(100f, own.ScreenRect.Y, 3);
    }

    [Fact]
    public void Alone_only_the_element_moves_and_its_children_stay()
    {
        var (panel, own, child) = MakePanel(SlideDirection.Right, withChildren: false);
        Frames(1);
        // Hidden alone: the children are still drawn in their places.
        Assert.Contains("claim", Sprites());
        Assert.DoesNotContain("panel", Sprites());
        Assert.Equal(110f, child.ScreenRect.X);

        panel.SlideIn();
        // Ten frames are about 0.17 s of the 0.5 s slide, so the panel is still to the right of
        // its place while the child has not moved.
        Frames(10);
        Assert.True(own.ScreenRect.X > 100f);
        Assert.Equal(110f, child.ScreenRect.X);
        RunFor(0.6f);
        Assert.Equal(100f, own.ScreenRect.X, 3);

        // The argument overrides the panel's own WithChildren = false for this slide, so the
        // child's picture goes too.
        panel.SlideOut(withChildren: true);
        RunFor(0.6f);
        Assert.DoesNotContain("claim", Sprites());
    }

    [Fact]
    public void Real_time_slide_runs_while_paused_and_a_game_time_one_waits()
    {
        var (popup, _, _) = MakePanel(SlideDirection.Top);
        var gameTime = Element(canvas.Object, "banner", 0, 0, 100, 20).AddComponent<SlidePanel>(p => p.RealTime = false);
        Clock.Scale = 0f;
        popup.SlideIn();
        gameTime.SlideIn();
        // About 0.67 s of real time, more than the popup's 0.5 s. The other panel has changed
        // state, but at scale 0 its clock adds nothing and Progress stays 0.
        Frames(40);
        Assert.Equal(SlideState.Shown, popup.State);
        Assert.Equal(SlideState.SlidingIn, gameTime.State);
        Assert.Equal(0f, gameTime.Progress);
    }

    [Fact]
    public void Reversed_half_way_it_goes_back_from_where_it_is()
    {
        var (panel, own, _) = MakePanel(SlideDirection.Left, duration: 1f);
        panel.Ease = Ease.Linear;
        panel.SlideIn();
        Frames(30);
        Assert.Equal(0.5f, panel.Progress, 2);
        panel.SlideOut();
        Assert.Equal(SlideState.SlidingOut, panel.State);
        Frames(1);
        // One frame back takes off 1/60, giving about 0.48; a restart from the shown end would
        // read above 0.9.
        Assert.True(panel.Progress is < 0.5f and > 0.4f);
        RunFor(0.55f); // the way back is half a slide long
        Assert.Equal(SlideState.Hidden, panel.State);
        Assert.NotNull(own);
    }

    [Fact]
    public void Automatic_play_slides_in_at_start_unless_a_screen_switches_it_off_on_wake()
    {
        // Done before AutoPlay is cleared, since this half needs automatic play; with a zero
        // duration one frame is enough to be shown.
        var shown = Element(canvas.Object, "Cash", 0, 0, 100, 20).AddComponent<SlidePanel>(p => { p.PlayOnStart = true; p.Duration = 0f; });
        Frames(1);
        Assert.Equal(SlideState.Shown, shown.State);

        // A new screen whose driver switches automatic play off when it wakes, before any panel starts.
        using (Engine.Objects.BeginBuild())
        {
            new SceneObject("MM_Animation").AddComponent<ScreenDriver>();
            Element(canvas.Object, "Shop", 0, 0, 100, 20).AddComponent<SlidePanel>(p => p.PlayOnStart = true);
        }
        Frames(2);
        Assert.False(SlidePanel.AutoPlay);
        Assert.Equal(SlideState.Hidden, FindPanel("Shop").State);
        // StartShown does not depend on AutoPlay, which is off by now, and the state is right as
        // soon as the component is added, with no frame run.
        Assert.Equal(SlideState.Shown, Element(canvas.Object, "Quest", 0, 0, 1, 1).AddComponent<SlidePanel>(p => p.StartShown = true).State);
    }

    [Fact]
    public void Canvas_input_switch_takes_no_canvas_without_failing()
    {
        SlidePanel.SetCanvasInput(canvas, false);
        Assert.False(canvas.InputEnabled);
        SlidePanel.SetCanvasInput(null, true);
        Assert.Contains(Logged, l => l.Contains("No canvas"));
    }

    private SlidePanel FindPanel(string name) => canvas.Object.FindChild(name)!.GetComponent<SlidePanel>()!;

    public class ScreenDriver : Component
    {
        protected override void OnWake() => SlidePanel.AutoPlay = false;
    }
}
