using Korvane.Platform;

namespace Korvane.Game;

/// <summary>A patrol route: the group object's children, in order, are its waypoints.</summary>
public class WaypointGroup : Component
{
    public bool drawWaypoints = true;
    public List<Placement> wayPoints = new();
    public Placement myTransform = null!;

    protected override void OnWake() => Collect();

    protected override void OnStart() => Collect();

    private void Collect()
    {
        myTransform = Placement;
        wayPoints.Clear();
        foreach (var child in Object.Children) wayPoints.Add(child.Placement);
    }
}
