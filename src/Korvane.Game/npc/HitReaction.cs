using Korvane.Platform;
using Korvane.Platform.Animation;

namespace Korvane.Game;

/// <summary>
/// A character's flinch at a hit that does not kill it: the zone that was hit names a reaction
/// state on the animator's reaction layer (the head snaps back, a leg buckles), which plays over
/// whatever the character is doing, so it goes on chasing and striking; a leg hit also makes it
/// stumble for a moment. <see cref="CharacterDamage"/> calls it for every such hit.
/// </summary>
public class HitReaction : Component
{
    /// <summary>The animator layer the reactions play on.</summary>
    public string layerName = "Hits";
    /// <summary>The reaction of a hit without a zone (an explosion, a character without zones).</summary>
    public string defaultReaction = "hit_body";
    /// <summary>Seconds the reaction fades in over.</summary>
    public float fadeIn = 0.05f;
    /// <summary>
    /// Share of a reaction that must have played before the same reaction starts again: under
    /// automatic fire the flinch keeps jerking instead of freezing at its first frame.
    /// </summary>
    public float restartAfter = 0.3f;

    public string lastReaction = "";
    public float lastReactionTime = -16f;

    private AI? ai;
    private StateController? animator;
    private int layer = -2;

    protected override void OnEnabled()
    {
        ai = GetComponent<AI>();
        layer = -2;
    }

    /// <summary>Plays <paramref name="state"/> (or the default) and stumbles for <paramref name="stagger"/> seconds.</summary>
    public void React(string? state, float stagger)
    {
        if (!IsActiveAndEnabled) return;
        if (string.IsNullOrEmpty(state)) state = defaultReaction;
        if (stagger > 0f && ai is not null) ai.Stagger(stagger);

        var a = Animator();
        if (a is null || layer < 0 || !a.HasState(state, layer)) return;
        var now = a.GetCurrentStateInfo(layer);
        if (now.IsName(state) && !a.IsInTransition(layer) && now.NormalizedTime < restartAfter) return;
        a.CrossFade(state, fadeIn, layer, 0f);
        lastReaction = state;
        lastReactionTime = Clock.Time;
    }

    private StateController? Animator()
    {
        var a = ai?.AnimatorComponent ?? GetComponent<StateController>();
        if (a is null || !a.Enabled) return null;
        if (a != animator || layer == -2)
        {
            animator = a;
            layer = a.GetLayerIndex(layerName);
        }
        return a;
    }
}
