namespace Korvane.Platform.Audio;

/// <summary>
/// Where the mix goes. A sink pulls blocks with <see cref="SoundMixer.Mix"/>, on its own audio
/// thread (a device) or from <see cref="OnFrame"/> on the game thread (the null and file sinks).
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Called once per frame on the game thread with the real time the frame took.</summary>
    void OnFrame(double realSeconds);

    /// <summary>
    /// True for a sink that pulls blocks on a device's own thread: the mixer then reads its clock
    /// between blocks by real time. Sinks pulled on the game thread keep the plain sample count, so
    /// runs at a fixed frame time stay repeatable.
    /// </summary>
    bool PullsOnDeviceThread => false;
}
