/*
 * Resolves each string lazily on first read and caches it in a static field, so later changes to
 * the environment go unnoticed. A value set by the host wins, then the environment variable, then
 * detection from the running system.
 */
using System.Runtime.InteropServices;

namespace Rondu.Platform.Device;

/// <summary>
/// The device model and operating-system strings the game reports (server headers, diagnostics, audio
/// buffer choice). Both are settings: RONDU_DEVICE_MODEL and RONDU_OS override the detected values, and
/// the host may set them.
/// </summary>
public static class DeviceInfo
{
    private static string? _model;
    private static string? _operatingSystem;

    public static string Model
    {
        get => _model ??= FromEnvironment("RONDU_DEVICE_MODEL") ?? DetectModel();
        // A blank value clears the cache, so the next read consults the environment and detection
        // again.
        set => _model = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    public static string OperatingSystem
    {
        get => _operatingSystem ??= FromEnvironment("RONDU_OS") ?? RuntimeInformation.OSDescription.Trim();
        set => _operatingSystem = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static string? FromEnvironment(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        // Blank counts as unset: null lets the caller's ?? fall through to detection.
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }

    private static string DetectModel()
    {
        var arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        // The System. prefix is needed because this class's own OperatingSystem property hides the
        // type.
        if (System.OperatingSystem.IsLinux())
        {
            var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            // Blank parts drop out: vendor "Acme" without a product gives "Acme (x64)", and
            // neither gives "Linux PC (x64)".
            var name = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrWhiteSpace(s)));
            return string.IsNullOrWhiteSpace(name) ? $"Linux PC ({arch})" : $"{name} ({arch})";
        }
        if (System.OperatingSystem.IsWindows()) return $"Windows PC ({arch})";
        if (System.OperatingSystem.IsMacOS()) return $"Mac ({arch})";
        return $"Desktop ({arch})";
    }

    private static string? ReadFirstLine(string path)
    {
        // An empty, missing or unreadable file yields null, so detection carries on without that
        // part.
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
