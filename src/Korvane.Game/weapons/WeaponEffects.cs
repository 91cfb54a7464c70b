using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// What a shot leaves in the world: the burst and sound at the point of impact, chosen by the
/// surface tag of what was hit; the bullet hole or cut that sticks to the object (moving with
/// it) and fades; the tracer streak (bubbles under water); and the one explosion effect that
/// grenades, barrels, mines and the mission timer share. It serves the player's weapons and
/// every NPC gunman.
/// </summary>
public class WeaponEffects : Component
{
    /// <summary>How far ahead of the camera the muzzle's smoke and the tracers start, metres.</summary>
    public const float SmokeForward = 0.15f;
    /// <summary>A mark sits this far off its surface.</summary>
    public const float MarkLift = 0.025f;
    /// <summary>A tracer that meets nothing streaks this far.</summary>
    public const float TracerReach = 120f;
    /// <summary>At most this many of an impact's newest particles are turned along the surface.</summary>
    public const int ParticleBuffer = 256;

    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public zenkRigidBodyWalker? FPSWalkerComponent;
    public SceneObject? weaponObj;

    public SceneObject? dirtImpact, metalImpact, woodImpact, waterImpact, glassImpact, fleshImpact, stoneImpact;
    public SceneObject? explosion, explosionObj, impactObj;
    public SceneObject? waterSplash;
    public ParticleEmitter? rippleEffect, bubblesEffect, splashTrail;
    public ParticleEmitter? npcTracerParticles, playerTracerParticles, bubbleParticles;

    /// <summary>How the player's and the gunmen's shots streak (platform tracers).</summary>
    public TracerStyle playerTracer = TracerStyle.Bullet;
    public TracerStyle npcTracer = TracerStyle.Bullet with { Colour = new Colour(1f, 0.55f, 0.35f, 0.85f) };
    /// <summary>What a tracer stops at.</summary>
    public int tracerMask = LayerMask.AllBut(8) & LayerMask.AllBut(11) & LayerMask.AllBut(12) & LayerMask.AllBut(20);

    public int[] dirtMarksID = [], metalMarksID = [], woodMarksID = [], glassMarksID = [], stoneMarksID = [];
    public int[] dirtMarksMeleeID = [], metalMarksMeleeID = [], woodMarksMeleeID = [];
    public int markObjID;

    public SoundClip[] defaultImpactSounds = [], metalImpactSounds = [], woodImpactSounds = [], waterImpactSounds = [],
        glassImpactSounds = [], fleshImpactSounds = [], stoneImpactSounds = [];
    public SoundClip[] defaultImpactSoundsMelee = [], metalImpactSoundsMelee = [], woodImpactSoundsMelee = [],
        fleshImpactSoundsMelee = [], stoneImpactSoundsMelee = [];
    public SoundClip? hitSound;
    public float hitVolumeAmt = 1f;

    public ParticleEmitter? partSys, tracerParticles;
    public int numparticles, numParticlesAlive;
    public bool rotateParticle;
    public float randvel;
    public bool isGarnade = true;

    private enum Surface { Dirt, Metal, Wood, Water, Glass, Flesh, Stone, Other }

    private static Dictionary<string, Surface>? surfaces;

    protected override void OnStart()
    {
        weaponObj = Object;
        PlayerWeaponsComponent ??= GetComponent<PlayerWeapons>() ?? GetComponentInChildren<PlayerWeapons>();
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (control?.playerObj is { } player && player) FPSWalkerComponent ??= player.GetComponent<zenkRigidBodyWalker>();
    }

    private static Surface SurfaceOf(Collider? col)
    {
        if (col is null) return Surface.Other;
        surfaces ??= new Dictionary<string, Surface>(7)
        {
            ["Dirt"] = Surface.Dirt, ["Metal"] = Surface.Metal, ["Wood"] = Surface.Wood, ["Water"] = Surface.Water,
            ["Glass"] = Surface.Glass, ["Flesh"] = Surface.Flesh, ["Stone"] = Surface.Stone,
        };
        return surfaces.TryGetValue(col.Object.Tag, out var s) ? s : Surface.Other;
    }

    /// <summary>The burst and sound of a hit on <paramref name="hitcol"/>; always true.</summary>
    public bool ImpactEffects(Collider hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
        var surface = SurfaceOf(hitcol);
        (impactObj, rotateParticle) = surface switch
        {
            Surface.Dirt => (dirtImpact, true),
            Surface.Metal => (metalImpact, true),
            Surface.Wood => (woodImpact, true),
            Surface.Water => (waterImpact, false),
            Surface.Glass => (glassImpact, false),
            Surface.Flesh => (fleshImpact, false),
            Surface.Stone => (stoneImpact, true),
            _ => (metalImpact, false),
        };
        var sounds = SoundsFor(surface, meleeAttack);
        if (sounds.Length > 0 && sounds[0] is not null) hitSound = sounds[Rng.Range(0, sounds.Length)];

        if (impactObj)
        {
            impactObj!.SetActive(true);
            // The burst's emitters spray along their forward axis: out of the surface.
            if (rayNormal.LengthSquared() > 1e-8f)
                impactObj.Placement.SetPositionAndRotation(hitPoint, Rotations.LookRotation(Vector3.Normalize(rayNormal), MathF.Abs(rayNormal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
            else impactObj.Placement.Position = hitPoint;
            var children = impactObj.Children;
            for (int i = 0; i < children.Count; i++)
            {
                partSys = children[i].GetComponent<ParticleEmitter>();
                if (partSys) EmitRotatedParticle(partSys!, rayNormal);
            }
        }

        var weapon = WeaponBehaviorComponent;
        hitVolumeAmt = NpcAttack || weapon is null ? 1f
            : weapon.meleeActive ? 1f
            : weapon.projectileCount >= 2 ? 0.2f
            : weapon.semiAuto ? 1f : 0.8f;
        if (PlayerPref.IsSoundOn) PlayAudioAtPos.PlayClipAt(hitSound, hitPoint, hitVolumeAmt, 1f, 1f, 3f, 500f);
        return true;
    }

    private SoundClip[] SoundsFor(Surface surface, bool melee) => surface switch
    {
        Surface.Dirt => melee ? defaultImpactSoundsMelee : defaultImpactSounds,
        Surface.Metal => melee ? metalImpactSoundsMelee : metalImpactSounds,
        Surface.Wood => melee ? woodImpactSoundsMelee : woodImpactSounds,
        Surface.Water => waterImpactSounds,
        Surface.Glass => glassImpactSounds,
        Surface.Flesh => melee ? fleshImpactSoundsMelee : fleshImpactSounds,
        Surface.Stone => melee ? stoneImpactSoundsMelee : stoneImpactSounds,
        _ => melee ? defaultImpactSoundsMelee : defaultImpactSounds,
    };

    private int[] MarksFor(Surface surface, bool melee) => surface switch
    {
        Surface.Dirt => melee ? dirtMarksMeleeID : dirtMarksID,
        Surface.Metal => melee ? metalMarksMeleeID : metalMarksID,
        Surface.Wood => melee ? woodMarksMeleeID : woodMarksID,
        Surface.Glass => glassMarksID,
        Surface.Stone => melee ? dirtMarksMeleeID : stoneMarksID,
        Surface.Water or Surface.Flesh => [],
        _ => melee ? dirtMarksMeleeID : dirtMarksID,
    };

    /// <summary>Emits the emitter's rate at once; for hard surfaces the new particles fly out along <paramref name="direction"/>.</summary>
    public void EmitRotatedParticle(ParticleEmitter emitter, Vector3 direction)
    {
        float rate = emitter.EmissionRate;
        emitter.Emit((int)MathF.Round(rate));
        if (!rotateParticle) return;
        numParticlesAlive = emitter.ParticleCount;
        // The newest ones (as many as the rate, rounded up) are turned in place, newest first.
        var newest = emitter.NewestParticles(Math.Min((int)MathF.Ceiling(rate), ParticleBuffer));
        float speed = emitter.StartSpeed.Max;
        for (int i = newest.Length - 1; i >= 0; i--)
        {
            randvel = Rng.Value <= 0.5f
                ? speed + speed * Math.Clamp(Rng.Value, 0.25f, 0.75f)
                : speed * Math.Clamp(Rng.Value, 0.1f, 1f);
            newest[i].Velocity = direction * randvel;
        }
    }

    /// <summary>A bullet hole or cut from the pool on what was hit; it rides with the object and fades.</summary>
    public void BulletMarks(in RayHit hit, bool meleeAttack)
    {
        var col = hit.Collider;
        if (col is null || !col) return;
        var o = col.Object;
        if (o.Layer is 9 or 13) return;
        var tag = o.Tag;
        if (tag is "NoHitMark" or "PickUp" or "Flesh" or "Usable" or "Water") return;
        var list = MarksFor(SurfaceOf(col), meleeAttack);
        if (list.Length == 0) return;
        markObjID = list[Rng.Range(0, list.Length)];
        var pool = ZenkObjectPool.instance;
        if (!pool) return;
        var mark = pool!.SpawnPooledObj(markObjID, hit.Point + hit.Normal * MarkLift, Quaternion.Identity);
        if (mark is null || mark.ChildCount == 0) return;
        var decal = mark.GetChild(0).GetComponent<FadeOutDecals>();
        if (decal is null) return;
        var hitObject = col.AttachedBody is { } body && body ? body.Object : o;
        decal.Place(hitObject, hit.Point, hit.Normal, meleeAttack);
    }

    /// <summary>A streak along a shot from near the muzzle; under water a trail of bubbles instead.</summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        tracerParticles = isPlayer ? playerTracerParticles : npcTracerParticles;
        if (direction.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(direction);
        if (FPSWalkerComponent is not null && WeaponHost.Read(FPSWalkerComponent, null).holdingBreath)
        {
            if (!bubbleParticles) return;
            bubbleParticles!.Placement.Position = position - dir * tracerDistSwim;
            bubbleParticles.Placement.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            bubbleParticles.Emit((int)MathF.Round(bubbleParticles.EmissionRate));
            return;
        }
        var from = position + dir * tracerDist;
        float reach = Physics.Raycast(from, dir, out var hit, TracerReach, tracerMask, QueryTriggers.Ignore) ? hit.Distance : TracerReach;
        TracerSystem.For(Object.Engine).Fire(from, from + dir * reach, isPlayer ? playerTracer : npcTracer);
    }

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
