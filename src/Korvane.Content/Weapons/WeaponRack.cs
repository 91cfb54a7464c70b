using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Weapons;

/// <summary>
/// The player's weapons in a mission: the rack (one weapon object per row of the gun table, each
/// with its model, muzzle flash and light, and its values from the table), the rack's three audio
/// channels, the impact effects, and the scene's object pool with the one-shot sound objects, the
/// grenades and the bullet marks.
/// </summary>
public static class WeaponRack
{
    public const int WeaponLayer = 8;

    /// <summary>The pool's slots.</summary>
    public const int AudioSlot = 0, GrenadeSlot = 1, HoleSlot = 2, MetalHoleSlot = 3, WoodHoleSlot = 4, GlassSlot = 5, CutSlot = 6, ShellSlot = 7;

    /// <summary>Where the weapon sits in front of the eye, and the model's size there.</summary>
    public static readonly Vector3 HoldPosition = new(0.17f, -0.19f, 0.42f);
    public const float ModelScale = 0.62f;

    /// <summary>
    /// The pivot bob's gain. The nod settles at five times the pivot clip's angle per unit of gain,
    /// and hip shots go where the weapon points, so it is kept to about half the clip's angle: a
    /// step's dip is felt without throwing hip fire off its mark.
    /// </summary>
    public const float PivotBob = 0.1f;

    /// <summary>How far ahead of the eye the point the weapons turn about lies (just behind the grip).</summary>
    public const float PivotPointZ = 0.12f;

    /// <summary>Builds the rack under <paramref name="weapons"/> and the pool beside it; the effects component.</summary>
    public static WeaponEffects Build(SceneObject weapons)
    {
        BuildPool();
        var channels = new SoundSource[3];
        for (int i = 0; i < channels.Length; i++)
            channels[i] = weapons.AddComponent<SoundSource>(s => { s.SpatialBlend = 0f; s.PlayOnWake = false; });

        // The weapons hang under the free-aim pivot, which turns them inside their window.
        var pivot = new SceneObject("WeaponPivot", weapons);
        pivot.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var c in CameraRig.PivotClipsFor(typeof(WeaponPivot), nameof(WeaponPivot.animOffsetX), nameof(WeaponPivot.animOffsetY), nameof(WeaponPivot.animOffsetZ)))
            {
                var state = p.AddClip(c);
                if (state is not null) state.Layer = c.Name == "WeaponPivotVert" ? 1 : 2;
            }
        });
        // Free aim turns the weapons about a point just behind the grip, so the muzzle sweeps the
        // view and the weapon stays in it (about the eye it would swing out of sight at the edge).
        var turnPoint = new SceneObject("WeaponPivotPoint", weapons);
        turnPoint.Placement.LocalPosition = new Vector3(HoldPosition.X, HoldPosition.Y, PivotPointZ);
        pivot.AddComponent<WeaponPivot>(p => p.pivot = turnPoint.Placement);
        // The weapons' own parent under the pivot: the aiming side nods it with the walk's bob.
        var bob = new SceneObject("WeaponPivotChild", pivot);
        var order = new SceneObject[GunTable.Rows.Length];
        foreach (var row in GunTable.Rows) order[row.Slot] = BuildWeapon(row, bob);
        weapons.AddComponent<PlayerWeapons>(r =>
        {
            r.weaponOrder = order;
            r.grenadeOrder = [order[GunTable.Grenade.Slot]];
            r.aSources = channels;
            r.changesnd = SoundLibrary.Get("weapon.switch");
        });
        weapons.AddComponent<GunSway>();
        var effects = weapons.AddComponent<WeaponEffects>(e => Impacts(e));
        weapons.SetLayerInChildren(WeaponLayer);
        return effects;
    }

    private static SceneObject BuildWeapon(GunRow row, SceneObject rack)
    {
        var holder = WeaponModels.WeaponObject(row.ObjectName, rack);
        holder.Placement.LocalPosition = HoldPosition;
        SceneObject? model = null;
        SceneObject? flash = null, light = null;
        if (Enum.TryParse<WeaponKind>(row.Model, out var kind))
        {
            var pivot = holder.FindDescendant(WeaponModels.SprintPivot) ?? holder;
            model = WeaponModels.Build(kind, row.Model, pivot);
            model.Placement.LocalScale = new Vector3(ModelScale);
            if (row.Role == GunRole.Shop && model.FindDescendant(WeaponModels.Muzzle) is { } muzzle)
                (flash, light) = MuzzleFlash(muzzle);
        }
        bool shells = row.Reload == ReloadKind.Shells;
        var sights = AimedPosition(holder, model);
        holder.AddComponent<WeaponBehavior>(w =>
        {
            (w.weaponUnzoomXPosition, w.weaponUnzoomYPosition, w.weaponUnzoomZPosition) = (HoldPosition.X, HoldPosition.Y, HoldPosition.Z);
            (w.weaponZoomXPosition, w.weaponZoomYPosition, w.weaponZoomZPosition) = (sights.X, sights.Y, sights.Z);
            (w.weaponBackstabXPosition, w.weaponBackstabYPosition, w.weaponBackstabZPosition) = (sights.X, sights.Y, sights.Z);
            w.weaponSprintZPosition = HoldPosition.Z;
            w.pivotBob = PivotBob;
            w.weaponNumber = row.Slot;
            w.weaponMesh = model;
            w.unarmed = row.Role == GunRole.Hands;
            w.IsGarnade = row.Role == GunRole.Grenade;
            w.haveWeapon = row.Role is GunRole.Hands or GunRole.Backup or GunRole.Grenade;
            w.cycleSelect = row.Role != GunRole.Grenade;
            w.damage = row.Damage;
            w.force = row.Force;
            w.range = row.Range;
            w.fireRate = row.FireRate;
            w.projectileCount = row.ProjectileCount;
            w.semiAuto = row.SemiAuto;
            w.fireModeSelectable = row.FireModeSelectable;
            w.burstAndAuto = row.BurstAndAuto;
            w.burstShots = row.BurstShots;
            w.bulletsPerClip = row.BulletsPerClip;
            w.bulletsLeft = row.BulletsPerClip;
            w.ammo = row.Reserve;
            w.maxAmmo = row.MaxAmmo;
            w.doReload = row.Reload != ReloadKind.None;
            w.nonReloadWeapon = row.Role is GunRole.Backup or GunRole.Hands;
            w.bulletsToReload = shells ? row.ShellsPerStep : row.BulletsPerClip;
            w.reloadTime = row.ReloadTime;
            w.reloadLastTime = row.ReloadLastTime;
            w.readyTime = row.ReadyTime;
            w.shotSpread = row.ShotSpread;
            w.kickUp = row.KickUp;
            w.kickSide = row.KickSide;
            w.kickRoll = row.KickRoll;
            w.useViewClimb = row.UseViewClimb;
            w.useRecoilIncrease = row.UseRecoilIncrease;
            w.meleeSwingDelay = row.MeleeSwingDelay;
            w.PistolSprintAnim = row.PistolSprintAnim;
            w.cameraReloadClip = row.CameraReloadClip;
            w.useTracers = row.UseTracers;
            w.spawnShell = row.SpawnShell && row.Role == GunRole.Shop && model is not null;
            w.shellRBPoolIndex = ShellSlot;
            w.shellEjectPosition = model is null ? null : ShellPort(model).Placement;
            w.shellScale = new Vector3(0.012f, 0.03f, 0.012f);
            w.fireOnRelease = row.FireOnRelease;
            w.fuseTime = row.FuseTime;
            w.projectileForce = row.ProjectileForce;
            w.projectilePoolIndex = row.Role == GunRole.Grenade ? GrenadeSlot : 0;
            w.offhandMeleeAttack = row.Role is GunRole.Shop or GunRole.Backup;
            w.canZoom = row.Role is GunRole.Shop or GunRole.Backup;
            w.zoomIsBlock = row.Role == GunRole.Backup;
            w.zoomFOV = row.ZoomFov;
            w.fireSnd = Clip(row.FireSound);
            w.reloadSnd = Clip(row.ReloadSound);
            w.reloadLastSnd = Clip(row.ReloadLastSound);
            w.noammoSnd = SoundLibrary.Get("weapon.empty");
            w.readySnd = SoundLibrary.Get("weapon.ready");
            w.meleeSnd = SoundLibrary.Get("melee.swing");
            if (row.Role == GunRole.Backup) w.fireSnd = w.meleeSnd;
            w.muzzleFlash = flash;
            w.muzzleLightObj = light;
            if (flash is not null)
            {
                // Smoke starts at the muzzle as the weapon sits at the hip, from the eye.
                var muzzle = HoldPosition + holder.Placement.InverseTransformPoint(flash.Parent!.Placement.Position);
                var offset = new Vector3(muzzle.X, muzzle.Y, muzzle.Z - w.smokeForward);
                w.muzzleSmokeParticles = MuzzleSmoke(holder);
                w.muzzleSmokeOffset = offset;
                w.barrelSmokeParticles = BarrelSmoke(holder);
                w.barrelSmokeOffset = offset;
                w.barrelSmokeShots = row.BarrelSmokeShots;
                w.barrelSmokeDuration = row.BarrelSmokeDuration;
                w.shadeWeapon = true;
            }
            // Our lights are brighter per unit than the flash was made for: a short, soft glow.
            w.muzzleLightIntensity = 1.6f;
            w.muzzleFlashOpacity = 1.8f;
            w.muzzleLightReduction = 20f;
            w.bulletMask = ShotMask;
            if (row.Role == GunRole.Shop && Enum.TryParse<WeaponKind>(row.Model, out var dropKind))
                w.weaponDropObj = WorldProps.DroppedWeapon(row.Slot, dropKind);
        });
        return holder;
    }

    /// <summary>The ejection port: on the right of the receiver, a little behind the barrel's midpoint.</summary>
    private static SceneObject ShellPort(SceneObject model)
    {
        var muzzle = model.FindDescendant(WeaponModels.Muzzle);
        var at = muzzle is null ? Vector3.Zero : muzzle.Placement.LocalPosition;
        var port = new SceneObject("ShellPort", model);
        port.Placement.LocalPosition = new Vector3(0.03f, at.Y, at.Z * 0.35f);
        return port;
    }

    /// <summary>Eye to sights when aiming: how far in front of the eye the weapon sits raised.</summary>
    public const float AimDistance = 0.3f;
    /// <summary>The sight line sits this far above the barrel's axis.</summary>
    public const float SightAboveBarrel = 0.012f;

    /// <summary>Where the weapon object goes so its barrel line runs through the middle of the view.</summary>
    private static Vector3 AimedPosition(SceneObject holder, SceneObject? model)
    {
        var muzzle = model?.FindDescendant(WeaponModels.Muzzle);
        if (muzzle is null) return new Vector3(0f, HoldPosition.Y * 0.5f, AimDistance);
        var local = holder.Placement.InverseTransformPoint(muzzle.Placement.Position);
        return new Vector3(-local.X, -(local.Y + SightAboveBarrel), AimDistance);
    }

    /// <summary>Everything a shot can meet: not the player, the weapon in hand, casings, overlays, the lean collider or the scope.</summary>
    public static readonly int ShotMask = ~LayerMask.Of(8, 11, 12, 14, 20, 22, 24);

    private static SoundClip? Clip(string name) => string.IsNullOrEmpty(name) ? null : SoundLibrary.Get(name);

    /// <summary>A flash of hot light at the muzzle, off until a shot, and its point light.</summary>
    private static (SceneObject Flash, SceneObject Light) MuzzleFlash(SceneObject muzzle)
    {
        var star = new SceneObject("MuzzleFlash", muzzle);
        star.Placement.LocalPosition = new Vector3(0f, 0f, 0.06f);
        star.Placement.LocalScale = new Vector3(0.11f, 0.11f, 0.2f);
        star.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Sphere;
            r.Material = new Material("Muzzle Flash", new Colour(1f, 0.86f, 0.5f, 0.45f)) { Unlit = true, Transparent = true, IgnoreFog = true };
            r.Enabled = false;
        });
        var light = new SceneObject("MuzzleLight", muzzle);
        light.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = new Colour(1f, 0.75f, 0.4f);
            l.Range = 4f;
            l.Intensity = 0f;
            l.Enabled = false;
        });
        return (star, light);
    }

    /// <summary>A thin grey puff left in the air at each shot; the weapon tints it.</summary>
    private static ParticleEmitter MuzzleSmoke(SceneObject weapon) => new SceneObject("Muzzle Smoke", weapon).AddComponent<ParticleEmitter>(e =>
    {
        e.PlayOnWake = false;
        e.Looping = false;
        e.EmissionRate = 2f;
        e.MaxParticles = 48;
        e.StartLifetime = new FloatRange(0.5f, 0.9f);
        e.StartSpeed = new FloatRange(0.05f, 0.25f);
        e.StartSize = new FloatRange(0.03f, 0.05f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.StartColour = Colour.White;
        e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
        e.SizeOverLifetime = LinearCurve.FromTo(1f, 3f);
        e.GravityModifier = -0.04f;
        e.Drag = 1.5f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.008f;
        e.SimulationSpace = SimulationSpace.World;
    });

    /// <summary>The wisp that curls up off a hot barrel after a run of shots: a little each frame.</summary>
    private static ParticleEmitter BarrelSmoke(SceneObject weapon) => new SceneObject("Barrel Smoke", weapon).AddComponent<ParticleEmitter>(e =>
    {
        e.PlayOnWake = false;
        e.Looping = false;
        e.EmissionRate = 1f;
        e.MaxParticles = 160;
        e.StartLifetime = new FloatRange(0.8f, 1.4f);
        e.StartSpeed = new FloatRange(0.02f, 0.08f);
        e.StartSize = new FloatRange(0.015f, 0.025f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.RotationSpeed = new FloatRange(-40f, 40f);
        e.StartColour = new Colour(0.8f, 0.8f, 0.82f, 0.3f);
        e.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
        e.SizeOverLifetime = LinearCurve.FromTo(1f, 4f);
        e.GravityModifier = -0.06f;
        e.Drag = 1f;
        e.ShapeAngle = 15f;
        e.ShapeRadius = 0.004f;
        e.SimulationSpace = SimulationSpace.World;
    });

    // ----- impacts -----

    private static void Impacts(WeaponEffects e)
    {
        e.dirtImpact = Impact("Dirt Impact", new Colour(0.45f, 0.38f, 0.3f, 0.9f), 14f, 2.5f, 0.06f, 1f);
        e.stoneImpact = Impact("Stone Impact", new Colour(0.6f, 0.6f, 0.58f, 0.9f), 14f, 3f, 0.05f, 1f);
        e.metalImpact = Impact("Metal Impact", new Colour(1f, 0.8f, 0.35f, 1f), 14f, 4f, 0.02f, 0.6f, additive: true);
        e.woodImpact = Impact("Wood Impact", new Colour(0.55f, 0.38f, 0.2f, 1f), 12f, 3f, 0.04f, 1f);
        e.waterImpact = Impact("Water Impact", new Colour(0.75f, 0.85f, 0.95f, 0.8f), 16f, 3.5f, 0.06f, 0.8f);
        e.glassImpact = Impact("Glass Impact", new Colour(0.85f, 0.95f, 1f, 0.9f), 16f, 3f, 0.03f, 1f);
        e.fleshImpact = Impact("Flesh Impact", new Colour(0.5f, 0.04f, 0.03f, 0.95f), 18f, 2.5f, 0.05f, 0.8f);
        e.defaultImpactSounds = SoundLibrary.Impacts("Dirt");
        e.stoneImpactSounds = SoundLibrary.Impacts("Stone");
        e.metalImpactSounds = SoundLibrary.Impacts("Metal");
        e.woodImpactSounds = SoundLibrary.Impacts("Wood");
        e.waterImpactSounds = SoundLibrary.Impacts("Water");
        e.glassImpactSounds = SoundLibrary.Impacts("Glass");
        e.fleshImpactSounds = SoundLibrary.Impacts("Flesh");
        e.defaultImpactSoundsMelee = [SoundLibrary.MeleeHit("Dirt")];
        e.metalImpactSoundsMelee = [SoundLibrary.MeleeHit("Metal")];
        e.woodImpactSoundsMelee = [SoundLibrary.MeleeHit("Wood")];
        e.fleshImpactSoundsMelee = [SoundLibrary.MeleeHit("Flesh")];
        e.stoneImpactSoundsMelee = [SoundLibrary.MeleeHit("Stone")];
        e.dirtMarksID = [HoleSlot];
        e.stoneMarksID = [HoleSlot];
        e.metalMarksID = [MetalHoleSlot];
        e.woodMarksID = [WoodHoleSlot];
        e.glassMarksID = [GlassSlot];
        e.dirtMarksMeleeID = e.metalMarksMeleeID = e.woodMarksMeleeID = [CutSlot];
        e.tracerMask = ShotMask;
    }

    /// <summary>An impact: one emitter that bursts on demand in world space.</summary>
    private static SceneObject Impact(string name, Colour colour, float count, float speed, float size, float gravity, bool additive = false)
    {
        var root = new SceneObject(name);
        var burst = new SceneObject("Burst", root);
        burst.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnWake = false;
            p.Looping = false;
            p.EmissionRate = count;
            p.MaxParticles = (int)count * 8;
            p.StartLifetime = new FloatRange(0.25f, 0.6f);
            p.StartSpeed = new FloatRange(speed * 0.5f, speed);
            p.StartSize = new FloatRange(size * 0.6f, size);
            p.StartColour = colour;
            p.ColourOverLifetime = ColourGradient.FromTo(Colour.White, new Colour(1f, 1f, 1f, 0f));
            p.GravityModifier = gravity;
            p.ShapeAngle = 35f;
            p.ShapeRadius = 0.02f;
            p.SimulationSpace = SimulationSpace.World;
            p.Blend = additive ? EffectBlend.Additive : EffectBlend.Alpha;
            if (additive)
            {
                p.RenderMode = ParticleRenderMode.Stretched;
                p.LengthScale = 0.5f;
                p.Texture = EffectTexture.Streak;
            }
        });
        return root;
    }

    // ----- the object pool -----

    private static void BuildPool()
    {
        var pool = new SceneObject("ZenkObjectPool");
        pool.Placement.Position = new Vector3(0f, -500f, 0f);
        pool.AddComponent<ZenkObjectPool>(p => p.objRegistry =
        [
            Slot(TempAudio(), 24),
            Slot(Grenade(), 4, ignorePlayer: true),
            Slot(Mark("Bullet Hole", MarkStyle.BulletHole), 32),
            Slot(Mark("Metal Hole", MarkStyle.BulletHole with { Colour = new Colour(0.16f, 0.16f, 0.17f, 0.95f), Size = 0.09f }), 32),
            Slot(Mark("Wood Hole", MarkStyle.BulletHole with { Colour = new Colour(0.18f, 0.1f, 0.05f, 0.95f), Size = 0.11f }), 24),
            Slot(Mark("Glass Crack", MarkStyle.BulletHole with { Colour = new Colour(0.9f, 0.95f, 1f, 0.8f), Size = 0.16f }), 12),
            Slot(Mark("Cut", MarkStyle.BulletHole with { Colour = new Colour(0.1f, 0.09f, 0.08f, 0.9f), Size = 0.2f, Texture = EffectTexture.Streak }), 12),
            // Five seconds of the fastest gun's casings lie about at once.
            Slot(Casing(), 64, ignorePlayer: true),
        ]);
    }

    private static MultiDimensionalPool Slot(Template template, int size, bool ignorePlayer = false) =>
        new() { slotTemplate = template, poolSize = size, ignorePlayerCollision = ignorePlayer };

    /// <summary>A spent brass casing on the casings' layer, light and springy.</summary>
    private static Template Casing() => new("Shell Casing", () =>
    {
        var o = new SceneObject("Shell Casing") { Layer = CasingLayer };
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Cylinder;
            r.Material = new Material("Brass", new Colour(0.85f, 0.66f, 0.28f));
        });
        o.AddComponent<BoxCollider>(c =>
        {
            // The weapon scales the casing to its calibre; the box is the unit cylinder's.
            c.Size = Vector3.One;
            c.Material = new PhysicsMaterial("Brass") { Bounciness = 0.45f, DynamicFriction = 0.4f, StaticFriction = 0.5f };
        });
        o.AddComponent<RigidBody>(b =>
        {
            b.Mass = 0.02f;
            b.Drag = 0.05f;
            b.AngularDrag = 0.05f;
        });
        o.AddComponent<ShellEjection>(s => s.shellSounds = [.. Enumerable.Range(1, 3).Select(i => SoundLibrary.Get($"shell.casing.{i}")).OfType<SoundClip>()]);
        return o;
    });

    public const int CasingLayer = 12;

    private static Template TempAudio() => new("Temp Audio", () =>
    {
        var o = new SceneObject("Temp Audio");
        var source = o.AddComponent<SoundSource>(s => s.PlayOnWake = false);
        o.AddComponent<TempAudioTimer>(t => t.aSource = source);
        return o;
    });

    /// <summary>A mark's root (the holder) with the visible mark as its first child.</summary>
    private static Template Mark(string name, MarkStyle style) => new(name, () =>
    {
        var root = new SceneObject(name);
        var decal = new SceneObject("Decal", root);
        decal.Placement.LocalScale = new Vector3(style.Size, 1f, style.Size);
        decal.AddComponent<Mark>();
        decal.AddComponent<FadeOutDecals>(f => f.style = style);
        return root;
    });

    private static Template Grenade() => new("Thrown Grenade", () =>
    {
        var o = new SceneObject("Thrown Grenade");
        var model = WeaponModels.Build(WeaponKind.Grenade, "Model", o, hands: false);
        model.Placement.LocalScale = new Vector3(1.4f);
        o.AddComponent<SphereCollider>(c => c.Radius = 0.06f);
        o.AddComponent<RigidBody>(b =>
        {
            b.Mass = GrenadeObject.NormalMass;
            b.Drag = 0.1f;
            b.AngularDrag = 0.5f;
        });
        o.AddComponent<SoundSource>(s =>
        {
            s.Clip = SoundLibrary.Get("explosion");
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
            s.MaxDistance = 300f;
            s.PlayOnWake = false;
        });
        o.AddComponent<ExplosiveObject>(x =>
        {
            x.objectPoolIndex = GrenadeSlot;
            x.hitPoints = 1f;
            x.explosionDamage = GunTable.Grenade.Damage;
            x.radius = GunTable.Grenade.Range;
            x.damageDelay = 0f;
        });
        o.AddComponent<GrenadeObject>();
        return o;
    });
}
