using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>Looks at the network interfaces for one that could carry traffic off this machine.</summary>
internal static class NetworkProbe
{
    private static bool s_failureLogged;

    public static NetworkReachability Probe()
    {
        try
        {
            foreach (NetworkInterface adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                // Tunnels and point-to-point links (VPNs, WireGuard, PPP) report "unknown" on Linux while carrying
                // traffic, so only an interface that says it is down or absent is ruled out.
                if (adapter.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown))
                    continue;
                foreach (UnicastIPAddressInformation unicast in adapter.GetIPProperties().UnicastAddresses)
                {
                    if (IsRoutable(unicast.Address))
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException
                                       or UnauthorizedAccessException)
        {
            // Read about once a second: report the first failure only.
            if (!s_failureLogged)
            {
                s_failureLogged = true;
                PlatformLog.Error($"Application.internetReachability: cannot read the network interfaces ({e.Message}); reporting NotReachable.");
            }
        }
        return NetworkReachability.NotReachable;
    }

    // Link-local addresses exist on any cable that is plugged in, even with no router behind it, so they prove nothing.
    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
            return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            Span<byte> bytes = stackalloc byte[4];
            address.TryWriteBytes(bytes, out _);
            return !(bytes[0] == 169 && bytes[1] == 254);
        }
        return false;
    }
}
