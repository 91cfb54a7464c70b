using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// Showing and hiding a world object's model and switching its solid colliders, for objects that
/// burst or break and (pooled ones) come back. The parts are looked up once, on first use.
/// </summary>
internal static class WorldParts
{
    public static void ShowModel(SceneObject o, ref MeshRenderer[]? renderers, bool shown)
    {
        renderers ??= o.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) if (r) r.Enabled = shown;
    }

    public static void SetSolidColliders(SceneObject o, ref Collider[]? colliders, bool on)
    {
        colliders ??= o.GetComponentsInChildren<Collider>(true);
        foreach (var c in colliders) if (c && !c.IsTrigger) c.Enabled = on;
    }
}
