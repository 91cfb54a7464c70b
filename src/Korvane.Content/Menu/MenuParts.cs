using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// What every panel builder of the menu scene works with: the manager object and its
/// components, and the canvas the panels go on. Panels are built in drawing order, the last on top.
/// </summary>
public sealed class MenuParts
{
    public const string ManagerName = "MM_manager";

    private MenuParts(SceneObject managerObject, Canvas canvas)
    {
        ManagerObject = managerObject;
        Manager = managerObject.GetComponent<MM_manager>()!;
        Animation = managerObject.GetComponent<MM_Animation>()!;
        Loader = managerObject.GetComponent<Loading>()!;
        Info = managerObject.GetComponent<AllMissionInfo>()!;
        Canvas = canvas;
    }

    public SceneObject ManagerObject { get; }
    public MM_manager Manager { get; }
    public MM_Animation Animation { get; }
    public Loading Loader { get; }
    public AllMissionInfo Info { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Object;

    /// <summary>The manager object with the manager, the panel transitions, the mission loader and the mission data, and the menu's canvas.</summary>
    public static MenuParts Create()
    {
        var o = new SceneObject(ManagerName);
        var info = o.AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        var counting = o.AddComponent<SoundSource>(s =>
        {
            s.Clip = SoundLibrary.Get("ui.count");
            s.Loop = true;
            s.PlayOnWake = false;
            s.SpatialBlend = 0f;
            s.Volume = 0.5f;
        });
        o.AddComponent<MM_manager>(m =>
        {
            m.OBLevelselection.info = info;
            m.counting = counting;
        });
        o.AddComponent<Loading>(l => l.info = info);
        var canvas = UiStyle.Canvas("Canvas");
        o.AddComponent<MM_Animation>(a => a.m_Canvas = canvas);
        return new MenuParts(o, canvas);
    }

    /// <summary>A full-window panel that slides in from <paramref name="from"/>, hidden until its transition shows it.</summary>
    public SlidePanel Panel(string name, SlideDirection from)
    {
        var o = UiStyle.Element(name, Root, l => l.Stretch());
        return o.AddComponent<SlidePanel>(s =>
        {
            s.From = from;
            s.Duration = 0.35f;
            s.WithChildren = true;
        });
    }

    /// <summary>A button bound to a manager handler by name that also plays a panel transition (a screen change with its preparation).</summary>
    public Button TwoStepButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonTone tone, string managerHandler, Action transition, object? argument = null)
    {
        var button = UiStyle.Button(parent, name, caption, anchor, position, size, tone, Manager, managerHandler, argument);
        button.Clicked += transition;
        return button;
    }
}
