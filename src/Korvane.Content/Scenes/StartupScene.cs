/*
 * Assembles the loading screen in a single call to Build and keeps no state, making the widgets
 * first because the vloading component added at the end is handed the bar's slider and its fill
 * image, both of which start at zero.
 */
using System.Numerics;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Scenes;

/// <summary>Scene 0: the title on a dark screen and the loading bar that <see cref="vloading"/> fills.</summary>
public static class StartupScene
{
    public static void Build()
    {
        new SceneObject("Ad_Controller").AddComponent<Ad_Controller>();
        var canvas = UiStyle.Canvas("Canvas");
        var root = canvas.Object;
        UiStyle.Fill(root, "Background", UiStyle.Night);
        UiStyle.Label(root, "Title", "Korvane", UiStyle.TitleSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1000, 160)), bold: true);

        var bar = UiStyle.Element("LoadingBar", root, l => l.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(640, 18)));
        var track = bar.AddComponent<Slider>(s =>
        {
            s.Interactable = false;
            s.ShowHandle = false;
            s.BackgroundColour = UiStyle.PanelEdge;
            // Clear, because the visible colour comes from the separate Fill image laid over this
            // slider.
            s.FillColour = Colour.Clear;
            s.SetValueWithoutNotify(0f);
        });
        var fill = UiStyle.Fill(bar, "Fill", UiStyle.Blood, l => l.Stretch(2, 2, 2, 2));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Shares the bar's anchor at 0.72 and is offset by 36, so caption and bar keep together
        // when the canvas changes size.
        UiStyle.Label(root, "Caption", "Loading", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.72f), new Vector2(0, 36), new Vector2(640, 30)));

        new SceneObject("Loader").AddComponent<vloading>(v =>
        {
            v.loadingBar = track;
            v.loading = fill;
        });
    }
}
