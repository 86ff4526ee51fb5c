namespace Rondu;

/// <summary>
/// Checks the authoring rules the play rules rely on. A chart that passes can be played to its end with
/// every note hittable and missable, every roll reachable, and the lane never short of sprites.
/// </summary>
public static class ChartValidator
{
    public const string RuleCsv = "csv";
    public const string RuleHeader = "header";
    public const string RuleCell = "cell";
    public const string RuleIds = "ids";
    public const string RuleOrder = "order";
    public const string RulePlayable = "playable-note";
    public const string RuleEnd = "music-end";
    public const string RuleInsideRoll = "note-in-roll";
    public const string RuleRollGap = "roll-gap";
    public const string RuleLaneCrowd = "lane-crowd";
    public const string RuleType = "note-type";
    public const string RuleSpan = "span";

    /// <summary>Milliseconds the chart must run on after the last note ends.</summary>
    public const int EndMargin = 600;
    /// <summary>Most lane objects allowed within <see cref="LaneWindowMs"/>: the lane's sprite count.</summary>
    public const int LaneObjectLimit = MusicNoteController.NoteLastIndex;
    public const int LaneWindowMs = 2500;
    /// <summary>The longest note lifetime a player can choose; the removal delays are longest with it.</summary>
    public const int SlowestNoteLifeTime = MusicScoreData.NoteTime;

    /// <summary>Parses chart CSV text and checks it; every problem of the text and of its rows is listed.</summary>
    public static List<ChartProblem> ValidateCsv(string csvText)
    {
        var problems = new List<ChartProblem>();
        var lines = new List<int>();
        var rows = CsvReader.Parse(csvText, false, lines, out var error);
        if (rows is null)
        {
            problems.Add(new ChartProblem(RuleCsv, -1, -1, 0, error ?? CsvReader.MalformedMessage));
            return problems;
        }
        if (rows.Count == 0)
        {
            problems.Add(new ChartProblem(RuleHeader, -1, -1, 0, "empty chart: no header row"));
            return problems;
        }
        foreach (var cell in MusicScore.HeaderCells)
        {
            if (MasterDataTable<MusicScore>.SearchKeyIndex(rows[0].Select(c => c.Length == 0 ? "" : "_" + c).ToArray(), "_" + cell) < 0)
                problems.Add(new ChartProblem(RuleHeader, -1, -1, lines.Count > 0 ? lines[0] : 0, $"header lacks \"{cell}\""));
        }
        var table = new MasterMusicScore { _tableName = "chart" };
        int current = -1;
        table.ImportProblem = message =>
            problems.Add(new ChartProblem(RuleCell, current, -1, current + 1 < lines.Count ? lines[current + 1] : 0, message));
        // Import row by row so that a bad cell is reported at its row.
        var header = rows[0];
        for (int r = 1; r < rows.Count; r++)
        {
            current = r - 1;
            var single = new MasterMusicScore { _tableName = "chart", ImportProblem = table.ImportProblem };
            single.SetDataList([header, rows[r]]);
            table._dataList.AddRange(single._dataList);
        }
        var dataLines = lines.Count > 1 ? lines.GetRange(1, lines.Count - 1) : [];
        problems.AddRange(Validate(table._dataList, dataLines));
        return problems;
    }

    /// <summary>Checks chart rows in file order; <paramref name="lines"/>, when given, holds each row's line for the messages.</summary>
    public static List<ChartProblem> Validate(IReadOnlyList<MusicScore> rows, IReadOnlyList<int>? lines = null)
    {
        var problems = new List<ChartProblem>();
        void Add(string rule, int index, string message) =>
            problems.Add(new ChartProblem(rule, index, index >= 0 && index < rows.Count ? rows[index].id : -1,
                index >= 0 && lines is not null && index < lines.Count ? lines[index] : 0, message));

        // ids 0..N−1, each once
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            int id = rows[i].id;
            if (id < 0 || id >= rows.Count) Add(RuleIds, i, $"id {id} is outside 0..{rows.Count - 1}");
            if (!seen.TryAdd(id, i)) Add(RuleIds, i, $"id {id} repeats row {seen[id]}");
        }
        for (int id = 0; id < rows.Count; id++)
            if (!seen.ContainsKey(id)) Add(RuleIds, -1, $"id {id} is missing");

        // order, types and spans
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i > 0 && row.start_time < rows[i - 1].start_time)
                Add(RuleOrder, i, $"start time {row.start_time} is before the previous row's {rows[i - 1].start_time}");
            if (!IsKnownType(row.note_type)) Add(RuleType, i, $"unknown note type {row.note_type}");
            var type = (NoteType)row.note_type;
            if (row.end_time < row.start_time) Add(RuleSpan, i, $"end time {row.end_time} is before start time {row.start_time}");
            if (type == NoteType.HusenRenda && row.hit_count < 1) Add(RuleSpan, i, $"balloon needs at least 1 hit, has {row.hit_count}");
            if (type == NoteType.Tempo && row.hit_count <= 0) Add(RuleSpan, i, $"tempo {row.hit_count} is not positive");
        }

        // playable notes
        if (!rows.Any(r => MusicNoteData.IsPlayable((NoteType)r.note_type)))
            Add(RulePlayable, -1, "the chart has no playable note (Don, Ka, DonBig, KaBig)");

        // the end row
        int endCount = 0, lastEnd = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if ((NoteType)rows[i].note_type != NoteType.MusicEnd) continue;
            endCount++;
            lastEnd = i;
            if (endCount > 1) Add(RuleEnd, i, "a second MusicEnd row");
        }
        if (endCount == 0) Add(RuleEnd, -1, "no MusicEnd row");
        else
        {
            if (lastEnd != rows.Count - 1) Add(RuleEnd, lastEnd, "MusicEnd is not the last row");
            int lastNoteEnd = int.MinValue, lastNoteIndex = -1;
            for (int i = 0; i < rows.Count; i++)
            {
                if (!IsNote((NoteType)rows[i].note_type)) continue;
                if (rows[i].end_time >= lastNoteEnd) { lastNoteEnd = rows[i].end_time; lastNoteIndex = i; }
            }
            if (lastNoteIndex >= 0 && rows[lastEnd].start_time < (long)lastNoteEnd + EndMargin)
                Add(RuleEnd, lastEnd, $"MusicEnd at {rows[lastEnd].start_time} is less than {EndMargin} ms after the last note's end {lastNoteEnd} (row {lastNoteIndex})");
        }

        // notes inside rolls, and rolls too close after the previous one
        int previousRoll = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            var type = (NoteType)rows[i].note_type;
            if (!MusicNoteData.IsRoll(type)) continue;
            var roll = rows[i];
            for (int j = 0; j < rows.Count; j++)
            {
                if (j == i || !IsNote((NoteType)rows[j].note_type)) continue;
                if (rows[j].start_time >= roll.start_time && rows[j].start_time <= roll.end_time && !(MusicNoteData.IsRoll((NoteType)rows[j].note_type) && j < i))
                    Add(RuleInsideRoll, j, $"starts at {rows[j].start_time}, inside the {type} of row {i} ({roll.start_time}..{roll.end_time})");
            }
            if (previousRoll >= 0)
            {
                var prev = rows[previousRoll];
                float delay = NoteRemoveDelay.For((NoteType)prev.note_type, SlowestNoteLifeTime);
                if (roll.start_time >= prev.start_time && roll.start_time <= prev.end_time + delay)
                    Add(RuleRollGap, i, $"starts at {roll.start_time}, within the removal delay of the roll of row {previousRoll} (until {prev.end_time + (int)delay})");
            }
            previousRoll = i;
        }

        // lane crowding: never more lane objects in a window than the lane has sprites
        var laneTimes = new List<(int time, int index)>();
        for (int i = 0; i < rows.Count; i++)
            if (MusicNoteData.IsLaneObject((NoteType)rows[i].note_type)) laneTimes.Add((rows[i].start_time, i));
        laneTimes.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.index.CompareTo(b.index));
        int lo = 0, reportedUntil = -1;
        for (int hi = 0; hi < laneTimes.Count; hi++)
        {
            while (laneTimes[hi].time - laneTimes[lo].time >= LaneWindowMs) lo++;
            int count = hi - lo + 1;
            if (count > LaneObjectLimit && laneTimes[lo].time > reportedUntil)
            {
                Add(RuleLaneCrowd, laneTimes[hi].index, $"{count} lane objects within {LaneWindowMs} ms from {laneTimes[lo].time}; the lane has {LaneObjectLimit} sprites");
                reportedUntil = laneTimes[lo].time + LaneWindowMs - 1;
            }
        }
        return problems;
    }

    /// <summary>A note the player plays (a drumroll and balloon included, bar lines and events not).</summary>
    private static bool IsNote(NoteType type) => type is >= NoteType.Don and <= NoteType.Timing;

    private static bool IsKnownType(int value) =>
        value is >= 0 and <= 7 or 100 or 101 or 200 or 300 or >= 1000 and <= 2000 or 3000 or 3001;
}
