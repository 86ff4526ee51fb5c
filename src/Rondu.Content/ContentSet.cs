using Rondu.Content.Charts;
using Rondu.Content.Music;
using Rondu.Content.Records;
using Rondu.Content.Synth;

namespace Rondu.Content;

/// <summary>One generated piece of music with the name of the cue that plays it.</summary>
public sealed record MusicTrack(string SheetName, string CueName, RenderedAudio Audio, bool Loop);

/// <summary>One render of music, not yet made: the sheet its cues go into and what it holds at its peak.</summary>
public sealed record MusicPiece(string SheetName, Arrangement Arrangement, Func<MusicTrack[]> Render)
{
    public long PeakBytes => SongRenderer.PeakBytes(Arrangement);
}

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

    /// <summary>Charts, records, every piece of music and the pictures, all in memory; renders run side by side within
    /// the process's <see cref="MemoryBudget"/>, results keep a fixed order.</summary>
    public static ContentSet Build(Action<string>? progress = null)
    {
        var set = BuildCharts();
        var pieces = set.MusicPieces(progress);
        var results = new MusicTrack[pieces.Count][];
        var pictures = Task.Run(set.PaintPictures);
        MemoryBudget.Renders.RunAll(pieces.Select((piece, i) => (piece.PeakBytes, (Action)(() => results[i] = piece.Render()))));
        pictures.Wait();
        foreach (var r in results) set.Tracks.AddRange(r);
        progress?.Invoke($"{set.Jackets.Count} jackets");
        return set;
    }

    /// <summary>
    /// Every render of music with the cues it gives: each song (its play cue and the preview cut from it), the first
    /// song's lighter arrangement, the calibration track and the result loop. Nothing is rendered until asked.
    /// </summary>
    public List<MusicPiece> MusicPieces(Action<string>? progress = null)
    {
        var pieces = new List<MusicPiece>();
        foreach (var song in SongCatalogue.Songs)
        {
            var arr = Arrangements[song.MusicId];
            string sheet = $"bgm_music{song.Number:D2}_play";
            pieces.Add(new MusicPiece(sheet, arr, () =>
            {
                var audio = SongRenderer.Render(arr);
                var (start, len) = PreviewSpan(arr);
                progress?.Invoke($"song {song.Number:D2} \"{song.Title}\": {audio.Seconds:F1} s, {song.Bpm} BPM");
                return
                [
                    new(sheet, sheet, audio, false),
                    new(sheet, $"bgm_music{song.Number:D2}_select", SongRenderer.Excerpt(audio, start, len), true),
                ];
            }));
        }
        // The first song's Normal chart plays over a lighter arrangement whose body drum keeps only that chart's strokes.
        var easy = Arranger.Arrange(SongCatalogue.Get(0), maxDrumTier: 0);
        pieces.Add(new MusicPiece("bgm_music01_play", easy, () =>
        {
            var audio = SongRenderer.Render(easy);
            progress?.Invoke("song 01 easy arrangement");
            return [new MusicTrack("bgm_music01_play", "bgm_music01_play_easy", audio, false)];
        }));
        var calibration = Arrangements[SongCatalogue.CalibrationId];
        pieces.Add(new MusicPiece("bgm_music99_play", calibration, () =>
        {
            var audio = SongRenderer.Render(calibration, targetRmsDb: -21);
            progress?.Invoke("calibration track");
            return [new MusicTrack("bgm_music99_play", "bgm_music99_play", audio, false)];
        }));
        var result = Arranger.Arrange(ExtraPieces.ResultSong);
        pieces.Add(new MusicPiece("bgm_common", result, () =>
        {
            var full = SongRenderer.Render(result);
            var bars = result.Timeline.Bars;
            var first = bars[ExtraPieces.ResultLoopBars];
            var loop = SongRenderer.Excerpt(full, first.Start, bars[^1].Start + bars[^1].Length - first.Start);
            progress?.Invoke("result music");
            return [new MusicTrack("bgm_common", "bgm_result", loop, true)];
        }));
        return pieces;
    }

    /// <summary>Paints every song's jacket and result-card background, in parallel, in the records' order.</summary>
    public void PaintPictures()
    {
        var records = Records.ToArray();
        var jackets = new Picture[records.Length];
        var cards = new Picture[records.Length];
        Parallel.For(0, records.Length, i =>
        {
            var rec = records[i];
            jackets[i] = new Picture(rec._jacketImage, Pictures.JacketPainter.Png(rec._musicId));
            cards[i] = new Picture(SongRecords.CardFolder + rec._twitterSettingList[0]._imageName, Pictures.JacketPainter.CardPng(rec._musicId));
        });
        Jackets.AddRange(jackets);
        Cards.AddRange(cards);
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
