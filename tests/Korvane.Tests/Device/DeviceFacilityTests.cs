/*
 * Exercises the small device services one at a time: network reachability, sharing through the
 * clipboard, quality levels, volume and the quit flag. Each test builds its own service object
 * and, where the service raises an event, subscribes before acting so that the number of
 * notifications can be checked along with the resulting state. In-memory and failing clipboards
 * take the place of the desktop's, and LogCapture shows whether a refused request left a warning.
 */
using System.Net.NetworkInformation;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Tests.Storage;

namespace Korvane.Tests.Device;

public sealed class DeviceFacilityTests
{
    /// <summary>
    /// Pairs a list of interface types and states with the expected answer. Only Up counts, so
    /// Dormant and NotPresent give false, and an interface that is up still gives false when it is
    /// the loopback one.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], bool> InterfaceTables => new()
    {
        { [], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)], false },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], true },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], true },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant), (NetworkInterfaceType.Ethernet, OperationalStatus.NotPresent)], false },
    };

    [Theory]
    [MemberData(nameof(InterfaceTables))]
    public void NetworkIsReachableWhenAnInterfaceOtherThanLoopbackIsUp((NetworkInterfaceType, OperationalStatus)[] interfaces, bool reachable)
    {
        Assert.Equal(reachable, NetworkReachability.AnyUsable(interfaces));
    }

    [Fact]
    public void ShareCopiesSubjectAndTextAndRaisesTheToast()
    {
        var clipboard = new MemoryClipboard();
        var share = new ShareSheet(clipboard);
        var toasts = new List<string>();
        share.ToastRaised += toasts.Add;

        Assert.True(share.Share("Korvane", "Zombies ahead: https://example.com/korvane"));

        // With both parts present, the subject goes first and a single newline separates it from
        // the text.
        Assert.Equal("Korvane\nZombies ahead: https://example.com/korvane", clipboard.Text);
        Assert.Equal(["Copied to clipboard"], toasts);
        Assert.Equal("Copied to clipboard", share.Toast);
        share.DismissToast();
        // The toast text stays readable after the event until it is dismissed, and null means that
        // there is none to show.
        Assert.Null(share.Toast);
    }

    [Theory]
    [InlineData(null, "text only", "text only")]
    [InlineData("Korvane", "", "Korvane")]
    public void ShareLeavesOutAnEmptyPart(string? subject, string text, string copied)
    {
        var clipboard = new MemoryClipboard();

        Assert.True(new ShareSheet(clipboard).Share(subject, text));

        // The separator goes with the missing part: a null subject or an empty text leaves no
        // stray newline.
        Assert.Equal(copied, clipboard.Text);
    }

    /// <summary>
    /// Covers both ways a clipboard can fail, throwing or returning false; Share must answer false
    /// to either and let no exception out.
    /// </summary>
    private sealed class BrokenClipboard(bool throws) : IClipboard
    {
        public bool TrySetText(string text) => throws ? throw new InvalidOperationException("no display") : false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailedCopyShowsNoToastAndIsLogged(bool clipboardThrows)
    {
        using var log = new LogCapture();
        var share = new ShareSheet(new BrokenClipboard(clipboardThrows));
        var toasts = 0;
        share.ToastRaised += _ => toasts++;

        Assert.False(share.Share("Korvane", "message"));
        // Even a working clipboard does not help when subject and text are both empty, since there
        // is nothing to copy.
        Assert.False(new ShareSheet(new MemoryClipboard()).Share("", null));

        Assert.Equal(0, toasts);
        Assert.Null(share.Toast);
        // One warning comes from the broken clipboard and one from the empty share.
        Assert.Equal(2, log.AtLeast(LogLevel.Warning).Count());
    }

    [Fact]
    public void QualityLevelsSwitchByIndexAndNameAndReportRealChanges()
    {
        var quality = new QualityLevels();
        var changes = new List<string>();
        quality.Changed += preset => changes.Add(preset.Name);

        Assert.Equal(["Low", "Medium", "High"], quality.Names);
        Assert.True(quality.SetLevel("Low"));
        Assert.False(quality.Current.Shadows);
        Assert.True(quality.SetLevel(2));
        Assert.True(quality.Current.Msaa);
        Assert.True(quality.Current.DrawDistance > quality.Presets[0].DrawDistance);
        // Level 2 is already High, so this call succeeds, ignoring case, but raises no event. That
        // is why the list below has two entries after three successful calls.
        Assert.True(quality.SetLevel("high"));

        Assert.Equal(["Low", "High"], changes);
        Assert.Equal(2, quality.CurrentIndex);
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(3, null)]
    [InlineData(0, "Ultra")]
    [InlineData(0, "")]
    public void UnknownQualityLevelIsRefusedAndLogged(int index, string? name)
    {
        using var log = new LogCapture();
        var quality = new QualityLevels();
        var before = quality.Current;
        var changed = false;
        quality.Changed += _ => changed = true;

        // A null name selects the overload by index; otherwise the index in the row is unused.
        Assert.False(name is null ? quality.SetLevel(index) : quality.SetLevel(name));

        // Same instance, not merely equal values: a refused level leaves the current preset in
        // place.
        Assert.Same(before, quality.Current);
        Assert.False(changed);
        Assert.Single(log.AtLeast(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0.25f)]
    public void VolumeStaysWithinZeroAndOne(float requested, float expected)
    {
        // Starts at 0.25, a value no other row expects, so the NaN row shows that the old volume
        // is kept. A plain clamp would not do that, because NaN passes through Math.Clamp
        // unchanged.
        var audio = new AudioVolume { Volume = 0.25f };

        audio.Volume = requested;

        Assert.Equal(expected, audio.Volume);
    }

    [Fact]
    public void QuitIsAFlagTheHostReadsAndIsAnnouncedOnce()
    {
        var lifetime = new AppLifetime();
        var announced = 0;
        lifetime.QuitRequestedChanged += () => announced++;

        lifetime.Quit();
        // The second call leaves the flag set and must not announce again.
        lifetime.Quit();

        Assert.True(lifetime.QuitRequested);
        Assert.Equal(1, announced);
    }
}
