using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Game;

/// <summary>Plays one named animation when it starts (a zombie posed in the scene).</summary>
public class ZombieController : Component
{
    public string animationName = "";
    public StateController? anim;

    protected override void OnStart()
    {
        anim = GetComponent<StateController>();
        if (anim && !string.IsNullOrEmpty(animationName)) anim!.Play(animationName);
    }
}
