using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>
/// The missions' NPCs, put on the levels' anchors: the full zombie (behaviour, bite, hit zones and
/// ragdoll, health bar), the spawners that bring them in up to the mission's total, and the final
/// zombie. It runs after the level is built, so every agent it places finds the baked mesh.
/// </summary>
public static class NpcContent
{
    /// <summary>One kind of NPC: its look and the scene values that make it play its part.</summary>
    public sealed record Kind(string Name, float HitPoints, float RunSpeed, float WalkSpeed, float ShootRange, float ShootAngle,
        float Damage, bool Melee, int Faction, float EyeHeight, float AttackRange)
    {
        /// <summary>Shots of a burst (a gunman's), and the extra ones it may add at random.</summary>
        public int Burst { get; init; }
        public int RandomShots { get; init; }
        public string AttackSound { get; init; } = "zombie.bite";
        /// <summary>Largest aim error per axis of a shot beyond arm's reach.</summary>
        public float Inaccuracy { get; init; } = 0.5f;
        public bool Voice { get; init; } = true;
        /// <summary>The dead body swapped in when it is shot down (an explosion still throws the live one as a ragdoll); none falls as a ragdoll.</summary>
        public Template? DeadBody { get; init; }
    }

    /// <summary>The melee zombie: slow to walk, quick to run at what it hunts, bites at arm's reach.</summary>
    public static readonly Kind MeleeZombie = new("Zombie", HitPoints: 100f, RunSpeed: 3.4f, WalkSpeed: 1f,
        ShootRange: 1.8f, ShootAngle: 20f, Damage: 10f, Melee: true, Faction: 2, EyeHeight: 1.6f, AttackRange: 30f);

    /// <summary>A gunman: keeps its distance and fires bursts of rifle shots.</summary>
    public static readonly Kind Shooter = new("Shooter", HitPoints: 120f, RunSpeed: 3.6f, WalkSpeed: 1.4f,
        ShootRange: 16f, ShootAngle: 8f, Damage: 3f, Melee: false, Faction: 3, EyeHeight: 1.55f, AttackRange: 32f)
    {
        Burst = 2, RandomShots = 2, AttackSound = "shot.rifle", Voice = false, Inaccuracy = 0.8f,
        DeadBody = SoldierBodyTemplate(friendly: false),
    };

    /// <summary>The friendly soldier of the lair: on the player's side, follows on use.</summary>
    public static readonly Kind FriendlySoldier = Shooter with { Name = "Soldier", Faction = 1, HitPoints = 250f, DeadBody = SoldierBodyTemplate(friendly: true) };

    /// <summary>
    /// An armed man shot down gives way to his dead body, which falls forward or backward as the
    /// shot took him and lies still at the end of the fall. Men in fatigues topple as one piece,
    /// rifle and all, so a canned fall suits them better than a ragdoll's loose limbs.
    /// </summary>
    public static Template SoldierBodyTemplate(bool friendly) => new(friendly ? "Soldier body" : "Gunman body", () =>
    {
        var body = CharacterModels.SoldierBody(friendly, friendly ? "Soldier body" : "Gunman body");
        ModelControllers.Use(body, ModelControllers.SoldierBody);
        body.AddComponent<EnemyDeath>();
        body.AddComponent<RemoveBody>(r => r.bodyStayTime = CorpseSeconds);
        return body;
    });

    /// <summary>Seconds a corpse lies before it is cleared away.</summary>
    public const float CorpseSeconds = 12f;

    /// <summary>Seconds between two zombies from one spawner, and how many of its own may be up at once.</summary>
    public const float SpawnDelay = 4f;
    public const int SpawnerLoad = 3;

    private static readonly Lazy<Material> BarMaterial = new(() => new Material("NpcHealthBar", Colour.FromHex("#D8262A")) { Unlit = true });

    /// <summary>Puts the mission's NPCs on its level; called with the built level root.</summary>
    public static void Equip(int mission, SceneObject root)
    {
        WalkRoundProps(root);
        EquipFinalZombie(root);
        switch (mission)
        {
            case 1:
                Spawners(root, huntPlayer: true);
                break;
            case 2:
                Patrols(root);
                break;
            case 3:
                Lair(root);
                break;
        }
    }

    /// <summary>The layer of crates and barrels: props that break or blow up, so they are no part of the baked mesh.</summary>
    public const int PropLayer = LevelLayers.Breakable;

    /// <summary>
    /// Crates and barrels stand on the mesh without being part of it: each carries an obstacle of its
    /// collider's shape that cuts it out of the mesh while it stands still, so agents walk round it.
    /// </summary>
    private static void WalkRoundProps(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Korvane.Platform.Physics.Collider>(includeInactive: true))
        {
            if (c.Object.Layer != PropLayer || c.IsTrigger || c.GetComponent<NavObstacle>() is not null) continue;
            switch (c)
            {
                case Korvane.Platform.Physics.BoxCollider box:
                    c.Object.AddComponent<NavObstacle>(o => { o.Shape = NavObstacleShape.Box; o.Size = box.Size; o.Center = box.Center; });
                    break;
                case Korvane.Platform.Physics.CapsuleCollider capsule:
                    c.Object.AddComponent<NavObstacle>(o => { o.Shape = NavObstacleShape.Cylinder; o.Radius = capsule.Radius; o.Height = capsule.Height; o.Center = capsule.Center; });
                    break;
                case Korvane.Platform.Physics.SphereCollider sphere:
                    c.Object.AddComponent<NavObstacle>(o => { o.Shape = NavObstacleShape.Cylinder; o.Radius = sphere.Radius; o.Height = 2f * sphere.Radius; o.Center = sphere.Center; });
                    break;
            }
        }
    }

    /// <summary>The final enemy waiting (inactive) at its anchor becomes a full zombie that hunts the player once released.</summary>
    private static void EquipFinalZombie(SceneObject root)
    {
        var anchor = Find(root, LevelParts.FinalZombie);
        var model = anchor?.FindChild("Zombie");
        if (model is null) return;
        var ai = Equip(model, MeleeZombie, spawned: false);
        ai.huntPlayer = true;
    }

    /// <summary>The railyard's patrols: a route group on each "PatrolRoutes" child and a zombie walking it from its first point.</summary>
    private static void Patrols(SceneObject root)
    {
        if (Find(root, "PatrolRoutes") is not { } routes) return;
        int look = 3;
        foreach (var route in routes.Children.ToArray())
        {
            if (route.ChildCount == 0) continue;
            var group = route.GetComponent<WaypointGroup>() ?? route.AddComponent<WaypointGroup>();
            var model = CharacterModels.Zombie(look++, "Patrol zombie", root);
            model.Placement.Position = route.GetChild(0).Placement.Position;
            // The route is set before the behaviour starts, so it patrols from the first frame.
            Equip(model, MeleeZombie, spawned: false, configure: a =>
            {
                a.waypointGroup = group;
                a.walkOnPatrol = true;
            });
        }
    }

    /// <summary>
    /// The lair: each area's placeholder zombies become full ones (their area lets them out in
    /// turn), the friendly soldier waits in the entry tunnel to be told to follow, and gunmen
    /// who fight everyone hold the second chamber.
    /// </summary>
    private static void Lair(SceneObject root)
    {
        foreach (var name in SetPieces.LairAreas)
        {
            if (Find(root, name) is not { } area) continue;
            foreach (var model in area.Children.ToArray())
                if (model.GetComponent<AI>() is null) Equip(model, MeleeZombie, spawned: false);
        }
        if (Find(root, "FriendlySoldier") is { } post)
        {
            var soldier = CharacterModels.Soldier(friendly: true, "Soldier", post);
            Equip(soldier, FriendlySoldier, spawned: false, ModelControllers.Soldier, a =>
            {
                a.followOnUse = true;
                a.standWatch = true;
            });
        }
        if (Find(root, "ShooterSpots") is { } spots)
            foreach (var spot in spots.Children.ToArray())
            {
                var gunman = CharacterModels.Soldier(friendly: false, "Gunman", spot);
                Equip(gunman, Shooter, spawned: false, ModelControllers.Soldier, a => a.standWatch = true);
            }
    }

    /// <summary>An <see cref="EnemySpawner"/> on every "SpawnPoints" anchor, spawning melee zombies.</summary>
    private static void Spawners(SceneObject root, bool huntPlayer)
    {
        var points = Find(root, "SpawnPoints");
        if (points is null)
        {
            Log.Warn($"Level '{root.Name}' has no spawn points; its spawned enemies are left out.");
            return;
        }
        int look = 0;
        foreach (var point in points.Children)
        {
            int first = look;
            look += 2;
            point.AddComponent<EnemySpawner>(s =>
            {
                s.NPCTemplate = ZombieTemplate(first);
                s.huntPlayer = huntPlayer;
                s.spawnDelay = SpawnDelay;
                s.maxActiveNpcs = SpawnerLoad;
                s.unlimitedSpawning = true;
            });
        }
    }

    /// <summary>A spawner's zombie: it comes with <c>spawned</c> set, so only the spawner starts it.</summary>
    public static Template ZombieTemplate(int firstLook)
    {
        int next = firstLook;
        return new Template("Zombie NPC", () =>
        {
            var model = CharacterModels.Zombie(next++, "Zombie");
            Equip(model, MeleeZombie, spawned: true);
            return model;
        });
    }

    /// <summary>Makes a zombie model a full NPC of <paramref name="kind"/>.</summary>
    public static AI Equip(SceneObject model, Kind kind, bool spawned, ControllerDefinition? controller = null, Action<AI>? configure = null)
    {
        using var scope = model.Engine.Objects.BeginBuild();
        ModelControllers.Use(model, controller ?? ModelControllers.Zombie);
        // The agent first: the behaviour looks for the mesh under it as soon as it is enabled.
        model.AddComponent<NavAgent>(a =>
        {
            a.Radius = 0.35f;
            a.Height = 1.8f;
            a.Speed = kind.RunSpeed;
            a.AngularSpeed = 360f;
            a.StoppingDistance = 0.9f;
        });
        model.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 30f;
            s.PlayOnWake = false;
        });
        var muzzle = kind.Melee ? null : MuzzleFlash(model);
        model.AddComponent<EnemyAttack>(e =>
        {
            e.isMeleeAttack = kind.Melee;
            e.damage = kind.Damage;
            e.firesnd = SoundLibrary.Get(kind.AttackSound);
            e.burstShots = kind.Burst;
            e.randomShots = kind.RandomShots;
            e.fireRate = kind.Melee ? e.fireRate : 0.12f;
            e.inaccuracy = kind.Inaccuracy;
            e.muzzleFlash = muzzle;
        });
        var ai = model.AddComponent<AI>(a =>
        {
            a.spawned = spawned;
            a.factionNum = kind.Faction;
            a.runSpeed = kind.RunSpeed;
            a.walkSpeed = kind.WalkSpeed;
            a.shootRange = kind.ShootRange;
            a.shootAngle = kind.ShootAngle;
            a.attackRange = kind.AttackRange;
            a.eyeHeight = kind.EyeHeight;
            a.useStateAnims = true;
            a.pickNextDestDist = 1.5f;
            if (kind.Voice)
            {
                a.tauntSnds = Clips("zombie.groan.1", "zombie.groan.2");
                a.alertSnds = Clips("zombie.scream");
            }
            a.tauntChance = 0.3f;
            a.tauntDelay = 4f;
            a.footSteps = Clips("step.dirt.1", "step.dirt.2", "step.dirt.3");
            a.walkStepTime = 0.75f;
            a.runStepTime = 0.38f;
            configure?.Invoke(a);
        });
        HitZones.Add(model, ai);
        model.AddComponent<HitReaction>();
        model.AddComponent<CharacterDamage>(c =>
        {
            c.AIComponent = ai;
            c.hitPoints = kind.HitPoints;
            c.removeBody = true;
            c.bodyStayTime = CorpseSeconds;
            c.dieSound = kind.Voice ? SoundLibrary.Get("zombie.death") : SoundLibrary.Get("player.death");
            c.deadReplacement = kind.DeadBody;
            c.DoNotUsetRegdoll = kind.DeadBody is not null;
        });
        model.AddComponent<RemoveBody>(r => r.bodyStayTime = CorpseSeconds);
        var bar = HealthBar(model);
        model.AddComponent<EnemyVisible>(v => v.HealthBar = bar);
        return ai;
    }

    private static readonly Lazy<Material> FlashMaterial = new(() => new Material("NpcMuzzleFlash", Colour.FromHex("#FFD36A")) { Unlit = true, Emission = Colour.FromHex("#FFB52E") });

    /// <summary>The flash at a gunman's muzzle, shown for a moment at each shot.</summary>
    private static MeshRenderer? MuzzleFlash(SceneObject model)
    {
        var chest = model.FindDescendant(Humanoid.Chest);
        if (chest is null) return null;
        var flash = new SceneObject(SoldierModel.Muzzle, chest);
        flash.Placement.LocalPosition = SoldierModel.MuzzlePoint + new Vector3(0f, 0f, 0.05f);
        flash.Placement.LocalScale = new Vector3(0.12f, 0.12f, 0.2f);
        var renderer = flash.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LowPolyShapes.Sphere;
            r.Material = FlashMaterial.Value;
        });
        renderer.Enabled = false;
        return renderer;
    }

    /// <summary>"powerbar/redbar": a red strip over the head that faces the camera, with the points beside it.</summary>
    private static SceneObject HealthBar(SceneObject model)
    {
        var holder = new SceneObject("powerbar", model);
        holder.Placement.LocalPosition = new Vector3(0f, 2.05f, 0f);
        // The bar's length runs along its own z, which it scales by the health left.
        var red = new SceneObject("redbar", holder);
        var strip = new SceneObject("strip", red);
        strip.Placement.LocalScale = new Vector3(0.07f, 0.01f, 0.6f);
        strip.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LowPolyShapes.Box;
            r.Material = BarMaterial.Value;
        });
        var text = new SceneObject("TextPower", holder);
        text.Placement.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var label = text.AddComponent<WorldText>(t =>
        {
            t.Size = 0.12f;
            t.Colour = Colour.White;
        });
        red.AddComponent<FacingtoCanera>(f => f.TextPower = label);
        holder.SetActive(false);
        return holder;
    }

    private static SoundClip[] Clips(params string[] names) =>
        names.Select(SoundLibrary.Get).Where(c => c is not null).Select(c => c!).ToArray();

    private static SceneObject? Find(SceneObject o, string name)
    {
        foreach (var child in o.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
