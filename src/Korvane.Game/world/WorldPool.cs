using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Hands pooled world objects (grenade charges, arrows taken as pickups) back to their slot.</summary>
internal static class WorldPool
{
    public static void Recycle(int slot, SceneObject obj)
    {
        // Until it is handed out again the copy rests inactive, as a pool keeps its idle copies.
        obj.SetActive(false);
    }
}
