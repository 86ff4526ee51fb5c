/*
 * Builds small charts and plays them frame by frame for the play tests. Row helpers such as Don
 * and Renda feed Chart, which turns them into a MasterMusicScore; Harness starts a play of it, and
 * At then sets the song time, queues hits and steps one frame. Results are read from the harness's
 * TempData through Judge and Judges, or from a RecordingUI passed to Harness, which logs the
 * notifications and can give each note a FakeNoteView.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.play;

/// <summary>Small charts and a driver for playing them at chosen song times.</summary>
internal static class PlayTestKit
{
    /// <summary>A chart from (start, type) rows plus optional span/hits; ids follow the order given; an end row is added.</summary>
    public static MasterMusicScore Chart(params Row[] rows) => Chart(true, rows);

    /// <summary>
    /// Pass false for addEnd to get a chart without the closing MusicEnd row.
    /// </summary>
    public static MasterMusicScore Chart(bool addEnd, params Row[] rows)
    {
        var list = new List<MusicScore>();
        int id = 0;
        // A row without an end gets its start as end time, so single notes have zero length.
        foreach (var r in rows) list.Add(new MusicScore(id++, r.Start, r.End ?? r.Start, (int)r.Type, r.Hits, 0));
        if (addEnd)
        {
            // Uses the latest end of all rows, not the end of the last one: a drumroll from 500 to
            // 900 followed by a note at 600 puts MusicEnd at 1900. An empty chart ends at 1000.
            int last = rows.Length == 0 ? 0 : rows.Max(r => r.End ?? r.Start);
            list.Add(new MusicScore(id, last + 1000, last + 1000, (int)NoteType.MusicEnd, 0, 0));
        }
        // The rows are written to CSV and read back, so test charts pass through the same import
        // as real chart text.
        var table = MasterMusicScore.FromCsv(MasterMusicScore.ToCsv(list), "test")!;
        return table;
    }

    public readonly record struct Row(int Start, NoteType Type, int? End = null, int Hits = 0);

    public static Row Don(int t) => new(t, NoteType.Don);
    public static Row Ka(int t) => new(t, NoteType.Ka);
    public static Row DonBig(int t) => new(t, NoteType.DonBig);
    public static Row KaBig(int t) => new(t, NoteType.KaBig);
    public static Row Renda(int t, int end) => new(t, NoteType.Renda, end);
    public static Row RendaBig(int t, int end) => new(t, NoteType.RendaBig, end);
    public static Row Balloon(int t, int end, int hits) => new(t, NoteType.HusenRenda, end, hits);
    /// <summary>
    /// The value travels in the Hits slot and so ends up in the row's hit_count.
    /// </summary>
    public static Row Event(int t, NoteType type, int value = 0) => new(t, type, null, value);

    public static PlayHarness Harness(MasterMusicScore chart, MusicDifficulty difficulty = MusicDifficulty.Normal,
        int scoreBase = 3000, int scoreStep = 100, IMusicPlayUI? ui = null, int musicId = 1, Action<OptionData>? options = null)
    {
        // The fixed seed makes random choices repeat from run to run.
        var h = new PlayHarness(chart, musicId, difficulty, scoreBase, scoreStep, 16, new Rondu.Platform.Time.SeededRandomSource(1), ui, options);
        h.StartMusic();
        return h;
    }

    /// <summary>Runs one frame whose song time is <paramref name="songTime"/>, with the given hits queued before dispatch.</summary>
    public static void At(this PlayHarness h, long songTime, params HitAreaType[] hits)
    {
        // The playback time must be set before Step, which reads it for the frame. Hits are queued
        // from the callback inside the step, so they meet the rules at this frame's time.
        h.Sound.PlaybackTime = songTime;
        h.BeforeDispatch = x => { foreach (var hit in hits) x.Input.ReserveHit(hit); };
        h.Step();
        // Cleared so that a later plain Step does not queue the same hits again.
        h.BeforeDispatch = null;
    }

    public static int Judge(this PlayHarness h, JudgeType j) => h.TempData._judgeCountList[(int)j];

    /// <summary>
    /// Returns a copy, so the counts a test holds do not change as play goes on.
    /// </summary>
    public static int[] Judges(this PlayHarness h) => h.TempData._judgeCountList.ToArray();
}

/// <summary>Records every notification the rules send to the presentation.</summary>
internal sealed class RecordingUI : IMusicPlayUI
{
    public readonly List<string> Calls = new();
    public readonly List<int> Scores = new();
    /// <summary>
    /// Gauge reports go only here and not into Calls, so they never disturb a check on the last
    /// entry of Calls.
    /// </summary>
    public readonly List<(int norma, NormaState state)> Normas = new();
    public int AppearCount;
    /// <summary>When false the lane has no free sprite: notes appear without a view.</summary>
    public bool BindViews = true;
    public readonly List<FakeNoteView> Views = new();

    /// <summary>
    /// The count rises even when no view is bound, so a test can tell a note that appeared without
    /// a sprite from one that did not appear.
    /// </summary>
    public void AppearNote(MusicNoteData note, float noteLifeTime)
    {
        AppearCount++;
        if (!BindViews) return;
        var view = new FakeNoteView();
        Views.Add(view);
        note._note = view;
    }

    public void StartMovie() => Calls.Add("StartMovie");
    public void Gogo(bool isGogo) => Calls.Add($"Gogo:{isGogo}");
    public void ChangeBeat() => Calls.Add("ChangeBeat");
    public void SetPose(int pose, long startTime) => Calls.Add($"SetPose:{pose}:{startTime}");
    public void FailHusenRanda() => Calls.Add("FailHusenRanda");
    public void FinishRenda(MusicNoteData note) => Calls.Add("FinishRenda");
    public void HitRenda(MusicNoteData note) => Calls.Add("HitRenda");
    public void HitHusenRenda(MusicNoteData note) => Calls.Add("HitHusenRenda");
    public void AppearNoteClear(MusicNoteData note, HitAreaType area, long clearTime) => Calls.Add($"AppearNoteClear:{area}");
    public void SetJudgeMark(MusicNoteData note, JudgeType judge) => Calls.Add($"SetJudgeMark:{judge}");
    public void SetJudge(MusicNoteData note, JudgeType judge) => Calls.Add($"SetJudge:{judge}");
    public void SetTamasii(int type) => Calls.Add($"SetTamasii:{type}");
    public void SetCombo(int combo) => Calls.Add($"SetCombo:{combo}");
    /// <summary>
    /// Recorded twice: the number for sums, and the text for its order among the other calls.
    /// </summary>
    public void AddScore(int points) { Scores.Add(points); Calls.Add($"AddScore:{points}"); }
    public void SetNorma(int norma, NormaState normaState) => Normas.Add((norma, normaState));
    public void Miss() => Calls.Add("Miss");
}

internal sealed class FakeNoteView : IMusicNoteView
{
    /// <summary>
    /// NaN and, below, -1 mean that the setter has not been called yet.
    /// </summary>
    public float X = float.NaN;
    public bool Released;
    public long ClearTime = -1;
    public void SetPosX(float x) => X = x;
    public void Clear(long clearTime) => ClearTime = clearTime;
    public void Release() => Released = true;
}

