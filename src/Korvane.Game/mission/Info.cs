using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The long briefing panel: title and skip slide in with music; the plain mission info follows after a while.</summary>
public class Info : Component
{
    public Canvas? m_Canvas;
    public SlidePanel? title;
    public SlidePanel? skip;
    public SoundSource? music;
    public SceneObject? Missioninfosimple;
    public int skiptime = 20;

    public void newsd()
    {
        CallLater(nameof(startotherinfo), skiptime);
        if (music) music!.Play();
        if (title) title!.SlideIn();
        if (skip) skip!.SlideIn();
        SceneObject.Destroy(Object, skiptime + 1);
    }

    public void startotherinfo()
    {
        if (Missioninfosimple) Missioninfosimple!.SetActive(true);
    }

    /// <summary>The panel's skip button: the plain mission info is not shown.</summary>
    public void skipinfo() => CancelCall(nameof(startotherinfo));
}
