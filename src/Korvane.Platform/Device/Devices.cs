namespace Korvane.Platform.Device;

/// <summary>
/// The device facilities the game reaches from anywhere. The host replaces the ones it backs
/// with real devices (the clipboard of the share sheet); headless runs keep these.
/// </summary>
public static class Devices
{
    public static NetworkReachability Network { get; set; } = new();
    public static AddressOpener Opener { get; set; } = new();
    public static ShareSheet Share { get; set; } = new(new MemoryClipboard());
    public static QualityLevels Quality { get; set; } = new();
    public static BackKey Back { get; set; } = new();
    public static ScreenDimming Screen { get; set; } = new();
    public static AppLifetime Lifetime { get; set; } = new();
    public static AudioVolume Audio { get; set; } = new();

    /// <summary>Fresh facilities, for tests and for a host that starts over.</summary>
    public static void Reset()
    {
        Network = new();
        Opener = new();
        Share = new(new MemoryClipboard());
        Quality = new();
        Back = new();
        Screen = new();
        Lifetime = new();
        Audio = new();
    }
}
