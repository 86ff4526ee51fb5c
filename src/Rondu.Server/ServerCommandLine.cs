/*
 * Turns the arguments and a few environment variables into ServerOptions. The static Option
 * objects are shared: Command registers them for parsing, and ToOptions uses the same objects as
 * keys to read the values back. Program.Main calls Command first, stops on parse errors or on an
 * action such as --help, and only then calls ToOptions. Values that parse but are out of range
 * raise ArgumentException, which Main prints as one line with exit code 2.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Security.Cryptography.X509Certificates;

namespace Rondu.Server;

/// <summary>
/// The standalone server's command line. Secrets are better given through the environment (RONDU_DB,
/// RONDU_AES_KEY, RONDU_AES_IV, RONDU_CERT_PASSWORD): a command line is visible to every user in the
/// process list. A value on the command line wins over the environment.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>
    /// The defaults given here always reach ServerOptions through ToOptions, so changing only the
    /// matching initial value there has no effect on a server started from the command line.
    /// </summary>
    private static readonly Option<string> Urls = new("--urls") { Description = "listen addresses, ';'-separated (port 0: any free port)", DefaultValueFactory = _ => "https://127.0.0.1:5443" };
    /// <summary>
    /// Has no default, so leaving it out gives null and ServerOptions keeps its own
    /// DefaultDataDirectory.
    /// </summary>
    private static readonly Option<string> DataDir = new("--data-dir") { Description = "folder of the SQLite file and the generated certificate" };
    /// <summary>
    /// Must stay without a default: ToOptions reads RONDU_DB only when this value is null. The same
    /// holds for --aes-key and --aes-iv with their variables.
    /// </summary>
    private static readonly Option<string> Db = new("--db") { Description = "PostgreSQL connection string instead of SQLite (prefer RONDU_DB)" };
    private static readonly Option<string> Sqlite = new("--sqlite") { Description = "SQLite file name inside the data folder", DefaultValueFactory = _ => "rondu-server.db" };
    /// <summary>
    /// The three times are read as plain text, so that Time decides the culture and time zone and
    /// names the option in its error.
    /// </summary>
    private static readonly Option<string> EventOpen = new("--event-open") { Description = "event opening time (default: the store's first start)" };
    private static readonly Option<string> EventEnd = new("--event-end") { Description = "event end time (default: opening + --event-days)" };
    private static readonly Option<string> FinalTally = new("--final-tally") { Description = "when the final ranking is tallied (default: one hour after the end)" };
    private static readonly Option<int> EventDays = new("--event-days") { Description = "event length in days when no end is given", DefaultValueFactory = _ => 30 };
    private static readonly Option<int> RateLimit = new("--rate-limit") { Description = "requests per second per player", DefaultValueFactory = _ => 10 };
    private static readonly Option<int> RateBurst = new("--rate-burst") { Description = "burst of requests per player", DefaultValueFactory = _ => 40 };
    private static readonly Option<int> RegisterRate = new("--register-rate") { Description = "registrations per minute per address", DefaultValueFactory = _ => 6 };
    private static readonly Option<int> RegisterBurst = new("--register-burst") { Description = "burst of registrations per address (raise for many players behind one address)", DefaultValueFactory = _ => 20 };
    private static readonly Option<int> LookupRate = new("--lookup-rate") { Description = "lookups per second per address of credentials not in memory", DefaultValueFactory = _ => 20 };
    private static readonly Option<int> LookupBurst = new("--lookup-burst") { Description = "burst of such lookups per address", DefaultValueFactory = _ => 200 };
    private static readonly Option<int> RankingRefresh = new("--ranking-refresh") { Description = "seconds between ranking rebuilds from the store, for several servers on one database (0: never)", DefaultValueFactory = _ => 0 };
    private static readonly Option<string> AesKey = new("--aes-key") { Description = "body cipher key, 32 characters (prefer RONDU_AES_KEY)" };
    private static readonly Option<string> AesIv = new("--aes-iv") { Description = "body cipher IV, 16 characters (prefer RONDU_AES_IV)" };
    private static readonly Option<string> Cert = new("--cert") { Description = "HTTPS certificate, PKCS#12 (its password in RONDU_CERT_PASSWORD)" };
    private static readonly Option<bool> Quiet = new("--quiet") { Description = "no console log" };

    /// <summary>
    /// A new option must be added to this list as well as read in ToOptions, or the parser rejects
    /// it as unknown.
    /// </summary>
    public static RootCommand Command() => new("The game's ranking server.")
    {
        Urls, DataDir, Db, Sqlite, EventOpen, EventEnd, FinalTally, EventDays, RateLimit, RateBurst,
        RegisterRate, RegisterBurst, LookupRate, LookupBurst, RankingRefresh, AesKey, AesIv, Cert, Quiet,
    };

    /// <summary>The options of a parse without errors; throws ArgumentException for a value out of range.</summary>
    public static ServerOptions ToOptions(ParseResult parsed)
    {
        // The initializer runs from top to bottom and the first bad value throws, so only one is
        // reported: with a malformed --event-end and --rate-limit 0, the message names
        // --event-end.
        var o = new ServerOptions
        {
            Urls = parsed.GetValue(Urls)!,
            SqliteFileName = parsed.GetValue(Sqlite)!,
            PostgresConnectionString = NullIfEmpty(parsed.GetValue(Db) ?? Environment.GetEnvironmentVariable("RONDU_DB")),
            EventOpen = Time(parsed, EventOpen),
            EventEnd = Time(parsed, EventEnd),
            FinalTallyDone = Time(parsed, FinalTally),
            DefaultEventLength = TimeSpan.FromDays(AtLeast(parsed, EventDays, 1)),
            RateLimitPerSecond = AtLeast(parsed, RateLimit, 1),
            RateLimitBurst = AtLeast(parsed, RateBurst, 1),
            RegistrationsPerMinute = AtLeast(parsed, RegisterRate, 1),
            RegistrationBurst = AtLeast(parsed, RegisterBurst, 1),
            LookupsPerSecond = AtLeast(parsed, LookupRate, 1),
            LookupBurst = AtLeast(parsed, LookupBurst, 1),
            RankingRefresh = TimeSpan.FromSeconds(AtLeast(parsed, RankingRefresh, 0)),
            ConsoleLog = !parsed.GetValue(Quiet),
        };
        // Made absolute at once, so a relative folder is resolved against the directory the server
        // was started in.
        if (parsed.GetValue(DataDir) is { } dir) o.DataDirectory = Path.GetFullPath(dir);
        // Load errors are left uncaught here because Main catches I/O, access and cryptographic
        // exceptions and prefixes them with "--cert".
        if (parsed.GetValue(Cert) is { } cert)
            o.Certificate = X509CertificateLoader.LoadPkcs12FromFile(cert, Environment.GetEnvironmentVariable("RONDU_CERT_PASSWORD"));
        // Key and IV fall back separately, so one may come from the command line and the other
        // from the environment.
        o.Crypt = CryptSettings.From(parsed.GetValue(AesKey) ?? Environment.GetEnvironmentVariable("RONDU_AES_KEY"),
            parsed.GetValue(AesIv) ?? Environment.GetEnvironmentVariable("RONDU_AES_IV"));
        // The cipher is built only to let its constructor check the settings, then disposed.
        try { new AesCipher(o.Crypt).Dispose(); } // refuse bad key or IV lengths at start
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            // Rethrown as ArgumentException because Main would report a CryptographicException as
            // a --cert problem.
            throw new ArgumentException("--aes-key must be 32 characters and --aes-iv 16");
        }
        return o;
    }

    /// <summary>
    /// Lets an empty --db override RONDU_DB: the empty text is not null, so the variable is not
    /// read, and the null returned here selects SQLite.
    /// </summary>
    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>
    /// An absent option gives null, which leaves the default to the server. Text without an offset
    /// is taken as local time, while "2030-05-01 12:00 +02:00" keeps its own. The invariant culture
    /// reads 03/04/2030 as 4 March on any machine.
    /// </summary>
    private static DateTimeOffset? Time(ParseResult parsed, Option<string> option) =>
        parsed.GetValue(option) is not { } text ? null
        : DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t) ? t
        : throw new ArgumentException($"{option.Name}: not a date and time: {text}");

    /// <summary>
    /// The minimum is allowed itself: 0 passes for --ranking-refresh, where it means never, but
    /// throws for --rate-limit, because a token bucket needs at least one token. Text that is no
    /// number is already a parse error before this runs.
    /// </summary>
    private static int AtLeast(ParseResult parsed, Option<int> option, int min) =>
        parsed.GetValue(option) is var v && v >= min ? v : throw new ArgumentException($"{option.Name}: expected a whole number ≥ {min}");
}
