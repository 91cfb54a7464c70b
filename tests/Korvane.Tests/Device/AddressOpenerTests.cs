/*
 * Checks which addresses AddressOpener accepts, how it spaces out launches and what it hands to
 * the desktop. The opener takes its launcher as a delegate, and optionally its clock, so the tests
 * record the ProcessStartInfo and set the time themselves, and no browser starts. Refusals are
 * read back both from the result of Open and from the captured log.
 */
using System.Diagnostics;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Tests.Storage;

namespace Korvane.Tests.Device;

public sealed class AddressOpenerTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/store/details?id=com.korvane.game", true)]
    [InlineData("HTTPS://Example.com/Path", true)]
    [InlineData("https://example.com:8443/a%20b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,<b>x</b>", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("//example.com/no-scheme", false)]
    [InlineData("https://x y", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com\n--option", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("https:", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesWithAHostAreAccepted(string? address, bool accepted)
    {
        Assert.Equal(accepted, AddressOpener.TryParseWebAddress(address, out var uri));
        // The out value must agree with the result: a parsed Uri on success, null on refusal.
        Assert.Equal(accepted, uri is not null);
    }

    [Fact]
    public void The_desktop_is_asked_at_most_once_in_two_seconds()
    {
        var launched = new List<string>();
        double now = 100;
        // The clock lambda captures the variable itself, so assigning it later moves the opener's
        // time.
        var opener = new AddressOpener(info => { launched.Add(info.ArgumentList[0]); return true; }, () => now);

        foreach (var at in new[] { 100.0, 100.005, 100.01 }) // three presses in 10 ms
        {
            now = at;
            // Repeats of the address just opened report success although only the first press
            // launches; the list checked at the end holds this address once.
            Assert.True(opener.Open("https://example.com/a"));
        }
        // One second after the launch at 100 a different address is still refused. At 102.1 the
        // gap is 2.1 seconds, so the same request goes through.
        now = 101;
        Assert.False(opener.Open("https://example.com/b"));
        now = 102.1;
        Assert.True(opener.Open("https://example.com/b"));
        Assert.Equal(["https://example.com/a", "https://example.com/b"], launched);
    }

    [Fact]
    public void A_disabled_opener_starts_nothing_and_says_so()
    {
        using var log = new LogCapture();
        Assert.False(AddressOpener.Disabled("a headless run opens no programs").Open("https://example.com"));
        // The logged address ends in a slash that the request lacked, which is the normalised form
        // Uri gives a bare host.
        Assert.Contains(log.Lines, l => l.Message.Contains("headless") && l.Message.Contains("https://example.com/"));
    }

    [Fact]
    public void AcceptedAddressGoesToXdgOpenAsOneArgumentWithoutAShell()
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new AddressOpener(info => { launched.Add(info); return true; });

        // Characters a shell would act on are ordinary in an address and must reach xdg-open untouched.
        const string address = "https://example.com/details?id=korvane&next=$(reboot);x=`id`";
        Assert.True(opener.Open(address));

        var info = Assert.Single(launched);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The expected value goes through Uri as well, so any escaping Uri applies counts as
        // correct; what matters is that the address stays a single list entry.
        Assert.Equal([new Uri(address).AbsoluteUri], info.ArgumentList);
        // Arguments must stay empty because a process start rejects having both it and
        // ArgumentList filled.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void RefusedAddressIsLoggedAndNothingIsStarted()
    {
        using var log = new LogCapture();
        var launched = 0;
        var opener = new AddressOpener(_ => { launched++; return true; });

        Assert.False(opener.Open("file:///home/player/.ssh/id_rsa"));

        Assert.Equal(0, launched);
        Assert.Contains(log.AtLeast(LogLevel.Warning), m => m.Contains("file:///home/player/.ssh/id_rsa"));
    }

    [Fact]
    public void LauncherFailureIsReported()
    {
        // A launcher returning false stands for a program that did not start; Open has to pass
        // that on even though the address is valid.
        var opener = new AddressOpener(_ => false);

        Assert.False(opener.Open("https://example.com"));
    }
}
