/*
 * Judges reachability from the state of local network interfaces, without contacting a host, and
 * reuses each answer briefly.
 */
using System.Net.NetworkInformation;

namespace Tessera.Desktop.Device;

/// <summary>Online when a network interface other than loopback is up (checked at most once a second).</summary>
internal sealed class NetworkReachability : IReachability
{
    private bool _last;
    /// <summary>
    /// Null until the first read, so that read does the query.
    /// </summary>
    private long? _checkedAt;

    public bool IsInternetReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (_checkedAt is { } at && now - at < 1000) return _last;
            // Stamped before the query, so a failed one also holds its false for a second.
            _checkedAt = now;
            try
            {
                // A tunnel that is up does not count by itself.
                _last = NetworkInterface.GetIsNetworkAvailable() && NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up
                    && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
            }
            catch (NetworkInformationException) { _last = false; }
            return _last;
        }
    }
}
