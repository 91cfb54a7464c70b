using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Brings objects into the mission late: they come on once the player has made <see cref="Kills"/> kills.</summary>
public class LateArrivals : Component
{
    public SceneObject[] Objects = [];
    public int Kills = 5;

    protected override void OnFrame()
    {
        if (PlayerPref.KillEnemy < Kills) return;
        foreach (var o in Objects)
            if (o) o.SetActive(true);
        Enabled = false;
    }
}
