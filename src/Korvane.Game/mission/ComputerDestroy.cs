using Korvane.Platform;

namespace Korvane.Game;

/// <summary>A target object the player shoots; destroying it counts as an extra task.</summary>
public class ComputerDestroy : Component
{
    public bool Firecomplete;
    public SceneObject? lcd;
    public SceneObject? MiniMap;
    public SceneObject? MMIcon;

    public void FireAtComputer() { }
    public void UpdateMonitor(float t) { }
    public void offlcd() { }
}
