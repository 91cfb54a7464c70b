using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Lookups the intro needs beyond <see cref="SceneObject.Find"/>, which sees active objects only:
/// the pieces it switches on ("FlyingCameraBackground", the touch controls, the HUD) sit inactive
/// in the scene until then.
/// </summary>
public static class SceneSearch
{
    /// <summary>The first live object of this name, active or not; none when the scene has no such object.</summary>
    public static SceneObject? FindIncludingInactive(string name)
    {
        var engine = Engine.Current;
        if (engine is null || string.IsNullOrEmpty(name)) return null;
        var active = SceneObject.Find(name);
        if (active) return active;
        (string Name, SceneObject? Found) state = (name, null);
        engine.Objects.ForEach(ref state, static (ref (string Name, SceneObject? Found) s, SceneObject o) =>
        {
            if (s.Found is null && o.Name == s.Name) s.Found = o;
        });
        return state.Found;
    }

    /// <summary>The component on the active object of this name, or none.</summary>
    public static T? ComponentOn<T>(string objectName) where T : class
    {
        var o = SceneObject.Find(objectName);
        return o ? o!.GetComponent<T>() : null;
    }
}
