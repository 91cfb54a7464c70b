namespace Korvane.Platform.Device;

/// <summary>
/// The back key (Escape). The input layer writes the flag on every poll; the game decides what
/// back means. Nothing here closes the window.
/// </summary>
public sealed class BackKey
{
    public bool PressedThisFrame { get; set; }
}

/// <summary>Keep-the-screen-awake request. A desktop does not dim under a running game, so it is only kept.</summary>
public sealed class ScreenDimming
{
    public bool KeepAwake { get; set; }
}

/// <summary>The game's request to end the application; the host loop reads it and closes down.</summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the first request.</summary>
    public event Action? QuitRequestedChanged;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedChanged?.Invoke();
    }
}

/// <summary>The global audio volume, 0 (silent) to 1 (full).</summary>
public sealed class AudioVolume
{
    private float volume = 1f;

    public event Action<float>? Changed;

    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warn($"Audio volume given NaN; keeping {volume}.");
                return;
            }
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == volume) return;
            volume = clamped;
            Changed?.Invoke(volume);
        }
    }
}
