using System.Collections;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The start-up scene's loader: opens the menu scene behind a filling progress bar.</summary>
public class vloading : Component
{
    /// <summary>The bar's frame; the fill below is what moves.</summary>
    public Slider? loadingBar;

    /// <summary>The bar's fill.</summary>
    public Image? loading;

    /// <summary>The scene opened behind the bar.</summary>
    public const string MenuScene = "ZombieMenu";

    protected override void OnStart() => StartRoutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return Wait.RealSeconds(0.05f);
        var load = Object.Engine.Scenes.LoadAsync(MenuScene);
        while (!load.IsDone)
        {
            if (loading) loading!.FillAmount = load.Progress / 0.9f;
            yield return null;
        }
    }
}
