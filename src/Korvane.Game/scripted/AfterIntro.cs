using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Holds back a mission's enemies until the intro is over: the objects listed come on and the
/// spawners listed (held from the start) are let go once the HUD shows: the fly-through has
/// ended, been skipped or, on a replay, never played. In a scene without a HUD that is at once.
/// </summary>
public class AfterIntro : Component
{
    public const string HudName = "HUD";

    public SceneObject[] Objects = [];
    public EnemySpawner[] Spawners = [];

    private SceneObject? hud;

    protected override void OnWake()
    {
        foreach (var spawner in Spawners)
            if (spawner) spawner.pauseSpawning = true;
    }

    protected override void OnStart()
    {
        var manager = SceneObject.Find(ObjectiveTasks.ManagerName);
        hud = manager ? manager!.GetComponent<LevelZombieInfo>()?.menu : null;
        hud ??= SceneSearch.FindIncludingInactive(HudName);
    }

    protected override void OnFrame()
    {
        if (hud && !hud!.ActiveInHierarchy) return;
        foreach (var o in Objects)
            if (o) o.SetActive(true);
        foreach (var spawner in Spawners)
            if (spawner) spawner.pauseSpawning = false;
        Enabled = false;
    }
}
