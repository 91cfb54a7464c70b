using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Hands pooled world objects (grenade charges, arrows taken as pickups) back to their slot.</summary>
internal static class WorldPool
{
    public static void Recycle(int slot, SceneObject obj)
    {
        var pool = ZenkObjectPool.instance;
        if (pool) pool!.RecyclePooledObj(slot, obj);
        // A copy of no pool (or of another slot) still rests inactive until it is handed out again.
        obj.SetActive(false);
    }
}
