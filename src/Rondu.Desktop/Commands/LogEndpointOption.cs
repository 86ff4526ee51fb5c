using Lumo.Diag;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Net;

namespace Rondu.Desktop.Commands;

/// <summary>
/// <c>--log-endpoint URL</c>: a developer's search server. The remote logger posts its batch there at the end of
/// each song, and reports exceptions at once. Without the option the game sends diagnostics nowhere.
/// </summary>
public static class LogEndpointOption
{
    public const string Key = "--log-endpoint";

    public static readonly HostOption Option = new(Key, "URL",
        "Send diagnostic batches (song frame figures, exceptions) to the search server's bulk endpoint under URL (https; plain http only on this machine).",
        (run, v) =>
        {
            var url = Check(v);
            run.Values[Key] = url;
            run.Setup.Add(_ => TurnOn(url));
        });

    /// <summary>The address as the logger takes it: absolute http or https, no credentials, ending in "/".</summary>
    public static string Check(string? value)
    {
        if (!Uri.TryCreate(value?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http") || string.IsNullOrEmpty(uri.Host))
            throw new UsageException($"{Key} needs an address like https://host:9200/, not '{value}'");
        // The address is written to the log; a password in it would be written too.
        if (!string.IsNullOrEmpty(uri.UserInfo))
            throw new UsageException($"{Key}: the address may not carry a user name or password");
        if (!HttpsRequestClient.IsAllowed(uri))
            throw new UsageException($"{Key}: plain http is allowed only to this machine; use https for {uri.Host}");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new UsageException($"{Key}: the address may not have a query or fragment");
        var text = uri.AbsoluteUri;
        return text.EndsWith('/') ? text : text + "/";
    }

    private static void TurnOn(string url)
    {
        var logger = RemoteLogger.Instance;
        logger.PostUrl = url;
        logger.HookExceptionLog();
        Log.Info($"remote log: batches go to {logger.PostUrl} (session {logger.SessionId})");
    }
}
