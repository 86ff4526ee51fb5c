using System.Diagnostics;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Device;

/// <summary>
/// Opens a web address in the user's browser. Only absolute http and https addresses are accepted, and
/// the address is handed to the system's opener as a single argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>Starts a program with arguments; replaced in tests.</summary>
    public static Func<string, IReadOnlyList<string>, bool> Launcher { get; set; } = Launch;

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address; false (with a log line) when it is refused or no opener could start.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning($"url: refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var address = uri!.AbsoluteUri;
        var (program, args) = OperatingSystem.IsWindows() ? ("rundll32", new[] { "url.dll,FileProtocolHandler", address })
            : OperatingSystem.IsMacOS() ? ("open", new[] { address })
            : ("xdg-open", new[] { address });
        var ok = Launcher(program, args);
        if (!ok) Log.Warning($"url: could not start {program} to open {address}");
        return ok;
    }

    private static bool Launch(string program, IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
