using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// One link of an escort chain. While the player stands in it, the NPC it leads goes (runs or
/// walks) to <see cref="movePosition"/>, says a line, and the next link comes on; once there, the
/// NPC turns to face the player and this link goes. The NPC ignores the player's use button
/// meanwhile, so it waits at each point until the player reaches the next link.
/// </summary>
public class MoveTrigger : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";
    public const float TurnSpeed = 10f, TurnSeconds = 2f;
    public const float MinPitch = 0.94f, MaxPitch = 1f;

    public AI? npcToMove;
    public Placement? movePosition;
    public bool runToGoal;
    public bool moved;
    public bool rotated;
    public MoveTrigger? nextMoveTrigger;
    public bool isStartingTrigger;
    public SoundClip[] followSnds = [];
    public float followVol = 0.7f;

    protected override void OnStart()
    {
        if (!isStartingTrigger) Object.SetActive(false);
        if (!npcToMove) return;
        npcToMove!.leadPlayer = true;
        npcToMove.followOnUse = false;
    }

    public void TriggerEntered(Collider other) => TriggerStayed(other);

    public void TriggerStayed(Collider other)
    {
        if (moved || !other || !other.Object.CompareTag(PlayerTag)) return;
        if (!npcToMove || !npcToMove!.IsActiveAndEnabled || npcToMove.followed || movePosition is null || !movePosition.Object) return;
        npcToMove.GoToPosition(movePosition.Position, runToGoal);
        if (followSnds.Length > 0 && npcToMove.vocalFx)
        {
            var voice = npcToMove.vocalFx!;
            voice.Pitch = Rng.Range(MinPitch, MaxPitch);
            voice.SpatialBlend = 1f;
            voice.PlayOnce(followSnds[Rng.Range(0, followSnds.Length)], followVol);
        }
        if (nextMoveTrigger)
        {
            nextMoveTrigger!.moved = false;
            nextMoveTrigger.rotated = false;
            nextMoveTrigger.Object.SetActive(true);
        }
        npcToMove.followed = true;
        moved = true;
    }

    protected override void OnFrame()
    {
        if (!moved || rotated || !npcToMove || movePosition is null || !movePosition.Object) return;
        if (Vector3.Distance(npcToMove!.Placement.Position, movePosition.Position) > npcToMove.pickNextDestDist) return;
        npcToMove.cancelRotate = false;
        var player = npcToMove.playerTransform;
        if (player is not null && player.Object) npcToMove.RotateTowards(player.Position, TurnSpeed, TurnSeconds, false);
        npcToMove.followed = false;
        rotated = true;
        Object.SetActive(false);
    }
}
