using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A prop that breaks (a crate, a plank fence): shots and blasts wear its hit points down; at 0 it
/// bursts into its particles with its sound, vanishes and stops blocking at once, and is removed
/// once the last particle has died.
/// </summary>
public class BreakableObject : Component
{
    public const float BreakPollPeriod = 0.1f;

    public float hitPoints = 150f;
    public ParticleEmitter? breakParticles;
    public bool broken;
    public Placement? myTransform;

    private MeshRenderer[]? renderers;

    protected override void OnStart()
    {
        myTransform = Placement;
        breakParticles ??= GetComponentInChildren<ParticleEmitter>(true);
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || broken) return;
        if (breakParticles) breakParticles!.Emit((int)MathF.Round(breakParticles.EmissionRate));
        var source = GetComponent<SoundSource>();
        if (source)
        {
            source!.Pitch = WorldLinks.ScaledPitch(0.95f);
            source.Play();
        }
        WorldParts.ShowModel(Object, ref renderers, false);
        // Whatever box it stood in no longer blocks: shots, walkers and agents go through.
        foreach (var box in Object.GetComponents<BoxCollider>()) box.Enabled = false;
        foreach (var obstacle in GetComponentsInChildren<NavObstacle>()) obstacle.Enabled = false;
        broken = true;
        CallRepeating(nameof(BreakStep), 0f, BreakPollPeriod);
    }

    /// <summary>Every <see cref="BreakPollPeriod"/> after breaking: gone once its particles have died out.</summary>
    public void BreakStep()
    {
        if (!broken) return;
        AttachedObjects.Release(Object);
        if (breakParticles && breakParticles!.ParticleCount > 0) return;
        CancelCall(nameof(BreakStep));
        SceneObject.Destroy(Object);
    }
}
