using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// Wakes a sleeping group: the NPCs listed are switched off when it starts and switched on (and
/// so start their behaviour) the moment the player walks into its volume; then it is gone.
/// </summary>
public class EnemyMoveTrigger : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public SceneObject[] npcsToTrigger = [];

    private bool woken;

    protected override void OnStart()
    {
        foreach (var npc in npcsToTrigger)
            if (npc) npc.SetActive(false);
    }

    public void TriggerEntered(Collider other)
    {
        if (woken || !other || !other.Object.CompareTag(PlayerTag)) return;
        woken = true;
        foreach (var npc in npcsToTrigger)
            if (npc) npc.SetActive(true);
        SceneObject.Destroy(Object);
    }
}
