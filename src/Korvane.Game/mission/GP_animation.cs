using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The objective and extra-task banners: each slides in and goes again 10 s later.</summary>
public class GP_animation : Component
{
    public const float ShownSeconds = 10f;

    public Canvas? m_Canvas;
    public SlidePanel? TargetTask;
    public SlidePanel? ExtraTaskComplete;
    public Text? TxtTargetTask;
    public Text? TxtExtraTaskComple;

    protected override void OnWake()
    {
        if (TxtTargetTask) TxtTargetTask!.Value = PlayerPref.MissionTask ?? "";
    }

    /// <summary>Slides the mission's objective in.</summary>
    public void TargetTaskTextShow() => Show(TargetTask, nameof(TargetTaskTextHide));

    public void TargetTaskTextHide()
    {
        if (TargetTask) TargetTask!.SlideOut();
    }

    /// <summary>Slides in the banner of an extra task achieved, e.g. "Diffuse Bomb  1/1".</summary>
    public void ExtraTaskCompleteShow(string Task)
    {
        if (TxtExtraTaskComple) TxtExtraTaskComple!.Value = Task ?? "";
        Show(ExtraTaskComplete, nameof(ExtraTaskCompleteHide));
    }

    public void ExtraTaskCompleteHide()
    {
        if (ExtraTaskComplete) ExtraTaskComplete!.SlideOut();
    }

    // Shown again before it went, a banner stays its full time from the latest show.
    private void Show(SlidePanel? banner, string hide)
    {
        if (banner) banner!.SlideIn();
        CancelCall(hide);
        CallLater(hide, ShownSeconds);
    }
}
