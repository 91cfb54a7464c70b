using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Sits on a body part of a simple zombie and passes a blast's damage on to the zombie.</summary>
public class Sample : Component
{
    public AI_For_Zombie? ai;

    protected override void OnStart() => ai ??= Object.Root.GetComponent<AI_For_Zombie>();

    public void applyDamage(float demageamount) => ai?.ApplyDemange(demageamount);
}
