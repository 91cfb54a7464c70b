using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scene 151, "npc-look": the missions' NPCs at work in a walled yard at dusk, seen from a fixed
/// camera: zombies notice a soldier of the player's side, run round the crates to him and bite,
/// he fires bursts at them, now and then one flinches at a light hit (head, leg, chest, arm) and
/// now and then one is dropped by a head shot into a ragdoll.
/// </summary>
public static class NpcLookScene
{
    public const int Number = 151;
    public const string Name = "npc-look";

    /// <summary>Seconds into the scene at which the nearest zombie to the soldier takes a head shot.</summary>
    public static readonly float[] HeadShotTimes = { 5f, 8f, 11f, 14f };

    /// <summary>Seconds into the scene at which the nearest zombie takes a light hit in a zone and flinches.</summary>
    public static readonly (float At, string Zone)[] FlinchHits =
    {
        (3f, Humanoid.Head), (3.9f, Humanoid.LowerLegL), (6.3f, Humanoid.Chest), (9.2f, Humanoid.UpperArmR),
    };

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColour = Colour.FromHex("#6A6478");
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColour = Colour.FromHex("#B97C62");
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 90f;
        var sun = new SceneObject("Sun");
        sun.Placement.EulerAngles = new Vector3(35f, 60f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Colour = Colour.FromHex("#FFC79A"); l.Intensity = 0.9f; });

        var ground = Colour.FromHex("#5A5852");
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), ground);
        var wall = Colour.FromHex("#7E4336");
        Block("Wall N", new Vector3(0f, 1.5f, 20f), new Vector3(40f, 3f, 0.6f), wall);
        Block("Wall W", new Vector3(-20f, 1.5f, 0f), new Vector3(0.6f, 3f, 40f), wall);
        Block("Wall E", new Vector3(20f, 1.5f, 0f), new Vector3(0.6f, 3f, 40f), wall);
        var wood = Colour.FromHex("#9A6A3C");
        Block("Crate 1", new Vector3(-2.5f, 0.6f, 9f), new Vector3(1.2f, 1.2f, 1.2f), wood);
        Block("Crate 2", new Vector3(1.8f, 0.6f, 12f), new Vector3(1.2f, 1.2f, 1.2f), wood);
        Block("Crate 3", new Vector3(0.2f, 0.6f, 6.5f), new Vector3(2.4f, 1.2f, 1.2f), wood);
        new SceneObject("Navigation").AddComponent<LevelNavigation>();
        new SceneObject(AI.NpcManagerName).AddComponent<EnemyRegistry>();

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Placement.Position = new Vector3(4.5f, 2.2f, -3.5f);
        camera.Placement.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -0.18f, 1f)));
        camera.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.ClearColour = Colour.FromHex("#C98262"); });

        var post = new SceneObject("Soldier post");
        post.Placement.Position = new Vector3(0f, 0f, 3f);
        var soldier = CharacterModels.Soldier(friendly: true, "Soldier", post);
        NpcContent.Equip(soldier, NpcContent.FriendlySoldier with { HitPoints = 5000f }, spawned: false, ModelControllers.Soldier,
            a => a.standWatch = true);

        int look = 0;
        foreach (var at in new[] { new Vector3(-8f, 0f, 17f), new Vector3(6f, 0f, 18f), new Vector3(-1f, 0f, 18.5f), new Vector3(9f, 0f, 14f) })
        {
            var zombie = CharacterModels.Zombie(look++, "Zombie");
            zombie.Placement.Position = at;
            zombie.Placement.Rotation = Rotations.FromEuler(0f, 180f, 0f);
            NpcContent.Equip(zombie, NpcContent.MeleeZombie with { HitPoints = 400f }, spawned: false);
        }
        new SceneObject("Head shots").AddComponent<NpcLookDirector>();
    }

    private static void Block(string name, Vector3 centre, Vector3 size, Colour colour)
    {
        var o = new SceneObject(name);
        o.Placement.Position = centre;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = new Material(name, colour); });
        o.AddComponent<BoxCollider>();
    }
}

/// <summary>Drops the zombie nearest the soldier with a head shot at each of the look's times, and makes one flinch at the others.</summary>
public sealed class NpcLookDirector : Component
{
    private int next, nextFlinch;

    protected override void OnFrame()
    {
        if (nextFlinch < NpcLookScene.FlinchHits.Length && Clock.SceneTime >= NpcLookScene.FlinchHits[nextFlinch].At)
            HitNearest(NpcLookScene.FlinchHits[nextFlinch++].Zone, 20f);
        if (next >= NpcLookScene.HeadShotTimes.Length || Clock.SceneTime < NpcLookScene.HeadShotTimes[next]) return;
        next++;
        HitNearest(Humanoid.Head, 1000f);
    }

    private static void HitNearest(string zone, float damage)
    {
        var soldier = SceneObject.Find("Soldier");
        AI? nearest = null;
        float best = float.MaxValue;
        foreach (var ai in FindAll<AI>())
        {
            if (ai.factionNum == 1 || !ai.Enabled || soldier is null) continue;
            float d = Vector3.Distance(ai.Placement.Position, soldier.Placement.Position);
            if (d < best) { best = d; nearest = ai; }
        }
        var part = nearest?.Object.FindDescendant(zone)?.GetComponent<LocationDamage>();
        var from = soldier?.Placement.Position ?? Vector3.Zero;
        part?.ApplyDamage(damage, Vector3.Normalize(nearest!.Placement.Position - from + Vector3.UnitY * 0.01f), from, null, true, false);
    }
}
