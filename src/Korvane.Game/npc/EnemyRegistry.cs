using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Knows every living NPC of the mission ("NPC Manager") and picks each NPC's target: the player
/// or the nearest NPC of a hostile faction within range, earlier-registered NPCs winning ties. It
/// also passes the player's move orders to the followers.
/// </summary>
public class EnemyRegistry : Component
{
    public zenkRigidBodyWalker? FPSWalker;
    public readonly List<AI> Npcs = new();
    public SceneObject? playerObj;
    public Placement? playerTransform;
    public float nearestNpcDist, NpcDist, playerDist, playerDistMod;
    public RayHit hit;

    /// <summary>Factor on the detection range for a player lying prone, on top of the crouch factor.</summary>
    public const float ProneRangeFactor = 0.75f;

    protected override void OnWake()
    {
        // One character's zones meet at its joints, and a crowd's zones touch all the time:
        // NPC bodies never push each other, living or dead.
        Physics.IgnoreLayers(NpcLayer, NpcLayer);
    }

    protected override void OnStart() => FindPlayer();

    public const int NpcLayer = 13;

    private void FindPlayer()
    {
        var camera = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        playerObj = camera?.playerObj;
        if (!playerObj) return;
        FPSWalker = playerObj!.GetComponent<zenkRigidBodyWalker>();
        playerTransform = playerObj.Placement;
    }

    /// <summary>Adds an NPC once, in the order NPCs start.</summary>
    public void Register(AI npc)
    {
        if (npc is not null && !Npcs.Contains(npc)) Npcs.Add(npc);
    }

    public void UnregisterNPC(AI NpcAI) => Npcs.Remove(NpcAI);

    /// <summary>Whether an NPC of faction <paramref name="myFaction"/> fights one of <paramref name="other"/>.</summary>
    public static bool IsHostile(int myFaction, int other) => myFaction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    public void FindClosestTarget(AI NpcAIcomponent, Vector3 myPos, float distance, int myFaction)
    {
        if (playerTransform is null || !playerObj) FindPlayer();
        nearestNpcDist = distance;
        playerDist = playerTransform is null ? float.PositiveInfinity : Vector3.Distance(myPos, playerTransform.Position);

        if (NpcAIcomponent.heardPlayer) playerDistMod = distance;
        else if (PlayerSenses.Crouched(FPSWalker)) playerDistMod = NpcAIcomponent.sneakRangeMod * distance;
        else if (PlayerSenses.Prone(FPSWalker)) playerDistMod = NpcAIcomponent.sneakRangeMod * ProneRangeFactor * distance;
        else playerDistMod = distance;

        AI? candidate = null;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var npc = Npcs[i];
            if (npc == NpcAIcomponent || !npc) continue;
            float d = Vector3.Distance(myPos, npc.Placement.Position);
            NpcDist = d;
            if (d < distance && d < nearestNpcDist && IsHostile(myFaction, npc.factionNum))
            {
                candidate = npc;
                nearestNpcDist = d;
            }
        }

        if (playerTransform is not null && PlayerSenses.InPlay(playerObj) &&
            ((myFaction != 1 && playerDist < playerDistMod && playerDist < nearestNpcDist) || NpcAIcomponent.huntPlayer))
        {
            NpcAIcomponent.target = playerTransform;
            NpcAIcomponent.targetEyeHeight = NpcAIcomponent.PlayerEyeHeight;
            NpcAIcomponent.TargetAIComponent = null;
            return;
        }
        if (candidate is null) return;
        NpcAIcomponent.TargetAIComponent = candidate;
        NpcAIcomponent.targetEyeHeight = candidate.eyeHeight;
        NpcAIcomponent.target = candidate.Placement;
        NpcAIcomponent.lastVisibleTargetPosition = candidate.Placement.Position + candidate.Placement.Up * candidate.eyeHeight;
    }

    /// <summary>Sends every follower of the player running to a point; the first that can speaks one line.</summary>
    public void MoveFolowingNpcs(Vector3 position)
    {
        bool spoken = false;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var npc = Npcs[i];
            if (!npc || npc.leadPlayer || npc.factionNum != 1 || !(npc.followPlayer || npc.orderedMove)) continue;
            npc.GoToPosition(position, true);
            npc.followPlayer = false;
            if (spoken || (npc.moveToFx1 is null && npc.moveToFx2 is null)) continue;
            spoken = true;
            var clip = Rng.Value > 0.5f ? npc.moveToFx1 : npc.moveToFx2;
            clip ??= npc.moveToFx1 ?? npc.moveToFx2;
            if (npc.vocalFx is { } voice && clip is not null)
            {
                voice.Clip = clip;
                voice.Pitch = Rng.Range(0.94f, 1f);
                voice.SpatialBlend = 0f;
                voice.Volume = 1f;
                voice.Loop = false;
                voice.Play();
            }
        }
    }
}
