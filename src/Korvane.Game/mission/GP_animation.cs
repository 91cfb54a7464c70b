using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The HUD's objective and extra-task banners.</summary>
public class GP_animation : Component
{
    public Canvas? m_Canvas;
    public SlidePanel? TargetTask;
    public SlidePanel? ExtraTaskComplete;
    public Text? TxtTargetTask;
    public Text? TxtExtraTaskComple;

    public void TargetTaskTextShow() { }
    public void TargetTaskTextHide() { }
    public void ExtraTaskCompleteShow(string Task) { }
    public void ExtraTaskCompleteHide() { }
}
