using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// Something hanging that drops when struck or bumped (fruit on a tree, an icicle under an eave):
/// its body starts without gravity, and the first hit or touch turns gravity on, with its sound.
/// It never hangs again.
/// </summary>
public class AppleFall : Component, IContactHandler
{
    public Placement? myTransform;

    protected override void OnStart() => myTransform = Placement;

    public void ApplyDamage(float damage) => Drop();

    public void ContactBegan(Contact contact) => Drop();

    private void Drop()
    {
        var body = GetComponent<RigidBody>();
        if (body is null || !body || body.UseGravity) return;
        var source = GetComponent<SoundSource>();
        if (source)
        {
            source!.Pitch = WorldLinks.ScaledPitch(0.75f);
            source.Play();
        }
        body.UseGravity = true;
        body.WakeUp();
    }
}
