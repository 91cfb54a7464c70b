using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The red bar over a character's head ("powerbar/redbar"): it shrinks with the hit points left,
/// turns to face the camera, and its text reads the points as "45/100".
/// </summary>
public class FacingtoCanera : Component
{
    public float power = 1f;
    public float TotalPoint = 200f;
    public float hitpoint = 200f;
    public WorldText? TextPower;

    private int shownPoints = int.MinValue, shownTotal = int.MinValue;

    public void powerbarset(float h)
    {
        hitpoint = h;
        power = TotalPoint > 0f ? hitpoint / TotalPoint : 0f;
        if (TextPower is null) return;
        int points = (int)MathF.Round(h), total = (int)MathF.Round(TotalPoint);
        if (hitpoint <= 0f) TextPower.Text = "";
        else if (points != shownPoints || total != shownTotal) TextPower.Text = $"{points}/{total}";
        shownPoints = points;
        shownTotal = total;
    }

    protected override void OnAfterFrame()
    {
        Placement.LocalScale = new Vector3(1f, 1f, power);
        var camera = Camera.Main;
        if (!camera) return;
        var view = camera!.Placement;
        var left = -view.Right;
        var back = -view.Forward;
        Placement.Rotation = Rotations.LookRotation(left, back);
        if (TextPower is not null) TextPower.Placement.Rotation = Rotations.LookRotation(view.Forward, view.Up);
    }
}
