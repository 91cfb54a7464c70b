using Korvane.Platform;
using Korvane.Platform.Effects;

namespace Korvane.Game;

/// <summary>
/// Something that sticks to a level object for a while but belongs elsewhere (a pooled bullet mark,
/// an arrow stuck in a crate): it lets go when its host is about to be destroyed, so it is not
/// destroyed with it.
/// </summary>
public interface IAttachedToHost
{
    void ReleaseFromHost();
}

/// <summary>
/// Releasing what is attached, done by every world object before it is destroyed: the marks
/// stuck on it go back to their pool and anything else attached lets go of it.
/// </summary>
public static class AttachedObjects
{
    private static readonly List<IAttachedToHost> found = new();

    public static void Release(SceneObject? host)
    {
        if (host is null || !host) return;
        MarkSystem.For(host.Engine).ReleaseUnder(host);
        found.Clear();
        host.GetComponentsInChildren(found, includeInactive: true);
        // Copied out first: a released object re-parents itself away from the host as it goes.
        var released = found.ToArray();
        found.Clear();
        foreach (var attached in released) attached.ReleaseFromHost();
    }
}
