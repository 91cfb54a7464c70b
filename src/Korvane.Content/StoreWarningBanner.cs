using System.Numerics;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content;

/// <summary>
/// A strip along the bottom of every screen, the menu's and the mission's, that says the
/// progress of this run will not be kept, why, and where the game tried to keep it. It lives
/// across scene loads and appears only while the store cannot keep changes.
/// </summary>
public static class StoreWarningBanner
{
    public const string ObjectName = "StoreWarning";
    /// <summary>Over the HUD and the mission's screens, so no screen hides it.</summary>
    public const int SortOrder = 80;

    /// <summary>Builds the strip when the store cannot keep changes; returns it, or null when all is well.</summary>
    public static SceneObject? ShowIfNeeded()
    {
        if (Prefs.NotKeptWarning is not { } warning) return null;
        var canvas = UiStyle.Canvas(ObjectName, SortOrder);
        var root = canvas.Object;
        root.KeepAcrossScenes();
        var strip = UiStyle.Fill(root, "Strip", Colour.FromHex("#3A2A0CF0"),
            l => l.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(800f, 50f))).Object;
        UiStyle.Label(strip, "Text", warning, 16f, UiStyle.Gold, TextAlign.MiddleCenter, l => l.Stretch());
        return root;
    }
}
