using Rondu.Content.Charts;
using Rondu.Content.Music;
using Rondu.Content.Records;
using Rondu.Content.Synth;

namespace Rondu.Content;

/// <summary>One generated piece of music with the name of the cue that plays it.</summary>
public sealed record MusicTrack(string SheetName, string CueName, RenderedAudio Audio, bool Loop);

/// <summary>One generated picture with the resource name the game loads it by.</summary>
public sealed record Picture(string ResourceName, byte[] Png);

/// <summary>Everything generated from the song descriptions, in memory.</summary>
public sealed class ContentSet
{
    public List<Chart> Charts { get; } = [];
    public List<MusicData> Records { get; } = [];
    public List<TitleData> Titles { get; } = SongRecords.Titles();
    public List<MusicTrack> Tracks { get; } = [];
    public Dictionary<int, Arrangement> Arrangements { get; } = [];
    public List<Picture> Jackets { get; } = [];

    /// <summary>Backgrounds of the result cards that posts carry, one per song.</summary>
    public List<Picture> Cards { get; } = [];

    /// <summary>Charts and records only: cheap, no audio.</summary>
    public static ContentSet BuildCharts()
    {
        var set = new ContentSet();
        foreach (var song in SongCatalogue.Songs)
        {
            var arr = Arranger.Arrange(song);
            set.Arrangements[song.MusicId] = arr;
            var charts = ChartBuilder.DifficultiesOf(song.MusicId).Select(d => ChartBuilder.Build(arr, d.difficulty, d.tier)).ToList();
            set.Charts.AddRange(charts);
            set.Records.Add(SongRecords.Make(song, charts));
        }
        var cal = ExtraPieces.CalibrationArrangement();
        set.Arrangements[SongCatalogue.CalibrationId] = cal;
        var calChart = ExtraPieces.CalibrationChart(cal);
        set.Charts.Add(calChart);
        set.Records.Add(SongRecords.Make(cal.Song, [calChart]));
        return set;
    }

    /// <summary>Charts, records and every piece of music; songs render in parallel, results keep a fixed order.</summary>
    public static ContentSet Build(Action<string>? progress = null)
    {
        var set = BuildCharts();
        var jobs = new List<Func<MusicTrack[]>>();
        foreach (var song in SongCatalogue.Songs)
        {
            var arr = set.Arrangements[song.MusicId];
            jobs.Add(() =>
            {
                string sheet = $"bgm_music{song.Number:D2}_play";
                var audio = SongRenderer.Render(arr);
                var (start, len) = PreviewSpan(arr);
                var tracks = new List<MusicTrack>
                {
                    new(sheet, sheet, audio, false),
                    new(sheet, $"bgm_music{song.Number:D2}_select", SongRenderer.Excerpt(audio, start, len), true),
                };
                progress?.Invoke($"song {song.Number:D2} \"{song.Title}\": {audio.Seconds:F1} s, {song.Bpm} BPM");
                return tracks.ToArray();
            });
        }
        // The first song's Normal chart plays over a lighter arrangement whose body drum keeps only that chart's strokes.
        jobs.Add(() =>
        {
            var song = SongCatalogue.Get(0);
            var audio = SongRenderer.Render(Arranger.Arrange(song, maxDrumTier: 0));
            progress?.Invoke("song 01 easy arrangement");
            return [new MusicTrack("bgm_music01_play", "bgm_music01_play_easy", audio, false)];
        });
        jobs.Add(() =>
        {
            var audio = SongRenderer.Render(set.Arrangements[SongCatalogue.CalibrationId], targetRmsDb: -21);
            progress?.Invoke("calibration track");
            return [new MusicTrack("bgm_music99_play", "bgm_music99_play", audio, false)];
        });
        jobs.Add(() =>
        {
            var arr = Arranger.Arrange(ExtraPieces.ResultSong);
            var full = SongRenderer.Render(arr);
            var bars = arr.Timeline.Bars;
            var first = bars[ExtraPieces.ResultLoopBars];
            var loop = SongRenderer.Excerpt(full, first.Start, bars[^1].Start + bars[^1].Length - first.Start);
            progress?.Invoke("result music");
            return [new MusicTrack("bgm_common", "bgm_result", loop, true)];
        });
        var results = new MusicTrack[jobs.Count][];
        var records = set.Records.ToArray();
        var jackets = new Picture[records.Length];
        var cards = new Picture[records.Length];
        Parallel.For(0, jobs.Count + records.Length, new ParallelOptions { MaxDegreeOfParallelism = ParallelRenders() }, i =>
        {
            if (i < jobs.Count)
            {
                // Builds running side by side in one process (tests do) share the memory budget too.
                RenderGate.Wait();
                try { results[i] = jobs[i](); }
                finally { RenderGate.Release(); }
                return;
            }
            var rec = records[i - jobs.Count];
            jackets[i - jobs.Count] = new Picture(rec._jacketImage, Pictures.JacketPainter.Png(rec._musicId));
            cards[i - jobs.Count] = new Picture(SongRecords.CardFolder + rec._twitterSettingList[0]._imageName, Pictures.JacketPainter.CardPng(rec._musicId));
        });
        foreach (var r in results) set.Tracks.AddRange(r);
        set.Jackets.AddRange(jackets);
        set.Cards.AddRange(cards);
        progress?.Invoke($"{jackets.Length} jackets");
        return set;
    }

    /// <summary>Memory one song's render may hold at its peak, with room for the collector to lag behind.</summary>
    public const long RenderBudgetBytes = 1L << 30;

    private static readonly SemaphoreSlim RenderGate = new(ParallelRenders());

    /// <summary>
    /// How many pieces render at once: one per core, but no more than the memory the process may use allows, so a
    /// build on a small machine runs slower rather than out of memory.
    /// </summary>
    public static int ParallelRenders()
    {
        long available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(available / RenderBudgetBytes, 1, Environment.ProcessorCount);
    }

    /// <summary>The preview loop: the first chorus, as many whole bars as fit in about fifteen seconds.</summary>
    public static (double start, double seconds) PreviewSpan(Arrangement arr)
    {
        var bars = arr.Timeline.Bars;
        int first = bars.First(b => arr.Song.Sections[b.SectionIndex].Kind == SectionKind.Chorus).Index;
        double len = 0;
        int i = first;
        while (i < bars.Count && len + bars[i].Length <= 16.0) len += bars[i++].Length;
        return (bars[first].Start, len);
    }
}
