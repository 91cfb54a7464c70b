using System.Net.NetworkInformation;

namespace Korvane.Platform.Device;

/// <summary>
/// Whether the machine has a network at all: some interface other than loopback is up.
/// Only the interface table is read; no traffic is sent.
/// </summary>
public sealed class NetworkReachability
{
    /// <summary>Plays as if the machine had no network (the host's --offline).</summary>
    public bool ForcedOffline { get; set; }

    public bool IsReachable
    {
        get
        {
            if (ForcedOffline) return false;
            try
            {
                return AnyUsable(NetworkInterface.GetAllNetworkInterfaces()
                    .Select(i => (i.NetworkInterfaceType, i.OperationalStatus)));
            }
            catch (NetworkInformationException e)
            {
                Log.Warn($"Network interfaces cannot be read ({e.Message}); treating the network as unreachable.");
                return false;
            }
        }
    }

    internal static bool AnyUsable(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(i => i.Status == OperationalStatus.Up && i.Type != NetworkInterfaceType.Loopback);
}
