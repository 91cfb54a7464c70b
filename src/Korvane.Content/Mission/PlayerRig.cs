using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Mission;

/// <summary>
/// The player's objects in a mission: "FPS Player" (the capsule body), "FPS Camera" (the look
/// object) with its child "Main Camera", the "Weapon Camera" that draws the gun in hand over the
/// world, the weapon object and the explosion effect.
/// </summary>
public static class PlayerRig
{
    public const int PlayerLayer = 11;
    public const int WeaponLayer = 8;
    public const int ScopeLayer = 22;
    public const float CapsuleHeight = 1.8f;

    public static SceneObject Build()
    {
        var player = new SceneObject("FPS Player") { Tag = "Player", Layer = PlayerLayer };
        player.Placement.Position = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = CapsuleHeight;
            c.Material = new PhysicsMaterial("Player") { DynamicFriction = 0f, StaticFriction = 0f };
        });
        player.AddComponent<RigidBody>(b =>
        {
            b.Mass = 70f;
            b.FreezeRotation = true;
        });
        // The input mapping first: every later component reads this frame's input from it.
        player.AddComponent<InputControl>();
        var health = player.AddComponent<zenkplayer>();
        player.AddComponent<zenkRigidBodyWalker>();

        var look = new SceneObject("FPS Camera");
        var mouseLook = look.AddComponent<SmoothMouseLook>();

        var eye = new SceneObject(Camera.MainCameraName, look) { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.NearClip = 0.05f;
            c.FarClip = 500f;
            c.CullingMask = ~(LayerMask.Bit(WeaponLayer) | LayerMask.Bit(ScopeLayer) | LayerMask.Bit(PlayerLayer));
        });
        eye.AddComponent<SoundListener>();
        eye.AddComponent<ScreenColourEffect>(e =>
        {
            // The lost screen is seen through this: drained, darker, blood-tinted.
            e.Saturation = 0.15f;
            e.Contrast = 1.2f;
            e.Brightness = 0.8f;
            e.Tint = new Colour(1f, 0.7f, 0.66f);
            e.Enabled = false;
        });

        var weaponView = new SceneObject("Weapon Camera", eye);
        weaponView.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 90f;
            c.NearClip = 0.02f;
            c.FarClip = 5f;
            c.Depth = 1f;
            c.Clear = CameraClear.DepthOnly;
            c.CullingMask = LayerMask.Bit(WeaponLayer);
        });

        var weapons = new SceneObject("Weapons", eye) { Layer = WeaponLayer };
        var effects = weapons.AddComponent<WeaponEffects>();
        var gun = WeaponModels.Build(WeaponKind.Rifle, "Rifle", weapons);
        gun.Placement.LocalPosition = new Vector3(0.17f, -0.19f, 0.42f);
        gun.Placement.LocalScale = new Vector3(0.62f);
        gun.SetLayerInChildren(WeaponLayer);
        PlayerPref.CurrentGun = gun;

        effects.explosion = BuildExplosion();
        health.WeaponEffectsComponent = effects;
        health.MouseLookComponent = mouseLook;
        eye.AddComponent<CameraControl>(c =>
        {
            c.playerObj = player;
            c.weaponObj = weapons;
        });
        return player;
    }

    /// <summary>The explosion: a fire flash, a smoke cloud and flying debris, each bursting on demand.</summary>
    private static SceneObject BuildExplosion()
    {
        var root = new SceneObject("Explosion");
        Burst(root, "Fire", 60f, e =>
        {
            e.StartLifetime = new FloatRange(0.25f, 0.6f);
            e.StartSpeed = new FloatRange(3f, 9f);
            e.StartSize = new FloatRange(0.6f, 1.4f);
            e.StartColour = new ColourRange(new Colour(1f, 0.85f, 0.4f, 0.9f), new Colour(1f, 0.4f, 0.1f, 0.8f));
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 0.3f, 0.1f, 0f));
            e.Blend = EffectBlend.Additive;
        });
        Burst(root, "Smoke", 30f, e =>
        {
            e.StartLifetime = new FloatRange(1.5f, 3f);
            e.StartSpeed = new FloatRange(1f, 3.5f);
            e.StartSize = new FloatRange(1.2f, 2.4f);
            e.StartRotation = new FloatRange(0f, 360f);
            e.StartColour = new Colour(0.22f, 0.2f, 0.19f, 0.55f);
            e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
            e.GravityModifier = -0.08f;
            e.Drag = 1.2f;
        });
        Burst(root, "Debris", 40f, e =>
        {
            e.StartLifetime = new FloatRange(0.8f, 1.6f);
            e.StartSpeed = new FloatRange(6f, 14f);
            e.StartSize = new FloatRange(0.05f, 0.14f);
            e.StartColour = new Colour(0.18f, 0.15f, 0.12f, 1f);
            e.GravityModifier = 1f;
        });
        return root;
    }

    private static void Burst(SceneObject parent, string name, float count, Action<ParticleEmitter> configure)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.PlayOnWake = false;
            e.Looping = false;
            e.EmissionRate = count;
            e.ShapeAngle = 80f;
            e.ShapeRadius = 0.4f;
            e.SimulationSpace = SimulationSpace.World;
            e.MaxParticles = (int)count * 2;
            configure(e);
        });
    }
}
