using System.Globalization;

namespace Lumo.Core;

/// <summary>
/// What the system's device tables tell about the machine: its maker, and its battery where there is one. Each
/// read is a small file that may be missing or unreadable; then the answer is null. The root folders are
/// settable so tests can point them at a fixture.
/// </summary>
public static class DeviceFirmware
{
    public static string FirmwareFolder { get; set; } = "/sys/devices/virtual/dmi/id";
    public static string PowerSupplyFolder { get; set; } = "/sys/class/power_supply";

    public static string? Maker => Clean(ReadLine(System.IO.Path.Combine(FirmwareFolder, "sys_vendor")));

    /// <summary>Degrees Celsius (the system reports tenths of a degree).</summary>
    public static float? BatteryTemperature =>
        ReadBatteryNumber("temp") is { } tenths ? tenths * 0.1f : null;

    /// <summary>0–100, or null without a battery.</summary>
    public static int? BatteryLevel => ReadBatteryNumber("capacity") is { } c ? (int)Math.Clamp(c, 0, 100) : null;

    /// <summary>The battery's status word ("Charging", "Discharging", "Full", "Not charging"), or null.</summary>
    public static string? BatteryStatus => Battery() is { } b ? Clean(ReadLine(System.IO.Path.Combine(b, "status"))) : null;

    private static long? ReadBatteryNumber(string file) =>
        Battery() is { } b && long.TryParse(ReadLine(System.IO.Path.Combine(b, file)), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static string? Battery()
    {
        try
        {
            if (!Directory.Exists(PowerSupplyFolder)) return null;
            foreach (var supply in Directory.EnumerateDirectories(PowerSupplyFolder).Order(StringComparer.Ordinal))
                if (string.Equals(Clean(ReadLine(System.IO.Path.Combine(supply, "type"))), "Battery", StringComparison.OrdinalIgnoreCase)) return supply;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string? Clean(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
