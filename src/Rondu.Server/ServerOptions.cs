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

    /// <summary>Requests per second each known player may make, and the burst.</summary>
    public int RateLimitPerSecond { get; set; } = 10;
    public int RateLimitBurst { get; set; } = 40;

    /// <summary>Registrations per minute from one address, and the burst (raise it for many players behind one address).</summary>
    public int RegistrationsPerMinute { get; set; } = 6;
    public int RegistrationBurst { get; set; } = 20;

    /// <summary>Lookups per second of credentials not in memory (unknown ones, or any after a restart) per address, and the burst.</summary>
    public int LookupsPerSecond { get; set; } = 20;
    public int LookupBurst { get; set; } = 200;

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
}
