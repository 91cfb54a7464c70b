using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;

namespace Korvane.Tests.UI;

/// <summary>An engine with a 1280×720 screen, a free cursor and helpers to build widget trees and work the mouse.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Screen.SetSize(1280, 720);
        Cursor.Captured = false;
    }

    protected static InputState Input => InputKit.State;

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0) =>
        new SceneObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A child element at a fixed place: top-left corner and size in reference units.</summary>
    protected static SceneObject Element(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectLayout>(r => r.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height)));
        return o;
    }

    protected void MouseAt(float x, float y) => Input.MousePosition = new Vector2(x, y);

    /// <summary>Press and release the left button at a point, one frame each.</summary>
    protected void Click(float x, float y)
    {
        MouseAt(x, y);
        Press();
        Release();
    }

    protected void Press()
    {
        Input.MouseButtons[(int)MouseButton.Left] = true;
        Engine.Frame(Dt);
    }

    protected void Release()
    {
        Input.MouseButtons[(int)MouseButton.Left] = false;
        Engine.Frame(Dt);
    }

    protected static List<string?> Sprites() =>
        UiSystem.Current.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Image).Select(c => c.Sprite).ToList();
}

/// <summary>Receives the handlers widgets and tweens call by name, and notes each call.</summary>
public class Receiver : Component
{
    public readonly List<string> Calls = new();

    public void Pressed() => Calls.Add("Pressed");
    public void SelectGun(int gun) => Calls.Add($"SelectGun {gun}");
    public void ShareLink(string body) => Calls.Add($"ShareLink {body}");
    public void QuestTaskComplete(SceneObject row) => Calls.Add($"Quest {row.Name}");
    public void ValueChangeCheck() => Calls.Add("ValueChangeCheck");
    public void Zoomed(float value) => Calls.Add($"Zoomed {value}");
    public void Sound(bool on) => Calls.Add($"Sound {on}");
}
