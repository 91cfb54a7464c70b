using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.UI;

/// <summary>
/// The interface of the running engine: lays out every active canvas and fills the
/// <see cref="DrawList"/> the renderer draws (canvases by sort order, then hierarchy order, then
/// the overlays components drew in their interface handlers), and works the widgets with the pointer.
/// Pointer input is handled at the start of the frame against what was drawn last frame (what
/// the player saw), so gameplay already knows in its frame step whether a click was taken by a
/// widget (<see cref="PointerOverWidget"/>). Only the topmost widget under the pointer gets it.
/// </summary>
public sealed class UiSystem
{
    private static UiSystem? current;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<Widget> targets = new();
    private readonly List<Selectable> scrolledAway = new();
    private readonly DrawList overlays = new();
    private readonly FocusNavigation navigation = new();
    private Selectable? hovered, pressed;
    private bool previousDown, pressOnWidget, pointerOverWidget;

    private UiSystem(Engine engine)
    {
        Engine = engine;
        engine.Hook(FramePhase.Input, HandlePointer);
        engine.Hook(FramePhase.Interface, Layout);
    }

    /// <summary>The interface of <see cref="Engine.Current"/>, made and hooked into it when first needed.</summary>
    public static UiSystem Current
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (current is null || current.Engine != engine) current = new UiSystem(engine);
            return current;
        }
    }

    /// <summary>The interface of an engine if it has one already.</summary>
    internal static UiSystem? Existing(Engine engine) => current is not null && current.Engine == engine ? current : null;

    /// <summary>True while the pointer is over a widget that catches it, or holds a press that began on one: gameplay leaves that click alone.</summary>
    public static bool PointerOverWidget =>
        current is not null && current.Engine == Engine.Current && current.pointerOverWidget;

    public Engine Engine { get; }

    /// <summary>This frame's draw commands, in drawing order.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The input the pointer is read from; none reads the input kit's state.</summary>
    public InputState? Input { get; set; }

    /// <summary>Whether slide panels marked to play at start do so (the screens switch it off to drive them).</summary>
    public bool AutoPlaySlides { get; set; } = true;

    /// <summary>The topmost widget under the pointer at the start of this frame.</summary>
    public Widget? WidgetUnderPointer { get; private set; }

    public Selectable? Hovered => hovered;

    /// <summary>The selectable the keyboard or gamepad works, if the player has used them on this screen.</summary>
    public Selectable? Focused => navigation.Focused;

    /// <summary>Colour of the outline round the focused selectable.</summary>
    public Colour FocusOutline
    {
        get => navigation.OutlineColour;
        set => navigation.OutlineColour = value;
    }
    public Selectable? Pressed => pressed;

    /// <summary>Commands drawn over every canvas this frame (see <see cref="Overlay"/>).</summary>
    internal DrawList Overlays => overlays;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ----- pointer -----

    private void HandlePointer()
    {
        var state = Input ?? InputKit.State;
        bool down = state.IsDown(MouseButton.Left);
        if (ScreenLayers.Modal is { } modal)
        {
            // A full-window card is up: it has the pointer and the keys; the widgets below see nothing.
            WidgetUnderPointer = null;
            SetHovered(null);
            SetPressed(null);
            pressOnWidget = false;
            pointerOverWidget = true;
            previousDown = down;
            navigation.Update(state, targets, scrolledAway, captured: true);
            try { modal.HandleInput(state); }
            catch (Exception e) { Log.Error($"Screen layer {modal.GetType().Name} failed to read the input: {e.Message}"); }
            return;
        }
        if (Cursor.Captured)
        {
            // A captured cursor belongs to play: no widget sees it.
            WidgetUnderPointer = null;
            SetHovered(null);
            SetPressed(null);
            pressOnWidget = pointerOverWidget = false;
            previousDown = down;
            navigation.Update(state, targets, scrolledAway, captured: true);
            return;
        }

        var position = state.MousePosition;
        Widget? hit = null;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var w = targets[i];
            if (!w || !w.IsActiveAndEnabled || !w.CatchesPointer) continue;
            if (w.Covers(position)) { hit = w; break; }
        }
        WidgetUnderPointer = hit;
        var receiver = hit is null ? null : ReceiverOf(hit);
        SetHovered(receiver);

        if (down && !previousDown)
        {
            pressOnWidget = hit is not null;
            SetPressed(receiver);
            if (receiver is { Interactable: true }) receiver.PointerDown(position);
        }
        else if (down)
        {
            if (pressed is not null && (!pressed || !pressed.IsActiveAndEnabled)) SetPressed(null);
            if (pressed is { Interactable: true }) pressed.PointerDrag(position);
        }
        else if (previousDown)
        {
            var released = pressed;
            SetPressed(null);
            pressOnWidget = false;
            // A click is a release over the widget that took the press.
            if (released is not null && released == receiver && released) released.PointerClick();
        }
        pointerOverWidget = hit is not null || (down && pressOnWidget);
        previousDown = down;
        navigation.Update(state, targets, scrolledAway, captured: false);
    }

    /// <summary>The widget that reacts to a hit: the first active selectable on the hit object or above it.</summary>
    private static Selectable? ReceiverOf(Widget hit)
    {
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private void SetHovered(Selectable? s)
    {
        if (hovered == s) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = s;
        if (s is not null) s.IsHovered = true;
    }

    private void SetPressed(Selectable? s)
    {
        if (pressed == s) return;
        if (pressed is not null) pressed.IsPressed = false;
        pressed = s;
        if (s is not null) s.IsPressed = true;
    }

    // ----- layout and drawing -----

    private void Layout()
    {
        DrawList.Clear();
        targets.Clear();
        scrolledAway.Clear();
        float width = Screen.Width, height = Screen.Height;
        var screen = new RectF(0, 0, width, height);

        SortCanvases();
        foreach (var canvas in drawOrder)
        {
            if (!canvas || !canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ScaleFor(width, height);
            canvas.ScaleFactor = scale;
            Visit(canvas.Object, screen, scale, canvas.InputEnabled, root: true, width, height, clip: null);
        }

        navigation.Draw(DrawList);
        foreach (ref readonly var command in overlays.Commands) DrawList.Add(command);
        overlays.Clear();
        ScreenLayers.DrawAll(DrawList, width, height);
    }

    private void Visit(SceneObject o, RectF parentRect, float scale, bool input, bool root, float width, float height, RectF? clip)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        RectLayout? layout = null;
        SlidePanel? slide = null;
        ScrollView? scrollView = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectLayout r when layout is null && !r.IsDestroyed && r.Enabled:
                    layout = r;
                    break;
                case SlidePanel s when slide is null && s.IsActiveAndEnabled:
                    slide = s;
                    break;
                case ScrollView v when scrollView is null && v.IsActiveAndEnabled:
                    scrollView = v;
                    break;
                case Canvas c when !root && c.IsActiveAndEnabled:
                    input &= c.InputEnabled;
                    break;
            }
        }

        var rect = root || layout is null ? parentRect : layout.Compute(parentRect, scale);
        var own = rect;
        var childBasis = rect;
        bool drawOwn = true, visitChildren = true;
        if (slide is not null && !root)
        {
            var offset = slide.OffsetFor(rect, width, height);
            own = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
            if (slide.MovesChildren) childBasis = own;
            if (slide.IsFullyHidden)
            {
                drawOwn = false;
                if (slide.MovesChildren) visitChildren = false;
            }
        }
        if (layout is not null) layout.ScreenRect = own;
        // Inside a scroll view only what meets the viewport is drawn; a button scrolled away stays reachable by focus.
        bool inView = clip is not { } cut || Overlaps(own, cut);

        if (drawOwn)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Widget w || !w.IsActiveAndEnabled) continue;
                if (!inView)
                {
                    w.ScreenRect = own;
                    w.ClipRect = clip;
                    if (input && w is Selectable s && s.CatchesPointer) scrolledAway.Add(s);
                    continue;
                }
                w.ClipRect = clip;
                try
                {
                    w.RunDraw(DrawList, own, scale);
                }
                catch (Exception e)
                {
                    Log.Error($"{w} failed to draw and was switched off: {e}");
                    w.Enabled = false;
                    continue;
                }
                if (input && w.CatchesPointer) targets.Add(w);
            }
        }

        if (!visitChildren) return;
        var children = o.ChildList;
        var childClip = clip;
        if (scrollView is not null)
        {
            childBasis = scrollView.ContentRect(own, scale);
            scrollView.TargetIndex = targets.Count;
            childClip = clip is { } outer ? Intersect(outer, own) : own;
            DrawList.PushClip(childClip.Value);
        }
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], childBasis, scale, input, root: false, width, height, childClip);
        if (scrollView is not null) DrawList.PopClip();
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0f, MathF.Min(a.Right, b.Right) - x), MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    /// <summary>A canvas inside another active canvas is drawn as part of that one.</summary>
    private static bool IsNested(Canvas canvas)
    {
        for (var o = canvas.Object.Parent; o is not null; o = o.Parent)
        {
            var outer = o.GetComponent<Canvas>();
            if (outer is not null && outer.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // Insertion sort: stable (equal sort orders keep their registration order) and allocation-free.
    private void SortCanvases()
    {
        drawOrder.Clear();
        drawOrder.AddRange(canvases);
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var item = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && drawOrder[j].SortOrder > item.SortOrder)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }
            drawOrder[j + 1] = item;
        }
    }
}

/// <summary>
/// Full-screen overlay pictures and texts at screen positions (pixels, top-left origin), drawn
/// by components in their interface handlers over every canvas, for this frame only.
/// </summary>
public static class Overlay
{
    public static RectF FullScreen => new(0, 0, Screen.Width, Screen.Height);

    public static void DrawImage(RectF rect, string? sprite, Colour colour) =>
        UiSystem.Current.Overlays.Image(rect, sprite, colour);

    public static void DrawImage(RectF rect, string? sprite, Colour colour, float fill, FillMethod method, int origin = 0) =>
        UiSystem.Current.Overlays.Image(rect, sprite, colour, fill, method, origin);

    public static void DrawRect(RectF rect, Colour colour) => UiSystem.Current.Overlays.Rect(rect, colour);

    public static void DrawText(RectF rect, string text, float size, Colour colour, TextAlign align = TextAlign.UpperLeft, bool bold = false)
    {
        if (!string.IsNullOrEmpty(text)) UiSystem.Current.Overlays.Text(rect, text, size, colour, align, bold);
    }

    public static void DrawLine(Vector2 from, Vector2 to, float thickness, Colour colour) =>
        UiSystem.Current.Overlays.Line(from, to, thickness, colour);
}
