using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Stackway.Platform;

/// <summary>
/// Whether this machine has a way out: a network interface that is up, is not loopback or a tunnel, and
/// holds a routable address. The answer is refreshed off the main thread (every few seconds, and at once
/// when the system reports an address change), so reading it is a field load. Until the first look has
/// finished it says yes: a player is not sent offline on a guess.
/// </summary>
public static class NetworkState
{
    /// <summary>Seconds between two looks at the interfaces.</summary>
    public const int RefreshSeconds = 2;

    // the machine's network is one for the whole process, unlike everything held per game instance
    private static volatile bool _up = true;
    private static int _watching;
    // held so the timer is not collected
    internal static Timer? Watch;

    /// <summary>The last answer; starts the watch on first use.</summary>
    public static bool IsUp()
    {
        if (Volatile.Read(ref _watching) == 0) StartWatching();
        return _up;
    }

    private static void StartWatching()
    {
        if (Interlocked.Exchange(ref _watching, 1) == 1) return;
        Watch = new Timer(_ => Refresh(), null, TimeSpan.Zero, TimeSpan.FromSeconds(RefreshSeconds));
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Refresh();
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            // the timer alone keeps the answer fresh
        }
    }

    /// <summary>Looks at the interfaces now, rather than at the next tick, and answers.</summary>
    public static bool IsUpNow()
    {
        if (Volatile.Read(ref _watching) == 0) StartWatching();
        Refresh();
        return _up;
    }

    private static void Refresh()
    {
        try
        {
            _up = AnyWayOut(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // a machine that will not say keeps the last answer
        }
    }

    private static InterfaceState Describe(NetworkInterface n)
    {
        IEnumerable<IPAddress> addresses;
        try { addresses = n.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray(); }
        catch (NetworkInformationException) { addresses = Array.Empty<IPAddress>(); }
        return new InterfaceState(n.OperationalStatus, n.NetworkInterfaceType, addresses);
    }

    /// <summary>One interface as the check sees it.</summary>
    public readonly record struct InterfaceState(OperationalStatus Status, NetworkInterfaceType Type, IEnumerable<IPAddress> Addresses);

    /// <summary>True when some interface is up, is neither loopback nor a tunnel, and has a routable address.</summary>
    public static bool AnyWayOut(IEnumerable<InterfaceState> interfaces) =>
        interfaces.Any(i => i.Status == OperationalStatus.Up
            && i.Type is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            && i.Addresses.Any(Routable));

    private static bool Routable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        // 169.254/16: a link-local address handed out when no network answered
        return !(b[0] == 169 && b[1] == 254);
    }
}
