/*
 * Sorts the device's connection into three states by walking the network interfaces that are up,
 * where a local link outranks a carrier one whatever their order.
 */
using System.Net.NetworkInformation;

namespace Vorn;

/// <summary>How the device reaches the network right now.</summary>
public enum VornNetState
{
    NotReachable = 0,
    CarrierDataNetwork = 1,
    LocalAreaNetwork = 2,
}

/// <summary>How the device reaches the network.</summary>
public static partial class VornExtensions
{
    public static VornNetState GetNetState()
    {
        VornLogger.DEBUG("VornExtensions GetNetState Start");
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return VornNetState.NotReachable;
            bool carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        // Loopback and tunnel links don't count, so a device with only these up
                        // reads as NotReachable.
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                    case NetworkInterfaceType.Ppp:
                        // Only remembered, since a later interface may still be local: Ppp
                        // followed by Ethernet gives LocalAreaNetwork.
                        carrier = true;
                        continue;
                    default:
                        // Any type not listed above, Wi-Fi and Ethernet included, ends the search.
                        return VornNetState.LocalAreaNetwork;
                }
            }
            return carrier ? VornNetState.CarrierDataNetwork : VornNetState.NotReachable;
        }
        catch (NetworkInformationException)
        {
            // A failed system query reads as offline instead of reaching the caller.
            return VornNetState.NotReachable;
        }
    }
}
