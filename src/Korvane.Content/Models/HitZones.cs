using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Physics;
using static Korvane.Content.Models.Humanoid;

namespace Korvane.Content.Models;

/// <summary>
/// The hit zones and ragdoll of a human-shaped character: one collider, rigid body and
/// <see cref="LocationDamage"/> per main bone, on the NPC layer, and a limited joint from each bone
/// to its parent. While the character lives the bones are kinematic and follow the animation and
/// the joints are off (they cost the solver nothing); at a ragdoll death the character's damage
/// component hands the bones to the physics and switches the joints on.
/// </summary>
public static class HitZones
{
    public const int NpcLayer = 13;
    public const string HeadShot = "HeadShot";
    public const string BodyHit = "BodyHit";

    /// <summary>A head hit from the player does this many times the damage.</summary>
    public const float HeadMultiplier = 3f;

    public enum Shape { Box, Sphere, Capsule }

    /// <summary>One zone: its bone, shape (centre and size in the bone's space), mass, parent zone and joint range.</summary>
    public sealed record Zone(string Bone, Shape Shape, Vector3 Centre, Vector3 Size, float Mass, string? Parent,
        float Swing, float TwistLow, float TwistHigh, string Area = BodyHit, float Multiplier = 1f);

    /// <summary>The humanoid skeleton's zones: pelvis, torso, head, both arms in two parts, both legs in two parts.</summary>
    public static readonly Zone[] Humanoid =
    {
        new(Hips, Shape.Box, new Vector3(0, -0.01f, 0), new Vector3(0.34f, 0.22f, 0.22f), 12f, null, 0, 0, 0),
        // The torso reaches up over the neck to the head's zone, so no ray slips between them.
        new(Chest, Shape.Box, new Vector3(0, 0.07f, 0), new Vector3(0.4f, 0.6f, 0.24f), 15f, Hips, 25f, -15f, 15f),
        new(Head, Shape.Sphere, new Vector3(0, 0.12f, 0.01f), new Vector3(0.26f), 5f, Chest, 35f, -30f, 30f, HeadShot, HeadMultiplier),
        Limb(UpperArmL, UpperArmLength, 0.065f, 2.5f, Chest, 80f),
        Limb(LowerArmL, LowerArmLength + 0.08f, 0.055f, 2f, UpperArmL, 70f),
        Limb(UpperArmR, UpperArmLength, 0.065f, 2.5f, Chest, 80f),
        Limb(LowerArmR, LowerArmLength + 0.08f, 0.055f, 2f, UpperArmR, 70f),
        Limb(UpperLegL, UpperLegLength, 0.085f, 7f, Hips, 60f),
        Limb(LowerLegL, LowerLegLength, 0.07f, 4f, UpperLegL, 70f),
        Limb(UpperLegR, UpperLegLength, 0.085f, 7f, Hips, 60f),
        Limb(LowerLegR, LowerLegLength, 0.07f, 4f, UpperLegR, 70f),
    };

    private static Zone Limb(string bone, float length, float radius, float mass, string parent, float swing) =>
        new(bone, Shape.Capsule, new Vector3(0, -length / 2f, 0), new Vector3(radius, length, radius), mass, parent, swing, -20f, 20f);

    /// <summary>
    /// Puts the zones on the bones of <paramref name="model"/> (bones found by name below it) for the
    /// behaviour <paramref name="ai"/>. Returns the zone objects in table order.
    /// </summary>
    public static List<SceneObject> Add(SceneObject model, AI ai, IReadOnlyList<Zone>? zones = null)
    {
        zones ??= Humanoid;
        var made = new List<SceneObject>(zones.Count);
        var bodies = new Dictionary<string, RigidBody>(StringComparer.Ordinal);
        foreach (var zone in zones)
        {
            var bone = model.FindDescendant(zone.Bone);
            if (bone is null) continue;
            bone.Layer = NpcLayer;
            bone.Tag = "Flesh";
            switch (zone.Shape)
            {
                case Shape.Box:
                    bone.AddComponent<BoxCollider>(c => { c.Center = zone.Centre; c.Size = zone.Size; });
                    break;
                case Shape.Sphere:
                    bone.AddComponent<SphereCollider>(c => { c.Center = zone.Centre; c.Radius = zone.Size.X / 2f; });
                    break;
                default:
                    bone.AddComponent<CapsuleCollider>(c =>
                    {
                        c.Center = zone.Centre;
                        c.Radius = zone.Size.X;
                        c.Height = zone.Size.Y + 2f * zone.Size.X;
                        c.Direction = CapsuleAxis.Y;
                    });
                    break;
            }
            var body = bone.AddComponent<RigidBody>(b =>
            {
                b.Mass = zone.Mass;
                b.IsKinematic = true;
                // A ragdoll's limbs lose their spin quickly and the body goes to sleep once it barely
                // moves: without this a head rolls to and fro on its neck and bodies in a pile keep
                // nudging each other for many seconds after they are down.
                b.Drag = 0.2f;
                b.AngularDrag = 5f;
                b.SleepThreshold = 0.6f;
                b.SleepAngularThreshold = 2.5f;
                b.SleepDelay = 0.4f;
            });
            bodies[zone.Bone] = body;
            bone.AddComponent<LocationDamage>(l =>
            {
                l.AIComponent = ai;
                l.ShotArea = zone.Area;
                l.damageMultiplier = zone.Multiplier;
                (l.hitReaction, l.staggerTime) = HitReactions.ForBone(zone.Bone);
            });
            made.Add(bone);
        }
        foreach (var zone in zones)
        {
            if (zone.Parent is null || !bodies.TryGetValue(zone.Parent, out var parentBody)) continue;
            var bone = model.FindDescendant(zone.Bone);
            if (bone is null) continue;
            bone.AddComponent<CharacterJoint>(j =>
            {
                j.ConnectedBody = parentBody;
                j.Anchor = Vector3.Zero;
                j.Axis = Vector3.UnitY;
                j.SwingLimit = zone.Swing;
                j.LowTwistLimit = zone.TwistLow;
                j.HighTwistLimit = zone.TwistHigh;
                j.Enabled = false;
            });
        }
        return made;
    }
}
