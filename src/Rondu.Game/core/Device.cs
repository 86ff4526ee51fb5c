using System.Reflection;
using Rondu.Platform.Device;

namespace Lumo.Core;

/// <summary>
/// Facts about the machine the game runs on, for request headers and diagnostics. The model is the maker and
/// product from the firmware tables where the system lets them be read, else the kind of machine (never its
/// host name, which is often the owner's name); the carrier header, which on a phone names the maker, carries the
/// firmware's maker here (empty when unreadable).
/// </summary>
public static class Device
{
    private static string? buildVersion;
    private static string? persistentDataPath;

    public static string GetModelName() => DeviceInfo.Model;

    public static string GetCarrier() => DeviceFirmware.Maker ?? "";

    public static string GetOperatingSystem() => DeviceInfo.OperatingSystem;

    /// <summary>The game's version: the entry assembly's informational version without its build suffix; cached.</summary>
    public static string GetAppVersion() => buildVersion ??= ReadAppVersion();

    /// <summary>Where the game keeps its files; the host sets it when told another directory.</summary>
    public static string GetPersistentDataPath() => persistentDataPath ??= AppPaths.ResolveDataDirectory();

    public static void SetPersistentDataPath(string path) => persistentDataPath = System.IO.Path.GetFullPath(path);

    /// <summary>The battery's temperature in °C where the system reports one; 0, as the phone's default, where not.</summary>
    public static float GetBatteryTemperature() => DeviceFirmware.BatteryTemperature ?? 0f;

    private static string ReadAppVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Device).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
