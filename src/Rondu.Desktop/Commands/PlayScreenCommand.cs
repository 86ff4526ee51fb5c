using System.Globalization;
using Rondu.Platform.Device;
using Rondu.Platform.Rendering;

namespace Rondu.Desktop.Commands;

/// <summary>
/// <c>--play SONG --difficulty D [--autoplay]</c>: the game starts as usual and then opens the play screen with
/// that chart instead of music select; the result goes to the result screen. With <c>--autoplay</c> the perfect
/// bot plays against the real song clock. <c>--exit-at-result</c> quits once the result shows;
/// <c>--capture-at MS:FILE[,MS:FILE]</c> saves the window when the song clock reaches each time.
/// </summary>
public static class PlayScreenCommand
{
    public const string PlayKey = "--play";
    public const string ExitAtResultKey = "--exit-at-result";
    public const string CaptureKey = "--capture-at";

    public static readonly HostOption Option = new(PlayKey, "SONG",
        "Open the play screen with song SONG (1-15, 16 ending, 99 calibration) at --difficulty D; with --autoplay the bot plays it.",
        (run, v) =>
        {
            SongNumber(v);
            run.Values[PlayKey] = v!;
            run.Start = Build;
            run.StartName = "play";
        });

    public static readonly HostOption ExitAtResult = new(ExitAtResultKey, null,
        "With --play: quit shortly after the result screen shows the numbers.",
        (run, _) => run.Values[ExitAtResultKey] = "");

    public static readonly HostOption CaptureAt = new(CaptureKey, "MS:FILE",
        "With --play: save the window as PNG when the song clock reaches MS (several as MS:FILE,MS:FILE).",
        (run, v) =>
        {
            Captures(v);
            run.Values[CaptureKey] = v!;
        });

    /// <summary>The song number as given (1 to 16, or 99).</summary>
    public static int SongNumber(string? text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (n is < 1 or > 16 && n != 99))
            throw new UsageException($"--play needs a song number 1 to 16 or 99, not '{text}'");
        return n;
    }

    public static List<(long Ms, string Path)> Captures(string? text)
    {
        var list = new List<(long, string)>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            if (colon <= 0 || colon == part.Length - 1 ||
                !long.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
                throw new UsageException($"--capture-at needs MS:FILE entries, not '{part}'");
            list.Add((ms, part[(colon + 1)..]));
        }
        if (list.Count == 0) throw new UsageException("--capture-at needs at least one MS:FILE entry");
        return list;
    }

    public static void Build(HostContext context)
    {
        var run = context.Run;
        int song = SongNumber(run.Values[PlayKey]);
        if (!run.Values.TryGetValue(PlayRulesCommands.DifficultyKey, out var d))
            throw new UsageException("--play needs --difficulty Normal, Hard, Extreme or Maniac");
        var difficulty = Enum.Parse<MusicDifficulty>(d);
        var content = new ContentFolder(run.Values.GetValueOrDefault(PlayRulesCommands.ContentKey) ?? AppPaths.AssetRoot);
        if (!content.HasChart(song, (int)difficulty + 1))
            throw new UsageException($"song {song} has no {difficulty} chart in {Path.Combine(content.Root, "Master")}");

        // Frames after the song's first second are the ones that must allocate nothing; a frame in which this
        // tool saved the window (a read-back and a PNG) is the tool's, not the game's.
        run.SongFrame = static () => MusicPlayView.Active is { IsSongRunning: true, SongTimeMs: >= 1000 } && !PlayCapture.TakeCapturedFlag();
        run.SongClockError = static () => MusicPlayView.Active?._noteController?._clock.LastErrorMs ?? double.NaN;
        GameStartup.MasterDataSource = content;
        GameStartup.FirstScreenOverride = ViewId.MusicPlay;
        MusicPlayView.DirectSelection = (song - 1, difficulty);
        MusicPlayView.Autoplay = run.Values.ContainsKey(PlayRulesCommands.AutoplayKey) ? AutoplayBotKind.Perfect : null;
        if (run.Values.ContainsKey(ExitAtResultKey))
            ResultView.Shown = () => GameManager.Instance?.Timer(1.5f, context.Engine.Quit);

        DefaultStart.Build(context);
        if (context.Engine.RootObject?.GetComponent<GameManager>() is { } game)
        {
            game._musicDataList = content.LoadMusicList();
            game._titleDataList = content.LoadTitleList();
        }
        if (run.Values.TryGetValue(CaptureKey, out var captures) && context.Engine.RootObject is { } root)
        {
            var capture = root.AddComponent<PlayCapture>();
            capture.Backend = context.Backend;
            capture.Pending.AddRange(Captures(captures).OrderBy(c => c.Ms));
        }
        Rondu.Platform.Diagnostics.Log.Info($"play: song {song} {difficulty}{(MusicPlayView.Autoplay is null ? "" : " with the autoplay bot")}");
    }
}

/// <summary>Saves the window when the running song's clock passes each requested time.</summary>
public sealed class PlayCapture : Rondu.Platform.Components.Component
{
    public IRenderBackend? Backend { get; set; }
    public List<(long Ms, string Path)> Pending { get; } = [];

    private static bool _captured;

    /// <summary>Whether a capture ran since the last call.</summary>
    public static bool TakeCapturedFlag()
    {
        bool captured = _captured;
        _captured = false;
        return captured;
    }

    protected override void LateTick()
    {
        if (Pending.Count == 0 || Backend is null || MusicPlayView.Active is not { IsSongRunning: true } view) return;
        if (view.SongTimeMs < Pending[0].Ms) return;
        var (ms, path) = Pending[0];
        Pending.RemoveAt(0);
        _captured = true;
        // The read-back holds the last drawn frame, one frame before this one.
        if (ScreenCapture.CaptureToPng(Backend, path))
            Rondu.Platform.Diagnostics.Log.Info($"capture: song time {view.SongTimeMs} ms (asked {ms}) -> {Path.GetFullPath(path)}");
    }
}
