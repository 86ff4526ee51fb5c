/*
 * Checks the server address given on the command line and stores its normalized form in the run's
 * values, where DesktopHost.RunGame reads it to choose between a remote server and the built-in
 * one.
 */
using Rondu.Desktop.Net;
using Rondu.Platform.Net;

namespace Rondu.Desktop.Commands;

public static class ServerOption
{
    public static readonly HostOption Option = new("--server", "URL",
        "Play against the game server at URL (https; plain http only on this machine) instead of the built-in one.",
        (run, v) => run.Values[GameServerConnection.ServerValue] = Check(v));

    private static string Check(string? value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http") || string.IsNullOrEmpty(uri.Host))
            throw new UsageException($"--server needs an address like https://host:port, not '{value}'");
        if (!HttpsRequestClient.IsAllowed(uri))
            throw new UsageException($"--server: plain http is allowed only to this machine; use https for {uri.Host}");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
