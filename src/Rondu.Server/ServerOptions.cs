using System.Globalization;
using System.Security.Cryptography.X509Certificates;

namespace Rondu.Server;

/// <summary>Everything the server is told at start: where it listens, stores, its event clock and limits.</summary>
public sealed class ServerOptions
{
    /// <summary>Listen addresses, e.g. "https://127.0.0.1:5443"; port 0 picks a free one.</summary>
    public string Urls { get; set; } = "https://127.0.0.1:5443";

    /// <summary>Keeps the SQLite file, the generated certificate and nothing else.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>A PostgreSQL connection string; when set it replaces the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    public string SqliteFileName { get; set; } = "rondu-server.db";

    /// <summary>The event clock. Unset opening: the store's first start. Unset end: opening + <see cref="DefaultEventLength"/>.</summary>
    public DateTimeOffset? EventOpen { get; set; }
    public DateTimeOffset? EventEnd { get; set; }
    /// <summary>When the final tally is done; unset: one hour after the end.</summary>
    public DateTimeOffset? FinalTallyDone { get; set; }
    public TimeSpan DefaultEventLength { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The time zone the ranking's update time is given in.</summary>
    public TimeZoneInfo RankingTimeZone { get; set; } = TimeZoneInfo.Local;

    public CryptSettings Crypt { get; set; } = CryptSettings.Default;

    /// <summary>Requests per second each credential (or, for registration, each address) may make, and the burst.</summary>
    public int RateLimitPerSecond { get; set; } = 10;
    public int RateLimitBurst { get; set; } = 40;

    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>How often the ranking board is rebuilt from the store, for writers in other processes; zero: never.</summary>
    public TimeSpan RankingRefresh { get; set; } = TimeSpan.Zero;

    /// <summary>The HTTPS certificate; unset: a self-signed one generated once and kept in the data directory.</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>Logs to the console (the standalone server); the embedded one stays quiet.</summary>
    public bool ConsoleLog { get; set; } = true;

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>An extra log destination (tests read what the server logs).</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? LoggerProvider { get; set; }

    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Rondu", "server");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "rondu", "server");
    }

    /// <summary>
    /// Reads "--name value" pairs. Secrets may also come from the environment (RONDU_AES_KEY,
    /// RONDU_AES_IV, RONDU_DB) so they need not appear on a command line.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        string? aesKey = Environment.GetEnvironmentVariable("RONDU_AES_KEY");
        string? aesIv = Environment.GetEnvironmentVariable("RONDU_AES_IV");
        o.PostgresConnectionString = NullIfEmpty(Environment.GetEnvironmentVariable("RONDU_DB"));
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            switch (name)
            {
                case "--urls": o.Urls = Value(); break;
                case "--data-dir": o.DataDirectory = Path.GetFullPath(Value()); break;
                case "--db": o.PostgresConnectionString = NullIfEmpty(Value()); break;
                case "--sqlite": o.SqliteFileName = Value(); break;
                case "--event-open": o.EventOpen = ParseTime(name, Value()); break;
                case "--event-end": o.EventEnd = ParseTime(name, Value()); break;
                case "--final-tally": o.FinalTallyDone = ParseTime(name, Value()); break;
                case "--event-days": o.DefaultEventLength = TimeSpan.FromDays(ParseInt(name, Value(), 1)); break;
                case "--rate-limit": o.RateLimitPerSecond = ParseInt(name, Value(), 1); break;
                case "--rate-burst": o.RateLimitBurst = ParseInt(name, Value(), 1); break;
                case "--ranking-refresh": o.RankingRefresh = TimeSpan.FromSeconds(ParseInt(name, Value(), 0)); break;
                case "--aes-key": aesKey = Value(); break;
                case "--aes-iv": aesIv = Value(); break;
                case "--cert":
                    o.Certificate = X509CertificateLoader.LoadPkcs12FromFile(Value(),
                        Environment.GetEnvironmentVariable("RONDU_CERT_PASSWORD"));
                    break;
                case "--quiet": o.ConsoleLog = false; break;
                default: throw new ArgumentException($"unknown option {name}");
            }
        }
        o.Crypt = CryptSettings.From(aesKey, aesIv);
        _ = new AesCipher(o.Crypt); // refuse bad key or IV lengths at start
        return o;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static DateTimeOffset ParseTime(string name, string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t)
            ? t : throw new ArgumentException($"{name}: not a date and time: {text}");

    private static int ParseInt(string name, string text, int min) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v : throw new ArgumentException($"{name}: expected a whole number ≥ {min}");
}
