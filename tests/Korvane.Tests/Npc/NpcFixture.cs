using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Npc;

/// <summary>
/// The mission scene with the player on a 40 m floor, "NPC Manager" and a navigation mesh baked
/// from the floor; <see cref="Zombie"/> stands a full zombie NPC (the missions' own) on it.
/// </summary>
public abstract class NpcTest : MissionTest
{
    protected EnemyRegistry Registry = null!;
    protected SceneObject Player = null!;

    protected NpcTest()
    {
        AlsoBuild = () => new SceneObject(AI.NpcManagerName).AddComponent<EnemyRegistry>();
    }

    /// <summary>Starts the mission scene with the player at the origin and bakes the floor's mesh.</summary>
    protected void StartWithFloor(int mission = 1)
    {
        Start(mission, player: true);
        new SceneObject("Navigation").AddComponent<LevelNavigation>();
        Registry = SceneObject.Find(AI.NpcManagerName)!.GetComponent<EnemyRegistry>()!;
        Player = SceneObject.Find("FPS Player")!;
        // Zombies bite whoever they reach; the player outlasts the test unless it says otherwise.
        Player.GetComponent<zenkplayer>()!.invulnerable = true;
        Frames(2);
    }

    /// <summary>A full zombie at <paramref name="ground"/>, facing along <paramref name="yaw"/> degrees.</summary>
    protected AI Zombie(Vector3 ground, float yaw = 0f, bool hunt = false, bool spawned = false)
    {
        var model = CharacterModels.Zombie(0, "Zombie");
        model.Placement.Position = ground;
        model.Placement.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        var ai = NpcContent.Equip(model, NpcContent.MeleeZombie, spawned);
        ai.huntPlayer = hunt;
        return ai;
    }

    protected static LocationDamage ZoneOf(AI ai, string bone) =>
        ai.Object.FindDescendant(bone)!.GetComponent<LocationDamage>()!;
}
