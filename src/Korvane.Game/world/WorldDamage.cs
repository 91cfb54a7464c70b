using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The damage a blast hands to what it reaches, by kind of receiver. World objects on the world
/// layer take it through the first receiver they carry, in the order the sender asks.
/// </summary>
public static class WorldDamage
{
    public enum Receiver { Breakable, Fruit, Explosive, Mine }

    /// <summary>The order an exploding object tries the world receivers in.</summary>
    public static readonly Receiver[] ExplosionOrder = [Receiver.Breakable, Receiver.Fruit, Receiver.Explosive, Receiver.Mine];

    /// <summary>The order a mine tries them in.</summary>
    public static readonly Receiver[] MineOrder = [Receiver.Breakable, Receiver.Explosive, Receiver.Mine, Receiver.Fruit];

    /// <summary>Gives <paramref name="damage"/> to the first receiver in <paramref name="order"/> that the object carries.</summary>
    public static bool ToWorldObject(SceneObject target, float damage, Receiver[] order)
    {
        foreach (var kind in order)
        {
            switch (kind)
            {
                case Receiver.Breakable when target.GetComponent<BreakableObject>() is { } breakable:
                    breakable.ApplyDamage(damage);
                    return true;
                case Receiver.Fruit when target.GetComponent<AppleFall>() is { } fruit:
                    fruit.ApplyDamage(damage);
                    return true;
                case Receiver.Explosive when target.GetComponent<ExplosiveObject>() is { } explosive:
                    explosive.ApplyDamage(damage);
                    return true;
                case Receiver.Mine when target.GetComponent<MineExplosion>() is { } mine:
                    mine.ApplyDamage(damage);
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A blast's damage to a character's body part: through its <see cref="CharacterDamage"/> and its
    /// <see cref="LocationDamage"/> alike, when it carries both. A barrel's blast
    /// (<paramref name="ragdoll"/>) throws the character as a ragdoll rather than playing a death.
    /// </summary>
    public static void BlastCharacter(SceneObject part, float damage, Vector3 centre, Placement? attacker, bool ragdoll, bool simpleZombies = false)
    {
        if (simpleZombies) part.GetComponent<Sample>()?.applyDamage(damage);
        if (part.GetComponent<CharacterDamage>() is { } character)
        {
            if (ragdoll) character.SetRagdollAnimation();
            character.ApplyDamage(damage, Vector3.Zero, centre, attacker, false, true, null, 0f);
        }
        part.GetComponent<LocationDamage>()?.ApplyDamage(damage, Vector3.Zero, centre, attacker, false, true);
        // A simple zombie takes it through its own receiver.
        part.GetComponentInParent<AI_For_Zombie>()?.ApplyDemange(damage);
    }
}
