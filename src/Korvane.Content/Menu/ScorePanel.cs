/*
 * Builds the score screen and stores its five value texts in the manager's OBScore, through which
 * the figures can be written later. Row makes each line and returns only the text that changes;
 * Build itself writes no statistics. The finished panel is handed to the menu animation, whose
 * ScoreToMenu the back button calls.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>The score screen: the lifetime statistics the missions store, filled when the screen opens.</summary>
public static class ScorePanel
{
    public static SlidePanel Build(MenuParts m)
    {
        var panel = m.Panel("Score", SlideDirection.Right);
        var o = panel.Object;
        UiStyle.Fill(o, "Scrim", UiStyle.Night.WithAlpha(0.6f));
        var frame = UiStyle.Frame(o, "Panel", l => l.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(620, 450)), UiStyle.Blood);
        UiStyle.Label(frame, "Heading", "SCORE", UiStyle.HeadingSize, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 56)), bold: true);

        var score = m.Manager.OBScore;
        // The second argument is the row's position from the top, so a new statistic needs the
        // next free index, or it covers an existing row.
        score.TxtKill = Row(frame, 0, "Zombies killed", HudArt.Skull, UiStyle.Bone);
        score.TxtHeadshot = Row(frame, 1, "Head shots", HudArt.Crosshair, UiStyle.Blood);
        score.TxtTotalTime = Row(frame, 2, "Time in missions", null, UiStyle.Ash);
        score.TxtMedal = Row(frame, 3, "Medals", MenuArt.Medal, Colour.White);
        score.TxtCash = Row(frame, 4, "Cash", HudArt.Coin, UiStyle.Gold);

        UiStyle.Button(frame, "Back", "BACK", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(220, 56), ButtonTone.Secondary,
            m.Animation, nameof(MM_Animation.ScoreToMenu));
        m.Animation.Score = panel;
        return panel;
    }

    private static Text Row(SceneObject frame, int index, string caption, string? icon, Colour tint)
    {
        // Rows are 44 high and 52 apart: index 0 starts at 104 and index 4 at 312, ending at 356
        // in a frame 450 high.
        var row = UiStyle.Element("Row" + index, frame, l => l.Place(new Vector2(0.5f, 0), new Vector2(0, 104 + index * 52), new Vector2(540, 44)));
        row.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.6f); i.CatchesPointer = false; });
        // A null icon, as for the time row, leaves the tint unused; the caption keeps its inset of
        // 52, so the captions still line up.
        if (icon is not null)
            UiStyle.Element("Icon", row, l => l.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(30, 30)))
                .AddComponent<Image>(i => { i.Sprite = icon; i.Colour = tint; i.CatchesPointer = false; });
        UiStyle.Label(row, "Caption", caption, UiStyle.BodySize - 2, UiStyle.Ash, TextAlign.MiddleLeft, l => l.Stretch(52, 0, 0, 0));
        // Caption and value both stretch over the row and stay apart only by their opposite
        // alignment, so a long caption could run into the value.
        return UiStyle.Label(row, "Value", "0", UiStyle.BodySize + 2, UiStyle.Bone, TextAlign.MiddleRight, l => l.Stretch(0, 0, 16, 0), bold: true);
    }
}
