/*
 * Keeps the player's water state, the splashes and the underwater view for one trigger volume.
 * OnStart fills in missing links, remembers the scene's fog and light and clears the walker's
 * water flags. From then on two paths run side by side: the trigger callbacks compare the player's
 * collider and eyes with WaterTop and write flags and start times to the walker, while OnFrame
 * tests the camera against the volume and calls StartUnderwaterEffects or StopUnderwaterEffects.
 * Those two share effectsState, so settings change once per dive although one of them is called
 * nearly every frame. OnStart must run first, because surfacing writes its snapshot back.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A body of water: a trigger volume whose box top is the surface. It tells the walker when the
/// player wades, swims, is under and holds his breath (the walker's own clocks do the drowning),
/// splashes what falls in, rings a player standing still and wakes one moving, and while the camera
/// is under the surface it switches the view to the underwater look: fog, light, sound, bubbles.
/// </summary>
public class WaterZone : Component, ITriggerHandler
{
    /// <summary>
    /// Both are measured down from the top of the player's collider. With the surface at 10, a
    /// collider top at 11 gives 10.05, so he wades. At 10.92 the two results are 9.97 and 10.02, so
    /// he swims but is not yet belowWater; at 10.8 he is both.
    /// </summary>
    public const float WadeClearance = 0.95f, SwimClearance = 0.9f;
    public const float SplashBand = 0.4f, SplashInterval = 0.6f, TrailInterval = 0.075f;
    public const float CameraDip = 0.2f, BubbleDepth = 1.04f, BubbleAhead = 3.25f;

    /// <summary>
    /// Matched exactly, case included. "Player" is not listed, so a player who walks in on his feet
    /// makes no splash.
    /// </summary>
    private static readonly string[] SplashTags = ["Usable", "Metal", "Wood", "Glass", "Flesh"];

    public zenkRigidBodyWalker? FPSWalkerComponent;
    public Footsteps? FootstepsComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public SceneObject? playerObj, weaponObj;
    /// <summary>
    /// Set once swimStartTime is stamped, so that later TriggerStayed calls do not push the start
    /// forward. ResetWaterFlags clears it.
    /// </summary>
    public bool swimTimeState;
    public SoundSource? audioSource;
    public SoundClip? underwaterSound;
    /// <summary>
    /// Paused on the dive and played on surfacing, whatever they were doing before, so list only
    /// sources that should be running above water.
    /// </summary>
    public List<SoundSource> aboveWaterAudioSources = new();
    public SceneObject? waterPlane;
    public float underwaterYpos;
    public SceneObject? waterPlaneTop;
    public ParticleEmitter? rippleEffect;
    public float rippleEmitTime, rippleEmitDelay = 0.5f;
    public ParticleEmitter? bubblesEffect;
    public float particlesYPos, particleForwardPos;
    public SceneObject? waterSplash;
    public Vector3 splashPos;
    /// <summary>
    /// Starts far enough back for a splash at time 0 to pass the interval check: -10 + 0.6 is still
    /// below 0.
    /// </summary>
    public float lastSplashTime = -10f;
    public ParticleEmitter? splashTrail;
    public Vector3 trailPos;
    public float splashTrailTime;
    public bool changeSunlightColor;
    public Light? SunlightObj;
    public Colour underwaterSunightColor = new(0.15f, 0.32f, 0.4f, 1f);
    public Colour origSunightColor;
    public bool underwaterLightEnabled;
    public Colour underwaterLightColor = new(0.15f, 0.32f, 0.4f, 1f);
    public bool useCausticsLight;
    public SceneObject? causticsLight;
    public bool effectsState;
    public bool underwaterFogEnabled;
    public FogMode underwaterFogMode = FogMode.Linear;
    public Colour underwaterFogColor = new(0.15f, 0.32f, 0.4f, 1f);
    public float underwaterFogDensity = 0.15f;
    public float underwaterLinearFogStart;
    public float underwaterLinearFogEnd = 15f;
    public bool fogEnabled;
    public FogMode origFogMode;
    /// <summary>
    /// origLightColor holds the ambient light; the sun's own colour is kept in origSunightColor.
    /// </summary>
    public Colour origFogColor, origLightColor;
    public float origFogDensity, origLinearFogStart, origLinearFogEnd;
    public Placement? myTransform, mainCamTransform;

    private Collider? volume;
    private CameraControl? cameraControl;

    protected override void OnStart()
    {
        myTransform = Placement;
        volume = GetComponent<Collider>();
        mainCamTransform = Camera.Main is { } camera && camera ? camera.Placement : null;
        cameraControl = WorldLinks.CameraController;
        // Links that are already set win; the lookups here and below fill only those that are
        // still null.
        playerObj ??= cameraControl?.playerObj;
        weaponObj ??= cameraControl?.weaponObj;
        if (playerObj)
        {
            FPSWalkerComponent ??= playerObj!.GetComponent<zenkRigidBodyWalker>();
            FootstepsComponent ??= playerObj!.GetComponent<Footsteps>();
        }
        if (weaponObj) PlayerWeaponsComponent ??= weaponObj!.GetComponentInChildren<PlayerWeapons>(true);
        WeaponEffectsComponent ??= WorldLinks.PlayerEffects;
        if (WeaponEffectsComponent is { } effects)
        {
            waterSplash ??= effects.waterSplash;
            rippleEffect ??= effects.rippleEffect;
            bubblesEffect ??= effects.bubblesEffect;
            splashTrail ??= effects.splashTrail;
        }
        // TriggerStayed takes the body's top from whichever player-tagged collider it is given, so
        // a second collider on the player would change the measured depth.
        if (volume && FPSWalkerComponent?.leanCol is { } lean && lean) Physics.IgnoreCollision(volume!, lean);

        // Replaces any source assigned to the field. The clip is copied here, so a later change to
        // underwaterSound does not reach the source.
        audioSource = Object.AddComponent<SoundSource>(s =>
        {
            s.PlayOnWake = false;
            s.Clip = underwaterSound;
            s.Loop = true;
            s.Volume = 0.8f;
            s.SpatialBlend = 0f;
        });

        // This snapshot is taken once. Code that changes fog or ambient light during play must
        // update these fields too, or the next surfacing brings the old values back.
        fogEnabled = RenderSettings.FogEnabled;
        origFogColor = RenderSettings.FogColour;
        origFogDensity = RenderSettings.FogDensity;
        origFogMode = RenderSettings.FogMode;
        origLinearFogStart = RenderSettings.FogStart;
        origLinearFogEnd = RenderSettings.FogEnd;
        origLightColor = RenderSettings.AmbientColour;
        SunlightObj ??= RenderSettings.Sun;
        if (SunlightObj) origSunightColor = SunlightObj!.Colour;

        if (waterPlane)
        {
            waterPlane!.SetActive(false);
            // The height is kept because StartUnderwaterEffects later moves the plane with the
            // player in X and Z only.
            underwaterYpos = waterPlane.Placement.Position.Y;
        }
        if (useCausticsLight && causticsLight) causticsLight!.SetActive(false);
        if (waterPlaneTop) waterPlaneTop!.SetActive(true);
        ResetWaterFlags();
    }

    /// <summary>The height of the water's surface.</summary>
    public float WaterTop => volume ? volume!.Bounds.Max.Y : Placement.Position.Y;

    public void TriggerEntered(Collider other)
    {
        var thing = other.Object;
        var at = thing.Placement.Position;
        float top = WaterTop;
        bool isPlayer = thing.CompareTag("Player");
        var walker = FPSWalkerComponent;
        // A jumping or airborne player always splashes, past the tag, depth and interval checks
        // below.
        bool playerFallsIn = isPlayer && walker is not null && (walker.jumping || !walker.grounded);
        if (!playerFallsIn)
        {
            bool splashes = Array.IndexOf(SplashTags, thing.Tag) >= 0 || thing.Name == "Chest";
            // The object's origin must be less than SplashBand under the surface: with the surface
            // at 10, an origin at 9.7 splashes and one at 9.5 does not. The interval is shared by
            // the whole zone, so two objects landing together give one splash.
            if (!splashes || at.Y <= top - SplashBand || Clock.Time <= lastSplashTime + SplashInterval) return;
        }

        var landing = FootstepsComponent?.waterLand;
        if (playerFallsIn)
        {
            // Sets the walker's flags at once instead of leaving them to the next stay callback.
            TriggerStayed(other);
            // Blend 0 plays the player's own landing without a place in the world; other objects
            // below use 1 and sound from where they fell.
            if (landing is not null) PlayAudioAtPos.PlayClipAt(landing, at, 1f, 0f, 1f, 1f, 500f);
        }
        else if (landing is not null)
        {
            PlayAudioAtPos.PlayClipAt(landing, at, 1f, 1f, 1f, 1f, 500f);
        }

        splashPos = new Vector3(at.X, top + 0.01f, at.Z);
        if (waterSplash)
        {
            waterSplash!.Placement.Position = splashPos;
            foreach (var child in waterSplash.Children)
                if (child.GetComponent<ParticleEmitter>() is { } emitter) Puff(emitter);
            if (waterSplash.GetComponent<ParticleEmitter>() is { } own) Puff(own);
        }
        lastSplashTime = Clock.Time;
    }

    public void TriggerStayed(Collider other)
    {
        if (!other.Object.CompareTag("Player") || FPSWalkerComponent is not { } walker) return;
        walker.inWater = true;
        float bodyTop = other.Bounds.Max.Y, top = WaterTop, now = Clock.Time;
        if (bodyTop - WadeClearance > top)
        {
            walker.swimming = false;
        }
        else
        {
            walker.swimming = true;
            // Stamped on the first swimming call only, so the walker can measure the time since
            // then.
            if (!swimTimeState)
            {
                walker.swimStartTime = now;
                swimTimeState = true;
            }
            walker.belowWater = bodyTop - SwimClearance <= top;
        }

        var at = other.Object.Placement.Position;
        // Breath goes by the eyes and swimming by the collider's top, so a player can swim with
        // his eyes above water and not hold his breath.
        if (EyeHeight(walker) > top)
        {
            walker.holdingBreath = false;
            if (walker.inputX == 0f && walker.inputY == 0f)
            {
                if (rippleEffect)
                {
                    // The emitter follows the player on each call, but puffs only after
                    // rippleEmitDelay. The small lift keeps it just above the surface.
                    rippleEffect!.Placement.Position = new Vector3(at.X, top + 0.0005f, at.Z);
                    if (now > rippleEmitTime + rippleEmitDelay)
                    {
                        Puff(rippleEffect);
                        rippleEmitTime = now;
                    }
                }
            }
            else if (now > splashTrailTime + TrailInterval)
            {
                trailPos = new Vector3(at.X, top + 0.0005f, at.Z);
                if (splashTrail)
                {
                    splashTrail!.Placement.Position = trailPos;
                    Puff(splashTrail);
                }
                splashTrailTime = now;
            }
        }
        else if (!walker.holdingBreath)
        {
            // Stamped only on the change to holding breath; renewing it on each call would keep
            // the dive time at zero.
            walker.diveStartTime = now;
            walker.holdingBreath = true;
        }
    }

    /// <summary>
    /// Where the player's eyes are: the camera, which stands at them. The walker's eye point lies
    /// under the capsule's foot, so by it a player wading knee-deep would hold his breath and drown.
    /// </summary>
    private float EyeHeight(zenkRigidBodyWalker walker) =>
        mainCamTransform is not null && mainCamTransform.Object ? mainCamTransform.Position.Y : walker.eyePos.Y;

    /// <summary>
    /// Only the walker's flags are reset here. The view belongs to the camera, which may still be
    /// under, so OnFrame decides that.
    /// </summary>
    public void TriggerExited(Collider other)
    {
        if (other.Object.CompareTag("Player")) ResetWaterFlags();
    }

    /// <summary>
    /// Clearing swimTimeState and holdingBreath also makes the next swim and the next dive stamp
    /// new start times.
    /// </summary>
    private void ResetWaterFlags()
    {
        swimTimeState = false;
        if (FPSWalkerComponent is not { } walker) return;
        walker.inWater = walker.swimming = walker.belowWater = walker.holdingBreath = false;
        walker.canWaterJump = true;
    }

    protected override void OnFrame()
    {
        // Clears the flags of a missing or switched-off player without relying on TriggerExited.
        if (playerObj is null || !playerObj.ActiveInHierarchy)
        {
            ResetWaterFlags();
            StopUnderwaterEffects();
        }
        if (mainCamTransform is null || !volume) return;
        // The tested point lies CameraDip below the camera along its own up axis. With the surface
        // at 10, a level camera at 10.15 tests 9.95 and gets the underwater look, while
        // TriggerStayed still sees the eyes above water.
        var dipped = mainCamTransform.Position - mainCamTransform.Up * CameraDip;
        if (volume!.Bounds.Contains(dipped)) StartUnderwaterEffects();
        else StopUnderwaterEffects();
    }

    public void StartUnderwaterEffects()
    {
        if (!effectsState)
        {
            if (audioSource && underwaterSound is not null) audioSource!.Play();
            foreach (var s in aboveWaterAudioSources) if (s) s.Pause();
            if (bubblesEffect) bubblesEffect!.Object.SetActive(true);
            if (PlayerWeaponsComponent is { } weapons)
                weapons.waterMuzzleFlashColor = new Colour(underwaterFogColor.R, underwaterFogColor.G, underwaterFogColor.B, weapons.waterMuzzleFlashColor.A);
            if (underwaterFogEnabled)
            {
                RenderSettings.FogEnabled = true;
                RenderSettings.FogColour = underwaterFogColor;
                RenderSettings.FogDensity = underwaterFogDensity;
                RenderSettings.FogMode = underwaterFogMode;
                RenderSettings.FogStart = underwaterLinearFogStart;
                RenderSettings.FogEnd = underwaterLinearFogEnd;
            }
            if (underwaterLightEnabled) RenderSettings.AmbientColour = underwaterLightColor;
            if (changeSunlightColor && SunlightObj) SunlightObj!.Colour = underwaterSunightColor;
            if (waterPlane) waterPlane!.SetActive(true);
            if (useCausticsLight && causticsLight) causticsLight!.SetActive(true);
            if (waterPlaneTop) waterPlaneTop!.SetActive(false);
            if (cameraControl) cameraControl!.viewUnderwater = true;
            effectsState = true;
        }

        var walker = FPSWalkerComponent;
        // Runs on every call, outside the one-time block, so the plane stays centred on a diving
        // player at its starting height.
        if (walker is not null && walker.holdingBreath && waterPlane && playerObj)
        {
            var p = playerObj!.Placement.Position;
            waterPlane!.Placement.Position = new Vector3(p.X, underwaterYpos, p.Z);
        }
        if (bubblesEffect && mainCamTransform is not null)
        {
            var eye = mainCamTransform.Position;
            float top = WaterTop;
            // With the surface at 10 the limit is 8.96. An eye at 8.5 puts the emitter 3.25 ahead
            // along the view; an eye at 9.5 puts it straight below the camera at 8.96, so that it
            // stays submerged near the surface.
            if (eye.Y < top - BubbleDepth)
            {
                particlesYPos = eye.Y;
                particleForwardPos = BubbleAhead;
            }
            else
            {
                particlesYPos = top - BubbleDepth;
                particleForwardPos = 0f;
            }
            Puff(bubblesEffect!);
            bubblesEffect!.Placement.Position = new Vector3(eye.X, particlesYPos, eye.Z) + mainCamTransform.Forward * particleForwardPos;
        }
    }

    public void StopUnderwaterEffects()
    {
        // Called on frames above water too; without this return the above-water sounds would be
        // played again and the fog rewritten each time.
        if (!effectsState) return;
        if (audioSource) audioSource!.Pause();
        foreach (var s in aboveWaterAudioSources) if (s) s.Play();
        if (bubblesEffect) bubblesEffect!.Object.SetActive(false);
        RenderSettings.FogEnabled = fogEnabled;
        RenderSettings.FogColour = origFogColor;
        RenderSettings.FogDensity = origFogDensity;
        RenderSettings.FogMode = origFogMode;
        RenderSettings.FogStart = origLinearFogStart;
        RenderSettings.FogEnd = origLinearFogEnd;
        RenderSettings.AmbientColour = origLightColor;
        // changeSunlightColor is read again here, so it must not change during a dive, or the sun
        // keeps its underwater colour.
        if (changeSunlightColor && SunlightObj) SunlightObj!.Colour = origSunightColor;
        if (waterPlane) waterPlane!.SetActive(false);
        if (causticsLight) causticsLight!.SetActive(false);
        if (waterPlaneTop) waterPlaneTop!.SetActive(true);
        if (cameraControl) cameraControl!.viewUnderwater = false;
        effectsState = false;
    }

    /// <summary>
    /// Uses the emission rate as a count for one burst: a rate of 30 emits 30 particles per call,
    /// and 0.4 rounds to none. Ripples and trails space their calls by their own clocks.
    /// </summary>
    private static void Puff(ParticleEmitter emitter) => emitter.Emit((int)MathF.Round(emitter.EmissionRate));
}
