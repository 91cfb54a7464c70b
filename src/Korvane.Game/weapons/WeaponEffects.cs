using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;

namespace Korvane.Game;

/// <summary>The player's weapon effects; here, the explosion effect.</summary>
public class WeaponEffects : Component
{
    /// <summary>The explosion effect: children with particle emitters. It stays active in the scene.</summary>
    public SceneObject? explosion;
    public SceneObject? explosionObj;

    /// <summary>Bursts the explosion at <paramref name="position"/>: each child emitter emits its rate's worth at once.</summary>
    public void ExplosionEffect(Vector3 position)
    {
        PlayerPref.isGarnadeThrough = false;
        explosionObj = explosion;
        if (!explosionObj) return;
        explosionObj!.Placement.Position = position;
        foreach (var child in explosionObj.Children)
        {
            var emitter = child.GetComponent<ParticleEmitter>();
            if (emitter) emitter!.Emit((int)MathF.Round(emitter.EmissionRate));
        }
    }
}
