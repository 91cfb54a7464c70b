namespace Korvane.Platform.Audio;

internal enum VoiceState
{
    /// <summary>Unused; may be handed out.</summary>
    Free,
    /// <summary>Waiting for its start sample on the output clock.</summary>
    Scheduled,
    Playing,
    /// <summary>Ran off the end of its clip (set by the mixing thread); may be handed out again.</summary>
    Finished,
}

/// <summary>
/// One clip being played: the mixer's unit of work. Voices are made once with the mixer and
/// reused. Start, stop, pause and seek change them under the mixer's lock; the gains and the
/// step are plain fields the game thread overwrites each frame (a torn read costs one block of a
/// slightly stale gain, nothing more).
/// </summary>
internal sealed class Voice
{
    public VoiceState State;
    /// <summary>Bumped each time the voice is handed out, so an owner can tell its voice was reused.</summary>
    public int Generation;
    /// <summary>Hand-out order, used to pick the oldest voice when all are busy.</summary>
    public long Order;

    public SoundSource? Owner;
    /// <summary>The owner's main clip (as opposed to a one-shot).</summary>
    public bool IsMain;
    public SoundClip? Clip;
    public float VolumeScale = 1f;

    /// <summary>Read position in clip frames; fractional when the pitch is not 1.</summary>
    public double Position;
    /// <summary>Clip frames advanced per output frame: pitch × clip rate / output rate.</summary>
    public double Step = 1.0;
    public long StartSample;
    public bool Loop;
    /// <summary>Paused by its source: the voice keeps its place and is not mixed.</summary>
    public bool Held;
    public bool IgnoreGlobalPause;

    /// <summary>Gains reached at the end of the last mixed block (mixing thread).</summary>
    public float GainL, GainR;
    /// <summary>Gains the next block ramps to (game thread).</summary>
    public float TargetL, TargetR;

    public bool IsSounding => State is VoiceState.Playing or VoiceState.Scheduled;
}
