using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Brings NPCs into the mission from a template: one every <see cref="spawnDelay"/> seconds while
/// fewer than <see cref="maxActiveNpcs"/> of its own are alive, up to its total, and never past the
/// mission's enemy total shared by all spawners. Only NPCs alive and running count as active.
/// Nothing comes while the mission's intro plays: the player cannot fight back before the HUD shows.
/// </summary>
public class EnemySpawner : Component
{
    /// <summary>The wave controller told about this spawner's deaths, when the spawner serves waves.</summary>
    public WaveManager? WaveManager;
    public Template? NPCTemplate;
    public float spawnDelay = 30f;
    public float spawnTime = -1024f;
    public SceneObject? NPCInstance;
    public readonly List<AI> Npcs = new();
    public float timeLeft;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public AI? AIcomponent;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool pauseSpawning;

    private SceneObject? hud;

    protected override void OnStart()
    {
        spawnTime = -1024f;
        var camera = Korvane.Platform.Rendering.Camera.Main;
        var player = camera ? camera!.GetComponent<CameraControl>()?.playerObj : null;
        hud = player ? player!.GetComponent<zenkplayer>()?.hud : null;
    }

    /// <summary>Play has begun: the mission's HUD shows (a scene without one plays at once).</summary>
    public bool PlayBegun => hud is null || !hud || hud.ActiveInHierarchy;

    protected override void OnFrame()
    {
        if (pauseSpawning || !PlayBegun) return;
        if (ActiveCount() >= maxActiveNpcs) return;
        if (!unlimitedSpawning && spawnedNpcAmt >= NpcsToSpawn) return;
        if (Clock.Time > spawnTime + spawnDelay) Spawn(NPCTemplate);
    }

    /// <summary>
    /// NPCs of this spawner still in play. One destroyed or switched off without dying (a removed
    /// corpse, a deactivated area) is dropped from the list, so it no longer holds a place.
    /// </summary>
    public int ActiveCount()
    {
        for (int i = Npcs.Count - 1; i >= 0; i--)
        {
            var npc = Npcs[i];
            if (!npc || !npc.Object.ActiveInHierarchy || npc.CharacterDamageComponent is { hitPoints: <= 0f }) Npcs.RemoveAt(i);
        }
        return Npcs.Count;
    }

    public void Spawn(Template? template)
    {
        if (template is null || PlayerPref.Total_Enemy_Instantitale >= PlayerPref.TotalEnemy - 1) return;
        var instance = template.Instantiate(Placement.Position, Placement.Rotation);
        PlayerPref.Total_Enemy_Instantitale += 1;
        NPCInstance = instance;
        var npc = instance.GetComponent<AI>();
        if (npc is null)
        {
            Log.Warn($"Spawner '{Name}': template '{template.Name}' has no AI; the object stays as it is.");
            return;
        }
        Npcs.Add(npc);
        npc.NPCSpawnerComponent = this;
        if (huntPlayer) npc.huntPlayer = true;
        npc.spawned = true;
        npc.waypointGroup = waypointGroup;
        npc.firstWaypoint = firstWaypoint;
        npc.walkOnPatrol = false;
        npc.standWatch = false;
        npc.SpawnNPC();
        spawnTime = Clock.Time;
        if (npc.playerTransform is not null) npc.GoToPosition(npc.playerTransform.Position, true);
        spawnedNpcAmt += 1;
    }

    public void UnregisterSpawnedNPC(AI NpcAI)
    {
        if (Npcs.Remove(NpcAI) && WaveManager && WaveManager!.Enabled) WaveManager.NpcKilled();
    }
}
