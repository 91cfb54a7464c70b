using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The player's weapon effects; here, the explosion effect.</summary>
public class WeaponEffects : Component
{
    /// <summary>The explosion effect: children with particle emitters.</summary>
    public SceneObject? explosion;
    public SceneObject? explosionObj;

    public void ExplosionEffect(Vector3 position) { }
}
