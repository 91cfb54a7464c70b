using System.Numerics;
using Korvane.Platform.Animation;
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
    public const int LeanLayer = 20;
    /// <summary>The lean capsule's centre above the body's centre: chest height.</summary>
    public const float LeanHeight = 0.25f;
    public const int WeaponLayer = 8;
    public const int ScopeLayer = 22;
    /// <summary>The player's visible body: drawn by his own view, left out by the intro's flying camera.</summary>
    public const int VisibleBodyLayer = 21;
    /// <summary>Body and NPC layers the view's and the body's tests see; the player's own layers are left out.</summary>
    public static readonly int WorldMask = ~LayerMask.Of(WeaponLayer, PlayerLayer, 12, 14, 20, ScopeLayer);
    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.35f;
    /// <summary>The view's field of view outside aiming.</summary>
    public const float FieldOfView = 75f;

    public static SceneObject Build()
    {
        var player = new SceneObject("FPS Player") { Tag = "Player", Layer = PlayerLayer };
        player.Placement.Position = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Material = new PhysicsMaterial("Player") { DynamicFriction = 0f, StaticFriction = 0f };
        });
        player.AddComponent<RigidBody>(b =>
        {
            b.Mass = 70f;
            b.FreezeRotation = true;
        });
        // Channels: the vitals' voice and effects, the hit marker, the walker's jump, landing and breath.
        var voice = Channel(player);
        var marker = Channel(player);
        var moves = Channel(player);

        // The components run in this order each frame (their run order pins it): the input mapping
        // first, then the vitals, movement, the look, the view bob, the camera and the body.
        player.AddComponent<InputControl>();
        var health = player.AddComponent<zenkplayer>(p =>
        {
            p.painLittle = SoundLibrary.Get("player.pain_little");
            p.painBig = SoundLibrary.Get("player.pain_big");
            p.painDrown = SoundLibrary.Get("player.pain_drown");
            p.die = SoundLibrary.Get("player.death");
            p.dieDrown = SoundLibrary.Get("player.death_drown");
            p.gasp = SoundLibrary.Get("player.gasp");
            p.catchBreath = SoundLibrary.Get("player.catch_breath");
            p.jumpfx = SoundLibrary.Get("player.jump");
            p.enterBulletTimeFx = SoundLibrary.Get("bullet_time.enter");
            p.exitBulletTimeFx = SoundLibrary.Get("bullet_time.exit");
            p.hitMarker = SoundLibrary.Get("hit.marker");
            p.rayMask = WorldMask;
        });
        var body = CharacterModels.PlayerBody("PlayerBody");
        var head = new SceneObject("Head Mesh", body.FindChild("Hips/Spine/Chest/Neck/Head") ?? body);
        head.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.Material = new Material("Player Head", Colour.FromHex("#C99A74"));
        });
        head.Placement.LocalPosition = new Vector3(0f, 0.1f, 0f);
        head.Placement.LocalScale = new Vector3(0.22f, 0.26f, 0.24f);
        var helmet = new SceneObject("Helmet", head);
        helmet.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.Material = new Material("Player Helmet", Colour.FromHex("#3F4630"));
        });
        helmet.Placement.LocalPosition = new Vector3(0f, 0.22f, -0.02f);
        helmet.Placement.LocalScale = new Vector3(1.12f, 0.7f, 1.12f);
        body.SetLayerInChildren(VisibleBodyLayer);
        // The upper body leaning out round a corner: NPC shots can hit it there (layer 20), and its
        // damage goes to the player. A trigger, so it never pushes the body into the wall it peeks past.
        var lean = new SceneObject("Lean", player) { Layer = LeanLayer };
        lean.Placement.LocalPosition = new Vector3(0f, LeanHeight, 0f);
        lean.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = CapsuleRadius * 0.9f;
            c.Height = 1.5f;
            c.Enabled = false;
        });
        lean.AddComponent<LeanColliderDamage>();
        player.AddComponent<zenkRigidBodyWalker>(w =>
        {
            w.clipMask = WorldMask;
            w.sfx = moves;
            w.VisibleBody = body;
            w.leanObj = lean;
        });
        player.AddComponent<Footsteps>(f =>
        {
            f.dirtSteps = SoundLibrary.Footsteps("Dirt");
            f.stoneSteps = SoundLibrary.Footsteps("Stone");
            f.grassSteps = SoundLibrary.Footsteps("Grass");
            f.gravelSteps = SoundLibrary.Footsteps("Gravel");
            f.sandSteps = SoundLibrary.Footsteps("Sand");
            f.woodSteps = SoundLibrary.Footsteps("Wood");
            f.metalSteps = SoundLibrary.Footsteps("Metal");
            f.waterSounds = SoundLibrary.Footsteps("Water");
            f.defaultSteps = SoundLibrary.Footsteps("Dirt");
            f.climbSounds = SoundLibrary.Group("step.climb");
            f.proneSteps = SoundLibrary.Group("step.prone");
            f.foliageRustles = SoundLibrary.Group("step.foliage");
            f.dirtLand = SoundLibrary.Landing("Dirt");
            f.metalLand = SoundLibrary.Landing("Metal");
            f.woodLand = SoundLibrary.Landing("Wood");
            f.waterLand = SoundLibrary.Landing("Water");
            f.stoneLand = SoundLibrary.Landing("Stone");
            f.metalStepVol = 0.9f;
            f.proneStepVol = 0.8f;
        });
        player.AddComponent<DragRigidbody>(d =>
        {
            d.layersToDrag = LayerMask.Bit(LevelLayers.World) | LayerMask.Bit(LevelLayers.Breakable);
            d.dropOnPlayerCollision = true;
        });
        player.AddComponent<VerticalBob>();
        player.AddComponent<HorizontalBob>();
        player.AddComponent<Ironsights>(i =>
        {
            i.defaultFov = FieldOfView;
            i.sightsUpSnd = SoundLibrary.Get("aim.in");
            i.sightsDownSnd = SoundLibrary.Get("aim.out");
            // Our weapon models are framed for a weapon view 15 degrees wider than the world's.
            i.weaponCamFovDiff = -15f;
        });
        player.AddComponent<HelpText>();
        // Our body model stands on its root at the feet and is 1.8 m tall: it sits a capsule's half
        // height below the body's centre, a little behind the eyes.
        body.AddComponent<PlayerVisibleBody>(v =>
        {
            v.playerObj = player;
            v.accMesh = head;
            v.modelUpFP = v.modelUp = CapsuleHeight * 0.5f;
            v.modelUpCrouchFP = v.modelUpCrouch = 0.625f;
            v.modelUpAmt = CapsuleHeight * 0.5f;
            v.modelStandScale = 1f;
            v.modelCrouchScale = 1f;
            v.modelScaleAmt = 1f;
            v.tpMeshScale = 1f;
            v.modelForward = -0.32f;
            v.modelForwardCrouch = -0.6f;
            v.modelPitch = 0f;
            v.modelPitchRun = -8f;
            v.idleAngle = -20f;
            v.idleRight = -0.05f;
            v.crouchRight = -0.05f;
            v.proneUp = 0.2f;
        });

        var look = new SceneObject("FPS Camera");
        var mouseLook = look.AddComponent<SmoothMouseLook>();

        var eye = new SceneObject(Camera.MainCameraName, look) { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FieldOfView;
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
        var effects = Weapons.WeaponRack.Build(weapons);

        effects.explosion = BuildExplosion();
        WorldProps.WaterEffects(effects);
        health.WeaponEffectsComponent = effects;
        health.MouseLookComponent = mouseLook;
        eye.AddComponent<CameraControl>(c =>
        {
            c.playerObj = player;
            c.weaponObj = weapons;
            c.clipMask = WorldMask;
            c.weaponCamera = weaponView.GetComponent<Camera>();
        });
        // The camera's kicks ("CameraJump", "CameraLand", ...) drive the controller's kick angles.
        eye.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var clip in CameraRig.CameraClipsFor(typeof(CameraControl))) p.AddClip(clip);
        });
        return player;
    }

    private static SoundSource Channel(SceneObject on) => on.AddComponent<SoundSource>(s =>
    {
        s.SpatialBlend = 0f;
        s.PlayOnWake = false;
    });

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
