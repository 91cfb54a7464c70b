using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>
/// The scripted characters of each mission, put on the level's anchors: the intros' set pieces
/// (the screaming zombie and the crashing car, the dog, the villain, the civilian, the snowman),
/// the railyard's simple zombies and the factory's suicide attackers. What fights in play is held
/// back until the intro is over.
/// </summary>
internal static class SetPieces
{
    public const int NpcLayer = 13, SuicideLayer = 23;
    /// <summary>The anchor of the relay station's wave controller.</summary>
    public const string WavesName = "WaveManager";

    /// <summary>The railyard's simple zombies come this often, from its two spawn spots.</summary>
    public const float RailyardZombieSeconds = 3f;
    /// <summary>The factory's suicide attackers come out once this many enemies are down.</summary>
    public const int SuicideAfterKills = 5;
    /// <summary>The dog eats this long: its lunge then meets the fly-through's camera at the end of its flight.</summary>
    public const float DogEatingSeconds = 6f;
    /// <summary>From the villain's spot on the balcony to the parapet over the chamber.</summary>
    private static readonly Vector3 VillainAtParapet = new(-1.1f, 0f, 0.9f);

    public static void Place(int mission, SceneObject root)
    {
        HoldSpawnersThroughIntro(root);
        switch (mission)
        {
            case 1: Factory(root); break;
            case 2: Railyard(root); break;
            case 3: Caves(root); break;
            case 4: Farm(root); break;
            case 5: Relay(root); break;
        }
    }

    /// <summary>The level's spawners wait for the intro to end (the waves', made after this, are held by their manager).</summary>
    private static void HoldSpawnersThroughIntro(SceneObject root)
    {
        var spawners = root.GetComponentsInChildren<EnemySpawner>(includeInactive: true);
        if (spawners.Length == 0) return;
        var gate = root.GetComponent<AfterIntro>() ?? root.AddComponent<AfterIntro>();
        gate.Spawners = gate.Spawners.Concat(spawners).ToArray();
        foreach (var spawner in spawners) spawner.pauseSpawning = true;
    }

    // ----- the missions -----

    private static void Factory(SceneObject root)
    {
        var camera = FlyCamera(root);
        if (Find(root, "AttackonCamera") is { } screamer)
        {
            var holder = new SceneObject("Zombie", screamer);
            var model = Zombie(holder, 2, "Zombie");
            var scream = Sound(screamer, "zombie.scream", volume: 1f);
            screamer.AddComponent<AttackonCamera>(a => { a.Target = camera; a.sound_scream = scream; });
            _ = model;
        }
        if (Find(root, "CarMovement") is { } car) Car(car);
        if (Find(root, "SuicideSpots") is { } spots)
        {
            var attackers = new List<SceneObject>();
            int look = 4;
            foreach (var spot in spots.Children.ToArray())
            {
                var attacker = SuicideAttacker(spot, look++);
                attacker.SetActive(false);
                attackers.Add(attacker);
            }
            spots.AddComponent<LateArrivals>(l => { l.Objects = attackers.ToArray(); l.Kills = SuicideAfterKills; });
        }
    }

    private static void Railyard(SceneObject root)
    {
        if (Find(root, "DogEating") is { } dog)
        {
            var model = Dog(dog, "Dog");
            if (dog.FindChild("OtherDog") is { } spot)
            {
                Dog(spot, "Dog");
                spot.SetActive(false);
            }
            var eating = Sound(dog, "dog.eating", loop: true);
            var barking = Sound(dog, "dog.bark", loop: true);
            var bite = Sound(dog, "dog.bite");
            var target = dog.FindChild("Target")?.Placement;
            var camera = root.FindChild("FlyingCamera/Camera");
            dog.AddComponent<NavAgent>(a => Agent(a, speed: 7.5f, radius: 0.3f, height: 0.8f));
            dog.AddComponent<DogEating>(d =>
            {
                d.Dog_eatingSound = eating;
                d.Dog_Barking = barking;
                d.Dog_Bite = bite;
                d.timestop = DogEatingSeconds;
                d.Target = target;
                d.OtherDog = dog.FindChild("OtherDog");
                d.FlyingCAmera = camera;
            });
            _ = model;
        }
        if (Find(root, "SpawnPoints") is { } points)
        {
            var spawner = new SceneObject("ZombieInstantiate", root);
            spawner.SetActive(false);
            var player = SceneObject.Find(MineLight.PlayerName);
            spawner.AddComponent<ZombieInstantiate>(z =>
            {
                z.Point = points.Children.Select(c => c.Placement).ToArray();
                z.Zombie = [SimpleZombieTemplate(0), SimpleZombieTemplate(1), SimpleZombieTemplate(3)];
                z.Target = player;
                z.timeinstantiate = RailyardZombieSeconds;
            });
            var gate = root.GetComponent<AfterIntro>() ?? root.AddComponent<AfterIntro>();
            gate.Objects = [.. gate.Objects, spawner];
        }
    }

    /// <summary>The villain's states, his strike ending in the call that clears his zombies.</summary>
    private static readonly Lazy<ControllerDefinition> LairVillain = new(() => ModelControllers.FromClips("villain-lair", VillainModel.LairClips, "Idle"));

    /// <summary>The lair's areas of enemies, released in turn by the mission's area tracker.</summary>
    public static readonly string[] LairAreas = ["Area1", "Area2", "Area3"];

    private static void Caves(SceneObject root)
    {
        HoldAreasThroughIntro(root);
        if (Find(root, "EvilLaughing3level") is not { } spot) return;
        var crowd = spot.FindChild("AllZombie");
        var villain = CharacterModels.Villain("Villain", spot);
        ModelControllers.Use(villain, LairVillain.Value);
        // He waits at the parapet, where the fly-through passes within his reach.
        villain.Placement.Position = spot.Placement.Position + VillainAtParapet;
        if (crowd is not null)
        {
            int look = 0;
            foreach (var place in crowd.Children.ToArray())
            {
                var z = Zombie(place, look++, "Zombie");
                z.AddComponent<ZombieController>(c => c.animationName = "Zombie Idle");
            }
        }
        var laugh = Sound(spot, "villain.laugh", volume: 1f);
        var threat = Sound(spot, "villain.laugh", volume: 0.8f);
        var strike = Sound(spot, "zombie.scream", volume: 0.9f);
        villain.AddComponent<EvilLaughing3level>(e =>
        {
            e.asEvilLaughing = laugh;
            e.asIWillKillYou = threat;
            e.asAttack = strike;
            e.Target = FlyCamera(root);
            e.AllZombie = crowd;
        });
    }

    /// <summary>
    /// The lair's areas come out when play begins: through the fly-through only the villain's own
    /// zombies stand in the first chamber, and the first area's enemies neither go for the friendly
    /// soldier nor wait at the entry for the player before the HUD shows. Within the areas the
    /// tracker still lets out one area at a time.
    /// </summary>
    private static void HoldAreasThroughIntro(SceneObject root)
    {
        var areas = LairAreas.Select(name => Find(root, name)).Where(a => a is not null).Select(a => a!).ToArray();
        if (areas.Length == 0) return;
        foreach (var area in areas) area.SetActive(false);
        var gate = root.GetComponent<AfterIntro>() ?? root.AddComponent<AfterIntro>();
        gate.Objects = [.. gate.Objects, .. areas];
    }

    /// <summary>The farm's zombies past the fields that make up the mission's kills: 14 less the two guards, the four sleepers and the final zombie.</summary>
    public const int FarmSpawnerTotal = 7;
    /// <summary>The farmhand who leads the escort: on the player's side, he hits what attacks him.</summary>
    private static readonly NpcContent.Kind Farmhand = new("Farmhand", HitPoints: 150f, RunSpeed: 4f, WalkSpeed: 1.4f,
        ShootRange: 1.8f, ShootAngle: 20f, Damage: 15f, Melee: true, Faction: 1, EyeHeight: 1.6f, AttackRange: 20f);

    /// <summary>Half-size of an escort link's volume, where the player must stand.</summary>
    private static readonly Vector3 EscortVolume = new(4f, 3f, 4f);

    private static void Farm(SceneObject root)
    {
        FarmEnemies(root);
        Escort(root);
        if (Find(root, "Helpme") is not { } post) return;
        var civilian = CharacterModels.Civilian("Civilian", post);
        ModelControllers.Use(civilian, ModelControllers.Civilian);
        var calling = Sound(post, "zombie.groan.2", volume: 0.7f);
        var help = Sound(post, "civilian.help", volume: 1f);
        post.AddComponent<NavAgent>(a => Agent(a, speed: 4.5f, radius: 0.3f, height: 1.8f));
        post.AddComponent<Helpme>(h =>
        {
            h.Target = post.FindChild("Target")?.Placement;
            h.asFlycamera = calling;
            h.asPleaseHelpme = help;
            h.IsFirstPerson = true;
        });
    }

    /// <summary>
    /// The barn's two guards (their deaths free the hostage), the group asleep behind the bales that
    /// the track's trigger wakes, and the spawner past the fields for the rest of the mission's kills.
    /// Anchors that already carry an NPC are left as they are.
    /// </summary>
    private static void FarmEnemies(SceneObject root)
    {
        var hostage = root.GetComponentInChildren<Hostage>(includeInactive: true);
        int look = 6;
        if (Find(root, "HostageGuards") is { } guards)
            foreach (var spot in guards.Children.ToArray())
            {
                var ai = spot.GetComponentInChildren<AI>(includeInactive: true) ?? Guard(spot);
                ai.standWatch = true;
                if (hostage is not null && ai.GetComponent<CharacterDamage>() is { } damage) damage.Hostage = hostage.Object;
            }
        if (Find(root, "SleepingGroup") is { } group && Find(root, "EnemyMoveTrigger") is { } trigger)
        {
            var sleepers = group.Children.Select(spot => (spot.GetComponentInChildren<AI>(includeInactive: true) ?? FullZombie(spot, look++, huntPlayer: true)).Object).ToArray();
            trigger.AddComponent<EnemyMoveTrigger>(t => t.npcsToTrigger = sleepers);
        }
        if (Find(root, "SpawnPoints") is { } points)
            foreach (var point in points.Children)
            {
                if (point.GetComponent<EnemySpawner>() is not null) continue;
                var spawner = point.AddComponent<EnemySpawner>(s =>
                {
                    s.NPCTemplate = NpcContent.ZombieTemplate(look);
                    s.huntPlayer = true;
                    s.unlimitedSpawning = false;
                    s.NpcsToSpawn = FarmSpawnerTotal;
                    s.maxActiveNpcs = NpcContent.SpawnerLoad;
                    s.spawnDelay = NpcContent.SpawnDelay;
                    s.pauseSpawning = true;
                });
                var gate = root.GetComponent<AfterIntro>() ?? root.AddComponent<AfterIntro>();
                gate.Spawners = [.. gate.Spawners, spawner];
            }
    }

    /// <summary>
    /// The escort chain from the barn door back to the safe spot: a farmhand who leads the way, one
    /// link at each point; standing in a link sends him on to the next point (the last to the safe spot).
    /// </summary>
    private static void Escort(SceneObject root)
    {
        if (Find(root, "EscortChain") is not { } chain || chain.ChildCount == 0) return;
        var spots = chain.Children.ToArray();
        var farmhand = CharacterModels.Civilian("Farmhand", spots[0]);
        var ai = NpcContent.Equip(farmhand, Farmhand, spawned: false);
        ModelControllers.Use(farmhand, ModelControllers.Civilian); // a man's clips, not a zombie's
        ai.standWatch = true;
        var safe = root.FindDescendant("HostageSafeSpot");
        var links = new MoveTrigger[spots.Length];
        for (int i = spots.Length - 1; i >= 0; i--)
        {
            var spot = spots[i];
            spot.AddComponent<BoxCollider>(c => { c.Size = EscortVolume * 2f; c.Center = new Vector3(0f, EscortVolume.Y, 0f); c.IsTrigger = true; });
            var to = i + 1 < spots.Length ? spots[i + 1].Placement : safe?.Placement;
            var next = i + 1 < spots.Length ? links[i + 1] : null;
            bool first = i == 0;
            links[i] = spot.AddComponent<MoveTrigger>(m =>
            {
                m.npcToMove = ai;
                m.movePosition = to;
                m.runToGoal = true;
                m.nextMoveTrigger = next;
                m.isStartingTrigger = first;
                m.followSnds = [SoundLibrary.Get("civilian.help")!];
            });
        }
    }

    /// <summary>An armed man on watch at <paramref name="spot"/>, shot down into a canned fall like the lair's gunmen.</summary>
    private static AI Guard(SceneObject spot)
    {
        var model = CharacterModels.Soldier(friendly: false, "Guard", spot);
        return NpcContent.Equip(model, NpcContent.HostageGuard, spawned: false, ModelControllers.Soldier);
    }

    private static AI FullZombie(SceneObject spot, int look, bool huntPlayer)
    {
        var model = CharacterModels.Zombie(look, "Zombie", spot);
        var ai = NpcContent.Equip(model, NpcContent.MeleeZombie, spawned: false);
        ai.huntPlayer = huntPlayer;
        return ai;
    }

    private static void Relay(SceneObject root)
    {
        Waves(root);
        if (Find(root, "snowman") is not { } mound) return;
        var figure = CharacterModels.Snowman(hidden: true, "Snowman", mound);
        figure.SetLayerInChildren(NpcLayer);
        ModelControllers.Use(figure, ModelControllers.Snowman);
        figure.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.55f;
            c.Height = 2.2f;
            c.Center = new Vector3(0f, 1.1f, 0f);
        });
        figure.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var player = SceneObject.Find(MineLight.PlayerName);
        figure.AddComponent<snowman>(s =>
        {
            s.targetObj = player ? player!.Placement : null;
            s.exploderObj = SnowBlast;
        });
    }

    /// <summary>
    /// The relay station's three looping waves over its three spawners, growing from three zombies to
    /// six; the controller comes on when the intro ends (the fly-through switches it on, and so does
    /// the intro's end on a replay, which has no fly-through).
    /// </summary>
    private static void Waves(SceneObject root)
    {
        if (Find(root, WavesName) is not { } anchor || Find(root, "SpawnPoints") is not { } points) return;
        var spawners = new List<EnemySpawner>();
        int look = 0;
        foreach (var point in points.Children)
        {
            var template = NpcContent.ZombieTemplate(look);
            look += 2;
            spawners.Add(point.AddComponent<EnemySpawner>(s =>
            {
                s.NPCTemplate = template;
                s.pauseSpawning = true;
                s.huntPlayer = true;
            }));
        }
        anchor.AddComponent<WaveManager>(w =>
        {
            w.NpcSpawners = spawners;
            w.waves = RelayWaves.Select(row => new MultiDimensionalInt
            {
                NpcCounts = row.Counts,
                NpcLoads = row.Loads,
                NpcDelay = row.Delays,
            }).ToArray();
            w.warmupTime = RelayWarmupSeconds;
            w.waveStartFx = SoundLibrary.Get("wave.start");
            w.waveEndFx = SoundLibrary.Get("wave.end");
        });
        var gate = root.GetComponent<AfterIntro>() ?? root.AddComponent<AfterIntro>();
        gate.Objects = [.. gate.Objects, anchor];
    }

    /// <summary>The relay station's waves, one row each: per spawner (north, east, west) how many, how many at once, seconds apart.</summary>
    private static readonly (int[] Counts, int[] Loads, float[] Delays)[] RelayWaves =
    [
        ([1, 1, 1], [1, 1, 1], [4f, 4f, 4f]),
        ([2, 1, 2], [1, 1, 1], [3.5f, 3.5f, 3.5f]),
        ([2, 2, 2], [2, 2, 2], [3f, 3f, 3f]),
    ];

    /// <summary>Seconds of warm-up before each of the relay station's waves.</summary>
    public const float RelayWarmupSeconds = 15f;

    // ----- the pieces -----

    private static void Car(SceneObject car)
    {
        var riders = new List<SceneObject>();
        if (car.FindChild("Riders") is { } seats)
        {
            int look = 5;
            foreach (var seat in seats.Children.ToArray())
            {
                var holder = new SceneObject("Rider", seat);
                Zombie(holder, look++, "Zombie").Placement.LocalScale = new Vector3(0.85f);
                riders.Add(holder);
            }
        }
        var fire = car.FindChild("Fire");
        if (fire is not null) CarFire(fire);
        var crash = Sound(car, "car.crash", volume: 1f);
        var engine = Sound(car, "car.engine", loop: true);
        var monster = Sound(car, "zombie.groan.1", loop: true);
        car.AddComponent<NavAgent>(a => Agent(a, speed: 9f, radius: 0.5f, height: 1.5f, acceleration: 14f));
        car.AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2f, 1.5f, 4.3f);
            o.Center = new Vector3(0f, 0.75f, 0f);
            o.Enabled = false;
        });
        car.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.9f, 1.4f, 4.2f);
            c.Center = new Vector3(0f, 0.7f, 0f);
        });
        car.AddComponent<RigidBody>(r => r.IsKinematic = true);
        car.AddComponent<CarMovement>(m =>
        {
            m.P1 = car.FindChild("P1")?.Placement;
            m.P2 = car.FindChild("P2")?.Placement;
            m.Fire = fire;
            m.Zombie = riders.ToArray();
            m.sound_CarCrash = crash;
            m.sound_engine = engine;
            m.sound_Monster = monster;
        });
    }

    /// <summary>A suicide attacker at <paramref name="spot"/>: a zombie on the attackers' layer that runs at the player.</summary>
    private static SceneObject SuicideAttacker(SceneObject spot, int look)
    {
        var attacker = Zombie(spot, look, "Suicide");
        attacker.SetLayerInChildren(SuicideLayer);
        attacker.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        attacker.AddComponent<RigidBody>(r => r.IsKinematic = true);
        attacker.AddComponent<NavAgent>(a => Agent(a, speed: 4.2f, radius: 0.35f, height: 1.8f));
        // The charge strapped to its chest.
        var charge = new SceneObject("Charge", attacker);
        charge.Placement.LocalPosition = new Vector3(0f, 1.15f, 0.2f);
        charge.Placement.LocalScale = new Vector3(0.34f, 0.26f, 0.14f);
        charge.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.Material = new Material("Charge", Colour.FromHex("#B3261E")); });
        charge.Layer = SuicideLayer;
        WorldProps.Sound(charge, "explosion", minDistance: 4f, maxDistance: 120f);
        charge.AddComponent<ExplosiveObject>(e =>
        {
            e.blastMask = WorldProps.BlastMask;
            e.hitPoints = 1f;
            e.damageDelay = 0f;
        });
        attacker.AddComponent<ZombieController>(z => z.animationName = "Run");
        attacker.AddComponent<Suicide>(s => s.exp_obj = charge);
        return attacker;
    }

    private static readonly Dictionary<int, Template> simpleZombies = new();

    /// <summary>A simple zombie that runs at its target and bites: body on the NPC layer, an agent, its voice.</summary>
    private static Template SimpleZombieTemplate(int look)
    {
        lock (simpleZombies)
        {
            if (simpleZombies.TryGetValue(look, out var made)) return made;
            made = new Template("Simple zombie " + look, () =>
            {
                var z = CharacterModels.Zombie(look, "Enemy");
                z.SetLayerInChildren(NpcLayer);
                ModelControllers.Use(z, ModelControllers.Zombie);
                z.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.35f;
                    c.Height = 1.8f;
                    c.Center = new Vector3(0f, 0.9f, 0f);
                });
                z.AddComponent<RigidBody>(r => r.IsKinematic = true);
                z.AddComponent<NavAgent>(a => Agent(a, speed: 3.8f, radius: 0.35f, height: 1.8f));
                Sound(z, null, volume: 0.9f);
                z.AddComponent<ZombieController>(c => c.animationName = "Run");
                z.AddComponent<AI_For_Zombie>(ai =>
                {
                    ai.acHurt = SoundLibrary.Get("zombie.hurt");
                    ai.acDeath = SoundLibrary.Get("zombie.death");
                });
                return z;
            });
            simpleZombies.Add(look, made);
            return made;
        }
    }

    /// <summary>What is left of the snowman: a blast where it stood.</summary>
    private static readonly Template SnowBlast = new("Snowman blast", () =>
    {
        var o = new SceneObject("Snowman blast");
        Sound(o, "explosion", volume: 1f).PlayOnWake = true;
        o.AddComponent<BlastEffect>();
        return o;
    });

    private static void CarFire(SceneObject fire)
    {
        fire.Placement.LocalRotation = Rotations.FromEuler(-90f, 0f, 0f);
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Seed = 21;
            e.EmissionRate = 40f;
            e.StartLifetime = new FloatRange(0.35f, 0.7f);
            e.StartSpeed = new FloatRange(0.8f, 1.8f);
            e.StartSize = new FloatRange(0.3f, 0.6f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new ColourRange(Colour.FromHex("#FFB347"), Colour.FromHex("#FF6A1F"));
            e.ColourOverLifetime = new ColourGradient((0f, new Colour(1f, 1f, 1f, 0f)), (0.15f, Colour.White), (1f, new Colour(0.8f, 0.2f, 0.1f, 0f)));
            e.SizeOverLifetime = LinearCurve.FromTo(1f, 0.4f);
            e.ShapeAngle = 14f;
            e.ShapeRadius = 0.35f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.MaxParticles = 70;
        });
        fire.AddComponent<Light>(l =>
        {
            l.Colour = Colour.FromHex("#FF8A3D");
            l.Intensity = 1.3f;
            l.Range = 7f;
        });
        fire.AddComponent<LightFlicker>(f =>
        {
            f.Base = 1.2f;
            f.Depth = 0.4f;
        });
    }

    // ----- helpers -----

    private static SceneObject Zombie(SceneObject parent, int look, string name)
    {
        var z = CharacterModels.Zombie(look, name, parent);
        ModelControllers.Use(z, ModelControllers.Zombie);
        return z;
    }

    private static SceneObject Dog(SceneObject parent, string name)
    {
        var d = CharacterModels.Dog(name, parent);
        ModelControllers.Use(d, ModelControllers.Dog);
        return d;
    }

    private static void Agent(NavAgent a, float speed, float radius, float height, float acceleration = 20f)
    {
        a.Speed = speed;
        a.Acceleration = acceleration;
        a.AngularSpeed = 540f;
        a.Radius = radius;
        a.Height = height;
        a.StoppingDistance = 0.3f;
    }

    private static SoundSource Sound(SceneObject on, string? clip, float volume = 0.8f, bool loop = false) =>
        on.AddComponent<SoundSource>(s =>
        {
            if (clip is not null) s.Clip = SoundLibrary.Get(clip);
            s.Loop = loop;
            s.Volume = volume;
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 40f;
            s.PlayOnWake = false;
        });

    private static Placement? FlyCamera(SceneObject root) => root.FindChild("FlyingCamera/Camera")?.Placement;

    private static SceneObject? Find(SceneObject root, string name)
    {
        var found = root.FindDescendant(name);
        if (found is null) Log.Warn($"Mission content '{root.Name}' has no '{name}'; its set piece is left out.");
        return found;
    }
}

/// <summary>A blast where its object is put: the player's explosion effect bursts there; the object goes a few seconds later.</summary>
public sealed class BlastEffect : Component
{
    public const float LingerSeconds = 4f;

    protected override void OnStart()
    {
        var player = SceneObject.Find(MineLight.PlayerName);
        var vitals = player ? player!.GetComponent<zenkplayer>() : null;
        var effects = vitals ? vitals!.WeaponEffectsComponent : null;
        if (effects) effects!.ExplosionEffect(Placement.Position + Vector3.UnitY);
        SceneObject.Destroy(Object, LingerSeconds);
    }
}
