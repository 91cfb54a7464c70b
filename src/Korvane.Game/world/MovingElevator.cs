using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// A lift that runs up and down between its start height and <see cref="pointB"/>'s height.
/// It moves in the physics steps by <see cref="speed"/> metres per second and turns at the stops
/// exactly, so it keeps the same timetable at any frame rate and a rider goes with it.
/// </summary>
public class MovingElevator : Component
{
    public Placement? pointB;
    public Vector3 pointA;
    public float speed = 1f;
    public float direction = 1f;
    public Placement? myTransform;

    private RigidBody? body;

    protected override void OnStart()
    {
        myTransform = Placement;
        pointA = Placement.Position;
        body = GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (pointB is null || !pointB.Object) return;
        var position = Placement.Position;
        float top = pointA.Y, bottom = MathF.Min(pointB.Position.Y, top);
        float y = position.Y + direction * speed * Clock.Delta;
        if (y >= top) { y = top; direction = -1f; }
        else if (y <= bottom) { y = bottom; direction = 1f; }
        var next = new Vector3(position.X, y, position.Z);
        if (body is { IsKinematic: true }) body.MovePosition(next);
        else Placement.Position = next;
    }
}
