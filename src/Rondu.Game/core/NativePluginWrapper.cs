using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using Rondu.Platform.Diagnostics;

namespace Lumo.Core;

/// <summary>
/// The phone calls of the library, mapped to the desktop: memory figures from the runtime and the process, the
/// clipboard through the window (when the host set <see cref="ClipboardWriter"/>), battery and network state from
/// the system, permissions always granted, toasts to <see cref="ToastShown"/> (the host shows them as a line in the
/// game). Calls that mean nothing here (status bar, audio focus, phone-state listener) do nothing and say so in the
/// log once.
/// </summary>
public static class NativePluginWrapper
{
    public const string PermissionPrefix = "android.permission.";

    public enum BatteryState
    {
        Unknown = 0,
        Discharging = 1,
        Charging = 2,
        Full = 3,
    }

    public enum NetworkMode
    {
        Unconnected = 0,
        WiFi = 1,
        Mobile = 2,
    }

    private static readonly HashSet<string> _saidOnce = new(StringComparer.Ordinal);

    /// <summary>Puts text on the system clipboard; set by a host that has a window.</summary>
    public static Action<string>? ClipboardWriter { get; set; }

    /// <summary>Raised with a toast's text; the host shows it.</summary>
    public static event Action<string>? ToastShown;

    public static int GetUseResidentMemory() => unchecked((int)Environment.WorkingSet);

    public static int GetDeviceFreeMemory()
    {
        var info = GC.GetGCMemoryInfo();
        return unchecked((int)Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes));
    }

    public static long GetVmUseMemory() => GC.GetTotalMemory(false);

    public static long GetVmFreeMemory() => Math.Max(0, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes - GC.GetTotalMemory(false));

    public static int GetUseVirtualMemory() => 0;
    public static int GetCacheDiskUsage() => 0;
    public static int GetCacheDiskCapacity() => 0;
    public static int GetCacheCurrentMemoryUsage() => 0;
    public static int GetCacheCurrentMemoryCapacity() => 0;

    public static void DeviceInit() { }
    public static void DumpWWWCache() { }
    public static void ClearWWWCache() { }
    public static void RequestReview() { }

    public static IWebProxy GetDefaultProxy() => new WebProxy();

    public static void SetStringToClipboard(string copyText)
    {
        if (ClipboardWriter is { } write) write(copyText ?? "");
        else Log.Warning("clipboard: there is no window to copy through");
    }

    /// <summary>Whether the screen turns with the device: a desktop screen does not.</summary>
    public static int GetAccelerometerRotation() => 0;

    public static void RequestAudioFocus() => SayOnce("audio focus: the desktop mixes every program's sound; nothing to ask for");

    public static void AbandonAudioFocus() => SayOnce("audio focus: the desktop mixes every program's sound; nothing to give back");

    /// <summary>The hardware address of the named network interface ("aa:bb:cc:dd:ee:ff"), or "" when there is none.</summary>
    public static string GetMacAddressByName(string devicename)
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (!string.Equals(nic.Name, devicename, StringComparison.Ordinal)) continue;
                var bytes = nic.GetPhysicalAddress().GetAddressBytes();
                return string.Join(':', bytes.Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        catch (NetworkInformationException) { }
        return "";
    }

    public static void DispStatusBar(bool display) => SayOnce("status bar: the desktop window has none; nothing to show or hide");

    public static void RegistPhoneStateListener() => SayOnce("phone state: the desktop has no calls to listen for");

    public static void UnregistPhoneStateListener() { }

    /// <summary>0–100, or -1 on a machine without a battery.</summary>
    public static int GetBatteryLevel() => DeviceFirmware.BatteryLevel ?? -1;

    public static BatteryState GetBatteryState() => FromSystemStatus(DeviceFirmware.BatteryStatus);

    /// <summary>The phone's battery status codes: 2 charging, 3 and 4 discharging, 5 full, anything else unknown.</summary>
    public static BatteryState FromAndroidStatus(int status) => status switch
    {
        2 => BatteryState.Charging,
        3 or 4 => BatteryState.Discharging,
        5 => BatteryState.Full,
        _ => BatteryState.Unknown,
    };

    /// <summary>The system's status word: "Charging", "Discharging" or "Not charging", "Full"; else unknown.</summary>
    public static BatteryState FromSystemStatus(string? status) => status?.Trim().ToLowerInvariant() switch
    {
        "charging" => BatteryState.Charging,
        "discharging" or "not charging" => BatteryState.Discharging,
        "full" => BatteryState.Full,
        _ => BatteryState.Unknown,
    };

    /// <summary>0 without a wireless link; otherwise 1–4 from the link quality the system reports.</summary>
    public static int GetWifiAntenaLevel()
    {
        try
        {
            const string table = "/proc/net/wireless";
            if (!File.Exists(table)) return 0;
            // Two header lines, then "iface: status link level noise ..." with link quality out of 70.
            foreach (var line in File.ReadLines(table).Skip(2))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 2 && double.TryParse(parts[2].TrimEnd('.'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var link))
                    return Math.Clamp((int)Math.Ceiling(link / 70.0 * 4), 1, 4);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>A working network interface other than loopback counts as the local network (Wi-Fi's place); none as unconnected.</summary>
    public static NetworkMode GetNetworkMode()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return NetworkMode.WiFi;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkMode.Unconnected;
    }

    public static bool IsAirplaneMode() => false;

    public static void ShowToast(string text)
    {
        Log.Info($"toast: {text}");
        ToastShown?.Invoke(text ?? "");
    }

    /// <summary>The names as the phone's permission system spells them.</summary>
    public static string[] PrefixedPermissions(params string[] permissions) =>
        (permissions ?? []).Select(p => PermissionPrefix + p).ToArray();

    public static void RequestPermissions(params string[] permissions) => Granted(permissions);

    public static void CheckAndRequestPermissions(params string[] permissions) => Granted(permissions);

    /// <summary>There is never a refusal to explain on the desktop.</summary>
    public static bool ShouldShowRequestPermissionRationale(params string[] permissions) => false;

    public static bool CheckSelfPermissions(params string[] permissions) => true;

    private static void Granted(string[] permissions) =>
        Log.Info($"permissions: {string.Join(", ", PrefixedPermissions(permissions))} granted (the desktop asks for none)");

    private static void SayOnce(string line)
    {
        lock (_saidOnce)
            if (!_saidOnce.Add(line)) return;
        Log.Info(line);
    }
}
