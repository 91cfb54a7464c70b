using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Holds back a mission's enemies until the intro is over: the objects listed come on once the
/// HUD shows (the fly-through has ended, been skipped or, on a replay, never played). In a scene
/// without a HUD they come on at once.
/// </summary>
public class AfterIntro : Component
{
    public const string HudName = "HUD";

    public SceneObject[] Objects = [];

    private SceneObject? hud;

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
        Enabled = false;
    }
}
