using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Game;

/// <summary>A dead-body model that falls one of two ways when it appears.</summary>
public class EnemyDeath : Component
{
    public StateController? anim;

    protected override void OnStart()
    {
        anim = GetComponent<StateController>();
        if (anim is null) return;
        anim.Play(Rng.Range(0, 1000) % 2 == 1 ? "Die forward" : "Die backwards");
    }

    /// <summary>Bound to the end of the fall: the body stays as it landed.</summary>
    public void stopanimation()
    {
        if (anim is not null) anim.Enabled = false;
    }
}
