using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace PadHop.Engine;

/// <summary>How the machine reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    /// <summary>Through a mobile data modem.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through Ethernet, Wi-Fi or another local network.</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Looks at the machine's network interfaces: the network is reachable when the system reports
/// one available and some interface other than loopback or a tunnel is up with a routable
/// address. Sends nothing over the network; the answer is kept for a second so per-frame calls
/// stay cheap.
/// </summary>
internal sealed class NetworkProbe
{
    private static readonly long RefreshTicks = Stopwatch.Frequency;
    private NetworkReachability _last;
    private long _lastAt = long.MinValue;

    public NetworkReachability Current()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastAt != long.MinValue && now - _lastAt < RefreshTicks) return _last;
        _last = Probe();
        _lastAt = now;
        return _last;
    }

    private static NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var infos = new List<InterfaceInfo>();
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                bool routable = false;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    routable |= IsRoutable(a.Address);
                infos.Add(new InterfaceInfo(ni.NetworkInterfaceType, ni.OperationalStatus, routable));
            }
            return Classify(infos);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>One interface as the probe sees it.</summary>
    internal readonly record struct InterfaceInfo(NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);

    /// <summary>The reachability a set of interfaces gives: a local network wins over a modem.</summary>
    internal static NetworkReachability Classify(IEnumerable<InterfaceInfo> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var i in interfaces)
        {
            if (i.Status != OperationalStatus.Up || !i.HasRoutableAddress) continue;
            switch (i.Type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                case NetworkInterfaceType.Ppp:
                    if (result == NetworkReachability.NotReachable) result = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return result;
    }

    /// <summary>Neither loopback nor link-local: an address that could carry traffic beyond the cable.</summary>
    internal static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254); // 169.254/16 is link-local
    }
}
