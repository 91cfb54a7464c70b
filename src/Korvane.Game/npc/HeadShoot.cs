using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The simple chaser's head zone: a hit there counts as a head shot and hurts the chaser it belongs to.</summary>
public class HeadShoot : Component
{
    public void HeadShotf(float demange)
    {
        var manager = SceneObject.Find("GP_Manager");
        if (manager && manager!.GetComponent<GP_manager>() is { } gp) gp.SaveTotalHeadShoot("HeadShot");
        Object.Root.GetComponent<AI_For_Zombie>()?.ApplyDemange(demange);
    }
}
