using System.Collections;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The start-up scene's loader: opens the menu scene behind a filling progress bar.</summary>
public class vloading : Component
{
    /// <summary>The bar's frame; the fill below is what moves.</summary>
    public Slider? loadingBar;

    /// <summary>The bar's fill.</summary>
    public Image? loading;

    protected override void OnStart() => StartRoutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return Wait.RealSeconds(0.05f);
        var load = Object.Engine.Scenes.LoadAsync(content.GameScenes.MenuScene);
        while (!load.IsDone)
        {
            if (loading) loading!.FillAmount = load.Progress / 0.9f;
            yield return null;
        }
    }
}
