/*
 * Builds the mission intro's UI tree in code and hands its pieces to the components that run it.
 * Build gets or adds the two manager components, creates the canvas, then the briefing card, the
 * skip group and the long briefing under it, and finally stores the resulting objects on
 * StartLevel_info. All three panels start inactive, and nothing here activates them. Mission texts
 * are read from PlayerPref while the labels are made, so the mission must be chosen before Build
 * runs. CompactSkip later reshapes the built skip group, finding its parts by their element names.
 */
using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// The mission intro's canvas "Intro": the briefing card that types its four lines next to the
/// mission's recon picture, the long first-mission briefing, and the skip button with the
/// letterbox bars that frame the fly-through. Wires <see cref="StartLevel_info"/> and
/// <see cref="LevelZombieInfo"/> on the manager object (adding them when it has none).
/// </summary>
public static class MissionIntroUi
{
    public const string CanvasName = "Intro";
    public const int SortOrder = 40;

    /// <summary>
    /// Other positions derive from these two sizes: the text column gets the width the picture and
    /// margins leave, and the objective sits below the picture. The row tops inside the text column
    /// are fixed numbers and do not follow a change here.
    /// </summary>
    private static readonly Vector2 CardSize = new(1100, 520);
    private static readonly Vector2 PictureSize = new(480, 270);
    private const float Margin = 36f;
    private const float HeaderHeight = 64f;

    /// <summary>
    /// Returns the canvas object, which is what CompactSkip expects as its argument. Throws when
    /// the manager is null, before anything is created.
    /// </summary>
    public static SceneObject Build(SceneObject gpManager)
    {
        ArgumentNullException.ThrowIfNull(gpManager);
        // Runs before the card is built, because the card's images refer to these pictures by
        // sprite name.
        MissionPictures.Register();
        // An existing component is reused, so values already set on it survive unless they are
        // assigned below. It must exist before SkipGroup runs, since the skip button calls a
        // method on it.
        var level = gpManager.GetComponent<LevelZombieInfo>() ?? gpManager.AddComponent<LevelZombieInfo>();
        var start = gpManager.GetComponent<StartLevel_info>() ?? gpManager.AddComponent<StartLevel_info>();

        var root = UiStyle.Canvas(CanvasName, SortOrder).Object;
        var briefing = Briefing(root, out var pictures, out var lastLine);
        var skipButton = SkipGroup(root, level);
        var longBriefing = LongBriefing(root);

        start.other_level_info = briefing;
        start.Level_One_info = longBriefing;
        start.SkipButton = skipButton;
        start.levelPic = pictures;

        // The last line shows the skip button when the panel goes.
        lastLine.skipFlayCameraButton = skipButton;

        // Unlike the StartLevel_info fields above, which are overwritten, the menu and
        // playerRotation are filled in only when still null, so a reference set beforehand wins.
        // The HUD search takes in inactive objects, so a hidden HUD is found as well.
        level.menu ??= SceneSearch.FindIncludingInactive("HUD");
        var look = SceneObject.Find("FPS Camera");
        // Without an "FPS Camera" object in the scene, playerRotation stays as it was.
        if (look) level.playerRotation ??= look!.GetComponent<SmoothMouseLook>();
        return root;
    }

    // ----- the briefing card -----

    private static SceneObject Briefing(SceneObject root, out SceneObject?[] pictures, out Typewriter lastLine)
    {
        var panel = UiStyle.Element("Briefing", root, l => l.Stretch());
        panel.SetActive(false);
        UiStyle.Fill(panel, "Backdrop", UiStyle.Night.WithAlpha(0.94f));

        // The edge shares the card's centre and is 4 units larger each way, 1104 by 524 against
        // 1100 by 520, which leaves a 2 unit border on every side.
        var edge = UiStyle.Element("CardEdge", panel, l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize + new Vector2(4, 4)));
        edge.AddComponent<Image>(i => { i.Colour = UiStyle.PanelEdge; i.CatchesPointer = false; });
        var card = UiStyle.Element("Card", panel, l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize));
        card.AddComponent<Image>(i => { i.Colour = UiStyle.Panel.WithAlpha(1f); i.CatchesPointer = false; });
        UiStyle.Fill(card, "Accent", UiStyle.Blood, TopLeft(0, 0, 8, CardSize.Y));

        // The number is formatted into the label once; a later change of MissionNo does not reach
        // a card that is already built.
        int mission = PlayerPref.MissionNo;
        UiStyle.Label(card, "Heading", "MISSION BRIEFING", UiStyle.SmallSize + 4, UiStyle.Blood, TextAlign.MiddleLeft,
            TopLeft(Margin, 16, 500, 40), bold: true);
        UiStyle.Label(card, "Number", $"MISSION {mission} OF {MissionCatalogue.MissionCount}", UiStyle.SmallSize, UiStyle.Ash,
            TextAlign.MiddleRight, TopLeft(CardSize.X - Margin - 400, 16, 400, 40));
        UiStyle.Fill(card, "Rule", UiStyle.PanelEdge, TopLeft(Margin, HeaderHeight, CardSize.X - 2 * Margin, 2));

        pictures = Pictures(card);
        lastLine = Lines(card, panel);

        // Header, gap, picture, gap: 64 + 28 + 270 + 28 = 390. The objective text then runs from
        // 420 to 460 and the footer from 476 to 504, inside the card height of 520. A taller
        // picture pushes the objective towards the footer, which is tied to the card's bottom
        // instead.
        float objectiveTop = HeaderHeight + 28 + PictureSize.Y + 28;
        UiStyle.Label(card, "ObjectiveLabel", "OBJECTIVE", UiStyle.SmallSize, UiStyle.Blood, TextAlign.UpperLeft,
            TopLeft(Margin, objectiveTop, 400, 26), bold: true);
        UiStyle.Label(card, "Objective", PlayerPref.MissionTask, UiStyle.BodySize + 2, UiStyle.Bone, TextAlign.UpperLeft,
            TopLeft(Margin, objectiveTop + 30, CardSize.X - 2 * Margin, 40));
        UiStyle.Label(card, "Footer", "Stand by for the fly-over of the area.", UiStyle.SmallSize, UiStyle.Ash, TextAlign.LowerLeft,
            TopLeft(Margin, CardSize.Y - 44, CardSize.X - 2 * Margin, 28));
        return panel;
    }

    /// <summary>The framed recon picture: one per mission, index = mission number, all hidden until the intro picks one.</summary>
    private static SceneObject?[] Pictures(SceneObject card)
    {
        // The frame starts 4 units outside the margin and is 8 units larger than the picture, so
        // children inset by 4 on each side come out at exactly 480 by 270 with their left edge on
        // the margin.
        var frame = UiStyle.Element("PictureFrame", card, TopLeft(Margin - 4, HeaderHeight + 24, PictureSize.X + 8, PictureSize.Y + 8));
        frame.AddComponent<Image>(i => { i.Colour = UiStyle.PanelEdge; i.CatchesPointer = false; });
        UiStyle.Fill(frame, "Blank", UiStyle.Night, l => l.Stretch(4, 4, 4, 4));

        // One slot more than there are missions, so that a mission number indexes the array
        // directly. Slot 0 stays null, which is why the elements are nullable.
        var pictures = new SceneObject?[MissionCatalogue.MissionCount + 1];
        for (int m = 1; m <= MissionCatalogue.MissionCount; m++)
        {
            var picture = UiStyle.Element($"LevelPic{m}", frame, l => l.Stretch(4, 4, 4, 4));
            picture.AddComponent<Image>(i => { i.Sprite = MissionPictures.SpriteName(m); i.CatchesPointer = false; });
            picture.SetActive(false);
            pictures[m] = picture;
        }

        var tag = UiStyle.Element("Tag", frame, TopLeft(14, 14, 150, 28));
        tag.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.75f); i.CatchesPointer = false; });
        UiStyle.Fill(tag, "Dot", UiStyle.Blood, TopLeft(10, 9, 10, 10));
        UiStyle.Label(tag, "Text", "RECON FEED", UiStyle.SmallSize - 4, UiStyle.Bone, TextAlign.MiddleLeft, TopLeft(28, 0, 120, 28), bold: true);
        return pictures;
    }

    /// <summary>The four lines, typed one after the other to the clatter of one typing sound; returns the last.</summary>
    private static Typewriter Lines(SceneObject card, SceneObject panel)
    {
        // With the current sizes, left is 36 + 480 + 40 = 556 and the width is 1100 - 556 - 36 =
        // 508. The column has the same top and height as the picture frame.
        float left = Margin + PictureSize.X + 40;
        float width = CardSize.X - left - Margin;
        var column = UiStyle.Element("Lines", card, TopLeft(left, HeaderHeight + 24, width, PictureSize.Y + 8));

        // A single looping source on the panel is shared by all four typewriters. It does not play
        // on wake, so starting and stopping it is left to the code that holds it.
        var sound = panel.AddComponent<SoundSource>(s =>
        {
            s.PlayOnWake = false;
            s.Clip = SoundLibrary.Get("ui.typing");
            s.Loop = true;
            s.Volume = 0.55f;
        });

        // The position in this array decides the role: the flags set below go by index, not by
        // name. Reordering or inserting rows therefore means changing those index checks too.
        var kinds = new (string Name, float Top, float Size, Colour Colour, bool Bold)[]
        {
            ("Initialize", 4, UiStyle.SmallSize + 2, UiStyle.Toxic, false),
            ("MissionName", 58, UiStyle.BodySize + 8, UiStyle.Bone, true),
            ("MissionDate", 112, UiStyle.BodySize, UiStyle.Bone, false),
            ("MissionLocation", 150, UiStyle.BodySize, UiStyle.Bone, false),
        };
        // The chain is built from the last line backwards, because each typewriter needs a
        // reference to its successor. MissionLocation is made first and gets null, MissionDate
        // then points to it, and so on up to Initialize.
        Typewriter? next = null;
        var lines = new Typewriter[kinds.Length];
        for (int i = kinds.Length - 1; i >= 0; i--)
        {
            var (name, top, size, colour, bold) = kinds[i];
            var text = UiStyle.Label(column, name, "", size, colour, TextAlign.MiddleLeft, TopLeft(0, top, width, size * 1.6f), bold);
            // Local copies for the lambda: i and next are single variables that change on each
            // pass, while these two keep this pass's values.
            int index = i;
            var following = next;
            lines[i] = text.Object.AddComponent<Typewriter>(t =>
            {
                t.MissionDetailsTextField = text;
                t.ads = sound;
                t.info = panel;
                t.nextTypewriter = following;
                // Only the first line is told to start by itself; the others are reachable through
                // nextTypewriter.
                t.doStart = index == 0;
                t.IsInitialize = index == 0;
                t.IsName = index == 1;
                t.IsDate = index == 2;
                t.IsLocation = index == 3;
            });
            next = lines[i];
        }
        UiStyle.Fill(column, "Divider", UiStyle.PanelEdge, TopLeft(0, 44, width, 2));
        Stats(column, width);
        return lines[^1];
    }

    /// <summary>Two tiles under the lines: the kills the mission needs and its time limit.</summary>
    private static void Stats(SceneObject column, float width)
    {
        var settings = MissionCatalogue.Settings(PlayerPref.MissionNo);
        // A limit is shown only when the mission has the extra item pick and a time above zero:
        // with the flag set, 5 gives "5 MIN" and 0 gives "NONE". With the flag off, the time is
        // ignored.
        string limit = settings.IsExtraItemPick && settings.TotalExtraItemTime > 0 ? $"{settings.TotalExtraItemTime} MIN" : "NONE";
        // Two equal tiles with a 16 unit gap fill the column: (508 - 16) / 2 = 246, so the second
        // starts at 262 and ends at 508.
        float tile = (width - 16) / 2;
        Tile(column, "Hostiles", "HOSTILES", PlayerPref.TotalEnemy.ToString(), 0, tile);
        Tile(column, "TimeLimit", "TIME LIMIT", limit, tile + 16, tile);
    }

    /// <summary>
    /// The tile's fixed top of 200 plus its height of 78 makes 278, the height of the column, so
    /// the tiles end level with the bottom of the picture frame.
    /// </summary>
    private static void Tile(SceneObject column, string name, string caption, string value, float x, float width)
    {
        var tile = UiStyle.Element(name, column, TopLeft(x, 200, width, 78));
        tile.AddComponent<Image>(i => { i.Colour = UiStyle.Night.WithAlpha(0.6f); i.CatchesPointer = false; });
        UiStyle.Fill(tile, "Edge", UiStyle.PanelEdge, TopLeft(0, 0, width, 2));
        UiStyle.Label(tile, "Caption", caption, UiStyle.SmallSize - 2, UiStyle.Ash, TextAlign.UpperLeft, TopLeft(16, 10, width - 32, 22), bold: true);
        UiStyle.Label(tile, "Value", value, UiStyle.BodySize + 6, UiStyle.Bone, TextAlign.UpperLeft, TopLeft(16, 34, width - 32, 38), bold: true);
    }

    // ----- the skip button and the fly-through's letterbox -----

    private static SceneObject SkipGroup(SceneObject root, LevelZombieInfo level)
    {
        const float bar = 72f;
        var group = UiStyle.Element("SkipButton", root, l => l.Stretch());
        group.SetActive(false);
        // Anchors from x 0 to 1 with a zero width delta make the bar as wide as its parent, while
        // equal y anchors leave the height to the delta of 72. Since y grows downwards, y 0 is the
        // top edge here and y 1 the bottom edge for the other bar.
        var top = UiStyle.Fill(group, "BarTop", Colour.Black.WithAlpha(0.85f), l =>
        {
            l.AnchorMin = Vector2.Zero;
            l.AnchorMax = new Vector2(1, 0);
            l.Pivot = new Vector2(0.5f, 0);
            l.SizeDelta = new Vector2(0, bar);
        }).Object;
        var bottom = UiStyle.Fill(group, "BarBottom", Colour.Black.WithAlpha(0.85f), l =>
        {
            l.AnchorMin = new Vector2(0, 1);
            l.AnchorMax = Vector2.One;
            l.Pivot = new Vector2(0.5f, 1);
            l.SizeDelta = new Vector2(0, bar);
        }).Object;
        UiStyle.Label(top, "Mission", $"MISSION {PlayerPref.MissionNo}   \u2022   {PlayerPref.MissionName}", UiStyle.SmallSize,
            UiStyle.Bone, TextAlign.MiddleLeft, l => l.Place(new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(800, 30)), bold: true);

        // The click handler is passed as a method name on the level component; nameof keeps it in
        // step when the method is renamed.
        var button = UiStyle.Button(bottom, "Skip", "SKIP INTRO  \u25B6", new Vector2(1, 0.5f), new Vector2(-Margin, 0), level,
            nameof(LevelZombieInfo.skipFlyCamera));
        button.Object.GetComponent<RectLayout>()!.SizeDelta = new Vector2(250, 48);
        button.Object.FindChild("Text")!.GetComponent<Text>()!.FontSize = UiStyle.BodySize;
        // The offset puts the hint's right edge 36 + 250 + 20 = 306 units from the screen's right
        // side, 20 units clear of the button. The 250 repeats the button width set above, so
        // change both together.
        UiStyle.Label(bottom, "Hint", "Enter / Space", UiStyle.SmallSize, UiStyle.Ash, TextAlign.MiddleRight,
            l => l.Place(new Vector2(1, 0.5f), new Vector2(-Margin - 250 - 20, 0), new Vector2(300, 30)));
        group.AddComponent<IntroSkipKey>(k => k.button = button);
        return group;
    }

    /// <summary>
    /// On a replay the skip button shows during play: no letterbox over the HUD, just the button
    /// at the bottom centre, pressed by the pointer or Enter (Space and A jump).
    /// </summary>
    public static void CompactSkip(SceneObject intro)
    {
        // The lookups here use the names given in SkipGroup. A missing part is passed over without
        // an error, so a renamed element would quietly keep its letterbox look.
        var group = intro.FindChild("SkipButton");
        if (group is null) return;
        group.FindChild("BarTop")?.SetActive(false);
        var bottom = group.FindChild("BarBottom");
        if (bottom is null) return;
        // The bottom bar is the parent of the skip button, so it cannot be deactivated like the
        // top one without taking the button along. It is made transparent and stops catching the
        // pointer instead.
        if (bottom.GetComponent<Image>() is { } plate)
        {
            plate.Colour = Colour.Clear;
            plate.CatchesPointer = false;
        }
        bottom.FindChild("Hint")?.SetActive(false);
        bottom.FindChild("Skip")?.GetComponent<RectLayout>()?.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 48));
        if (group.GetComponent<IntroSkipKey>() is { } key) key.enterOnly = true;
    }

    // ----- the long first-mission briefing (played only for its own mission number) -----

    private static SceneObject LongBriefing(SceneObject root)
    {
        var panel = UiStyle.Element("LevelOneInfo", root, l => l.Stretch());
        panel.SetActive(false);
        UiStyle.Fill(panel, "Backdrop", UiStyle.Night.WithAlpha(0.9f));

        var title = UiStyle.Element("Title", panel, l => l.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(900, 120)));
        var titleSlide = title.AddComponent<SlidePanel>(s => s.From = SlideDirection.Top);
        UiStyle.Label(title, "Text", PlayerPref.MissionName, UiStyle.HeadingSize + 8, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Stretch(), bold: true);

        // The slide element is made before Info, which needs its SlidePanel, while the button
        // inside it comes last, because its click target is the Info component.
        var skip = UiStyle.Element("SkipInfo", panel, l => l.Place(Vector2.One, new Vector2(-Margin, -Margin), new Vector2(280, 60)));
        var skipSlide = skip.AddComponent<SlidePanel>(s => s.From = SlideDirection.Right);

        var details = UiStyle.Element("MissionInfoSimple", panel, l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200)));
        details.SetActive(false);
        UiStyle.Label(details, "Objective", PlayerPref.MissionTask, UiStyle.BodySize + 4, UiStyle.Bone, TextAlign.MiddleCenter, l => l.Stretch());

        var music = panel.AddComponent<SoundSource>(s =>
        {
            s.PlayOnWake = false;
            s.Clip = SoundLibrary.Get("music.mission");
            s.Loop = true;
            s.Volume = 0.6f;
        });
        // Info receives the canvas, both sliding parts, the music source and the still hidden
        // objective text, so running the long briefing is its job.
        var info = panel.AddComponent<Info>(i =>
        {
            i.m_Canvas = root.GetComponent<Canvas>();
            i.title = titleSlide;
            i.skip = skipSlide;
            i.music = music;
            i.Missioninfosimple = details;
        });
        // Stretching replaces the placement passed to Button, so the button fills the whole 280 by
        // 60 sliding element and moves with it.
        UiStyle.Button(skip, "Button", "SKIP", new Vector2(0.5f, 0.5f), Vector2.Zero, info, nameof(Info.skipinfo))
            .Object.GetComponent<RectLayout>()!.Stretch();
        return panel;
    }

    /// <summary>A fixed-size element placed by its top-left corner inside its parent, in reference units.</summary>
    private static Action<RectLayout> TopLeft(float x, float y, float width, float height) =>
        l => l.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
}
