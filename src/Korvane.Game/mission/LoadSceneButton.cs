using System.Collections;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>A button that fades the screen to black and then loads a scene; F switches full screen meanwhile.</summary>
public class LoadSceneButton : Component
{
    public int SceneID;
    /// <summary>The screen fade on the main camera.</summary>
    public ScreenFade? LS;

    private bool fullScreenKeyWasDown;

    protected override void OnStart()
    {
        var main = Camera.Main;
        LS = main ? main!.GetComponent<ScreenFade>() : null;
    }

    public void StartLoading()
    {
        StopAllRoutines();
        if (!LS)
        {
            // Without a fade there is nothing to wait for: waiting on it would never end.
            Log.Warn($"'{Name}': there is no screen fade on the main camera; scene {SceneID} loads without one.");
            Object.Engine.Scenes.Load(SceneID);
            return;
        }
        LS!.FadeToBlack();
        StartRoutine(LoadWhenBlack());
    }

    private IEnumerator LoadWhenBlack()
    {
        while (LS && LS!.FadeColour.A != 1f) yield return null;
        Object.Engine.Scenes.Load(SceneID);
    }

    protected override void OnFrame()
    {
        bool down = InputKit.State.IsDown(Key.F);
        if (down && !fullScreenKeyWasDown) Screen.IsFullscreen = !Screen.IsFullscreen;
        fullScreenKeyWasDown = down;
    }
}
