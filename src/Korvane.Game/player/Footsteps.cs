using Korvane.Platform;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>
/// The player's footsteps, one per view-bob cycle: crawling while prone, rungs while climbing,
/// splashes in water (quieter holding breath), otherwise by the tag of the ground underfoot.
/// It also holds the landing sound of each surface, which the walker plays.
/// </summary>
public class Footsteps : Component
{
    /// <summary>No step sounds for this long after landing (the landing has its own).</summary>
    public const float AfterLandingSeconds = 0.3f;

    public zenkRigidBodyWalker? FPSWalkerComponent;
    public SceneObject? playerObj;
    /// <summary>Tag of the ground under the player, written by the walker.</summary>
    public string? materialType;
    /// <summary>Written by the walker; levels here have no terrain, so steps go by tag.</summary>
    public bool onTerrain;
    public float volumeAmt = 1f;
    public SoundClip? footStepClip;
    public SoundSource? aSource;

    public SoundClip[] dirtSteps = [], stoneSteps = [], grassSteps = [], gravelSteps = [], sandSteps = [], defaultSteps = [];
    public SoundClip[] woodSteps = [], metalSteps = [], waterSounds = [], climbSounds = [], proneSteps = [], foliageRustles = [];
    public float dirtStepVol = 1f, stoneStepVol = 1f, grassStepVol = 1f, gravelStepVol = 1f, sandStepVol = 1f, defaultStepVol = 1f;
    public float woodStepVol = 1f, metalStepVol = 1f, waterSoundVol = 1f, climbSoundVol = 1f, proneStepVol = 1f, foliageRustleVol = 1f;
    public SoundClip? dirtLand, metalLand, woodLand, waterLand, stoneLand;

    protected override void OnStart()
    {
        FPSWalkerComponent ??= GetComponent<zenkRigidBodyWalker>();
        playerObj ??= Object;
        aSource ??= Object.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 0f;
            s.PlayOnWake = false;
        });
    }

    /// <summary>The landing clip for a ground tag; anything unknown lands like dirt.</summary>
    public SoundClip? LandingClip(string? tag) => tag switch
    {
        "Water" => waterLand ?? dirtLand,
        "Wood" => woodLand ?? dirtLand,
        "Metal" => metalLand ?? dirtLand,
        "Stone" => stoneLand ?? dirtLand,
        _ => dirtLand,
    };

    /// <summary>Plays one footstep (the vertical view bob calls it once per cycle).</summary>
    public void FootstepSfx()
    {
        if (!PlayerPref.IsSoundOn || !FPSWalkerComponent) return;
        var walker = FPSWalkerComponent!;
        if (walker.prone)
        {
            if (!Pick(proneSteps, proneStepVol)) return;
        }
        else if (walker.climbing)
        {
            if (!Pick(climbSounds, climbSoundVol)) return;
        }
        else if (walker.inWater)
        {
            if (!Pick(waterSounds, walker.holdingBreath ? waterSoundVol * 0.5f : waterSoundVol)) return;
        }
        else
        {
            if (!walker.grounded || Clock.Time <= walker.landStartTime + AfterLandingSeconds) return;
            var (clips, volume) = materialType switch
            {
                "Wood" => (woodSteps, woodStepVol),
                "Metal" => (metalSteps, metalStepVol),
                "Dirt" => (dirtSteps, dirtStepVol),
                "Stone" => (stoneSteps, stoneStepVol),
                "Sand" => (sandSteps, sandStepVol),
                "Gravel" => (gravelSteps, gravelStepVol),
                "Grass" => (grassSteps, grassStepVol),
                _ => (defaultSteps, defaultStepVol),
            };
            // An empty list on the ground repeats the last step.
            Pick(clips, volume);
        }
        if (footStepClip is not null && aSource) aSource!.PlayOnce(footStepClip, volumeAmt);
    }

    private bool Pick(SoundClip[] clips, float volume)
    {
        if (clips.Length == 0) return false;
        footStepClip = clips[Rng.Range(0, clips.Length)];
        volumeAmt = volume;
        return true;
    }
}
