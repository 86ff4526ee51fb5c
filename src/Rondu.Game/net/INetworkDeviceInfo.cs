using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Rondu;

/// <summary>The device facts sent in every request's headers.</summary>
public interface INetworkDeviceInfo
{
    string OperatingSystem { get; }
    string DeviceModel { get; }
    string CarrierName { get; }
    string IpAddress { get; }
}

/// <summary>
/// The device facts of the library's device bridge: the model from the firmware tables (else the machine's kind,
/// never its often personal host name), the maker in the carrier's place, the operating system.
/// </summary>
public sealed class DesktopNetworkDeviceInfo : INetworkDeviceInfo
{
    private string? _ipAddress;

    public string OperatingSystem => Lumo.Core.Device.GetOperatingSystem();
    public string DeviceModel => Lumo.Core.Device.GetModelName();
    public string CarrierName => Lumo.Core.Device.GetCarrier();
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
