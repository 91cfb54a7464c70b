namespace Korvane.Game;

/// <summary>
/// When the weapon feel runs in each frame: after the weapons (so a shot taken this frame kicks
/// the weapon back at once), the sway first, whose offsets the aiming pose adds.
/// </summary>
public static class WeaponFrameOrder
{
    public const int Sway = 10;
    public const int Pivot = 15;
    public const int Aim = 20;
}
