using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>
/// The blast of a scripted character blowing up where it stands (a shot suicide attacker): full
/// damage at its centre falling off to nothing at <see cref="Radius"/>, dealt to the characters on
/// the NPC layer with nothing solid in between. The player takes nothing from it.
/// </summary>
internal static class ScriptedBlast
{
    public const float Damage = 200f, Radius = 7f;
    public const int NpcLayer = 13;

    private static readonly Collider[] found = new Collider[64];

    public static void Burst(Vector3 at, SceneObject? self)
    {
        int count = Physics.OverlapSphere(at, Radius, found, LayerMask.Bit(NpcLayer), QueryTriggers.Ignore);
        var struck = new HashSet<AI_For_Zombie>();
        for (int i = 0; i < count; i++)
        {
            var collider = found[i];
            found[i] = null!;
            if (collider is null || !collider || (self && (collider.Object == self || collider.Object.IsDescendantOf(self!)))) continue;
            var zombie = collider.GetComponentInParent<AI_For_Zombie>();
            if (!zombie || !struck.Add(zombie!)) continue;
            var target = collider.Bounds.Center;
            float amount = Damage * Math.Clamp(1f - Vector3.Distance(at, target) / Radius, 0f, 1f);
            if (amount < 1f || Blocked(at, target, collider)) continue;
            zombie!.ApplyDemange(amount);
        }
    }

    // Something solid stands between the blast and the character.
    private static bool Blocked(Vector3 from, Vector3 to, Collider target) =>
        Physics.Linecast(from, to, out var hit, LayerMask.Bit(0), QueryTriggers.Ignore) && hit.Collider != target;
}
