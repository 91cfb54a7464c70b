using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The easing a mission tween asks for by number ("eassetype"): the entry of that number in the
/// tween facility's list (<see cref="Ease"/>, counted from Linear = 0). Entry 5 is OutCubic, a
/// quick start that settles; the intro's fly-through and the mine light's pulse both ask for it.
/// </summary>
public static class EasingEntry
{
    public const int Eassetype = 5;

    public static Ease Of(int entry) => Enum.IsDefined((Ease)entry) ? (Ease)entry : Tween.DefaultEase;

    /// <summary>The easing of "eassetype" 5.</summary>
    public static Ease Requested => Of(Eassetype);
}
