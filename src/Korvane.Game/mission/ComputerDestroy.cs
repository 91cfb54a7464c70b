using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// A target object the player shoots (a server): the first hit counts one extra task, makes its
/// screen flicker for a second and go dark, and takes its marker off the corner map.
/// </summary>
public class ComputerDestroy : Component
{
    public bool Firecomplete;
    public SceneObject? lcd;
    public SceneObject? MiniMap;
    public SceneObject? MMIcon;

    /// <summary>A weapon hit on the target object; only the first one counts.</summary>
    public void FireAtComputer()
    {
        if (Firecomplete) return;
        Firecomplete = true;
        ObjectiveTasks.Achieve("Target Destroy  ");
        Tween.Value(this, 2f, 1f, 1f).OnUpdate(nameof(UpdateMonitor)).OnComplete(nameof(offlcd));
        ObjectiveTasks.RemoveMarker(MMIcon);
    }

    /// <summary>Each step flips the screen on or off, so it flickers.</summary>
    public void UpdateMonitor(float t)
    {
        var screen = lcd ? lcd!.GetComponent<MeshRenderer>() : null;
        if (screen is not null) SetScreenLit(!screen.Enabled);
    }

    /// <summary>The screen goes dark, with everything drawn on it.</summary>
    public void offlcd() => SetScreenLit(false);

    private void SetScreenLit(bool lit)
    {
        if (!lcd) return;
        foreach (var part in lcd!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) part.Enabled = lit;
    }
}
