using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Rondu;

/// <summary>The device facts sent in every request's headers.</summary>
public interface INetworkDeviceInfo
{
    string OperatingSystem { get; }
    string DeviceModel { get; }
    string CarrierName { get; }
    string IpAddress { get; }
}

/// <summary>A desktop has no carrier; its model is the machine's kind, not its (personal) host name.</summary>
public sealed class DesktopNetworkDeviceInfo : INetworkDeviceInfo
{
    private string? _ipAddress;

    public string OperatingSystem => RuntimeInformation.OSDescription;
    public string DeviceModel => $"PC ({RuntimeInformation.OSArchitecture})";
    public string CarrierName => "";
    public string IpAddress => _ipAddress ??= FindIpAddress();

    private static string FindIpAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                    if (address.Address.AddressFamily == AddressFamily.InterNetwork) return address.Address.ToString();
            }
        }
        catch (NetworkInformationException) { }
        return "127.0.0.1";
    }
}
