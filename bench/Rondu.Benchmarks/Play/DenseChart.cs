using Rondu;

namespace Rondu.Benchmarks.Play;

/// <summary>
/// A chart as crowded as the authoring rules allow (40 lane objects in 2.5 s): single and big notes of
/// both colours, a bar line every 16 slots, and a drumroll and a balloon every 400 slots, then the end row.
/// </summary>
public static class DenseChart
{
    public const int SlotMs = 64;
    /// <summary>Frames a <see cref="Build"/>(3000) chart takes to reach its end row at 16 ms a frame.</summary>
    public const int FramesPerSong = 13048;

    public static MasterMusicScore Build(int objects)
    {
        var rows = new List<MusicScore>(objects + 1);
        int id = 0, slot = 0;
        const int start = 2500;
        while (id < objects)
        {
            int t = start + slot * SlotMs;
            if (slot % 400 == 100 || slot % 400 == 300)
            {
                // A roll over six slots; the next object waits out its removal delay.
                var type = slot % 400 == 100 ? NoteType.Renda : NoteType.HusenRenda;
                rows.Add(new MusicScore(id++, t, t + 5 * SlotMs, (int)type, type == NoteType.HusenRenda ? 20 : 0, 0));
                slot += 14;
                continue;
            }
            var kind = slot % 16 == 0 ? NoteType.BarLine
                : slot % 7 == 0 ? NoteType.DonBig
                : slot % 11 == 0 ? NoteType.KaBig
                : slot % 3 == 0 ? NoteType.Ka
                : NoteType.Don;
            rows.Add(new MusicScore(id++, t, t, (int)kind, 0, 0));
            slot++;
        }
        int last = rows[^1].end_time;
        rows.Add(new MusicScore(id, last + 1000, last + 1000, (int)NoteType.MusicEnd, 0, 0));
        var chart = MasterMusicScore.FromCsv(MasterMusicScore.ToCsv(rows), "bench")
                    ?? throw new InvalidOperationException("bench chart did not read back");
        var problems = ChartValidator.ValidateCsv(MasterMusicScore.ToCsv(rows));
        if (problems.Count > 0) throw new InvalidOperationException("bench chart breaks a rule: " + problems[0]);
        return chart;
    }

    public static int LastTime(MasterMusicScore chart) => chart._dataList[^1].start_time;
}
