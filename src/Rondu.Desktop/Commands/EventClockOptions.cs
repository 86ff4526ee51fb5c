using System.Globalization;
using Rondu.Desktop.Net;

namespace Rondu.Desktop.Commands;

/// <summary>
/// --event-open, --event-end and --final-tally TIME: the built-in server's event clock (for trying the screens
/// before the event opens, after it ends, and once the final ranking is tallied). Ignored with --server.
/// </summary>
public static class EventClockOptions
{
    public const string OpenKey = "--event-open";
    public const string EndKey = "--event-end";
    public const string TallyKey = "--final-tally";

    public static readonly IReadOnlyList<HostOption> All =
    [
        Option(OpenKey, "When the built-in server's event opens (a date and time, or 'now', '-2h', '+30m')."),
        Option(EndKey, "When the built-in server's event ends."),
        Option(TallyKey, "When the built-in server's final ranking is tallied (default: one hour after the end)."),
    ];

    private static HostOption Option(string name, string help) => new(name, "TIME", help, (run, v) =>
    {
        Parse(name, v, DateTimeOffset.Now);
        run.Values[name] = v!;
    });

    public static EmbeddedGameServer.EventTimes? Times(HostRun run)
    {
        if (!run.Values.ContainsKey(OpenKey) && !run.Values.ContainsKey(EndKey) && !run.Values.ContainsKey(TallyKey)) return null;
        var now = DateTimeOffset.Now;
        DateTimeOffset? Get(string key) => run.Values.TryGetValue(key, out var v) ? Parse(key, v, now) : null;
        return new EmbeddedGameServer.EventTimes(Get(OpenKey), Get(EndKey), Get(TallyKey));
    }

    /// <summary>A date and time, "now", or an offset from now in hours or minutes ("-2h", "+30m").</summary>
    public static DateTimeOffset Parse(string name, string? text, DateTimeOffset now)
    {
        var t = (text ?? "").Trim();
        if (t == "now") return now;
        if (t.Length >= 3 && (t[0] is '+' or '-') && (t[^1] is 'h' or 'm')
            && int.TryParse(t[1..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            var span = t[^1] == 'h' ? TimeSpan.FromHours(n) : TimeSpan.FromMinutes(n);
            return t[0] == '+' ? now + span : now - span;
        }
        if (DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at)) return at;
        throw new UsageException($"{name} needs a date and time, 'now', or an offset like -2h or +30m, not '{text}'");
    }
}
