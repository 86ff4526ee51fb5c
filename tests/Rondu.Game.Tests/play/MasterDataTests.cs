/*
 * Checks how chart text becomes typed rows: cells are matched to fields by header name, converted,
 * and looked up by id. The chart tests go through MasterMusicScore.FromCsv, while the Record test
 * drives CsvReader and MasterDataTable directly to cover strings, bools, floats, enums and arrays.
 * The manager tests work one level up, where song and difficulty select a named resource and the
 * loaded chart is kept by the manager. Tests that expect a logged error create their LogRecorder
 * before the import so that it sees the message.
 */
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.play;

public class MasterDataTests
{
    [Theory]
    [InlineData(1, 1, "Master/MusicScore01_01")]
    [InlineData(16, 4, "Master/MusicScore16_04")]
    [InlineData(99, 1, "Master/MusicScore99_01")]
    public void Resource_names_use_two_digits(int id, int difficulty, string expected) =>
        Assert.Equal(expected, MasterMusicScore.MakeResourceName(id, difficulty));

    [Fact]
    public void Imports_rows_by_header_name_in_any_column_order()
    {
        // The header order differs from the order of the tuple below, so binding by position would
        // put 2 into id instead of text_type.
        var table = MasterMusicScore.FromCsv("text_type,note_type,id,start_time,end_time,hit_count\n2,6,0,1000,1500,5\n", "t")!;
        var row = table.GetMusicScoreData(0)!;
        Assert.Equal((0, 1000, 1500, 6, 5, 2), (row.id, row.start_time, row.end_time, row.note_type, row.hit_count, row.text_type));
    }

    [Fact]
    public void A_column_after_an_empty_header_cell_is_never_bound()
    {
        // The empty second header ends the binding: start_time stays 0 in both rows although the
        // cells hold 500 and 600, while id, left of the gap, still imports.
        var table = MasterMusicScore.FromCsv("id,,start_time\n0,x,500\n1,y,600\n", "t")!;
        Assert.Equal([0, 1], table._dataList.Select(r => r.id));
        Assert.All(table._dataList, r => Assert.Equal(0, r.start_time));
    }

    [Fact]
    public void A_bad_cell_is_logged_and_keeps_its_default_while_the_rest_imports()
    {
        using var log = new LogRecorder();
        // Row 0 has an unreadable start_time, which stays 0 while 700 still lands in end_time. Row
        // 1 is one cell short, so its end_time stays 0 and is logged as a format error too.
        var table = MasterMusicScore.FromCsv("id,start_time,end_time\n0,abc,700\n1,800\n", "Master/MusicScore03_02")!;
        Assert.Equal(2, table._dataList.Count);
        Assert.Equal((0, 700), (table._dataList[0].start_time, table._dataList[0].end_time));
        Assert.Equal((800, 0), (table._dataList[1].start_time, table._dataList[1].end_time));
        Assert.True(log.Has(LogLevel.Error, "Field Format:Master/MusicScore03_02:_start_time:"));
        Assert.True(log.Has(LogLevel.Error, "Field Format:Master/MusicScore03_02:_end_time:"));
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_row_and_is_logged()
    {
        using var log = new LogRecorder();
        var table = MasterMusicScore.FromCsv("id,start_time\n0,100\n0,200\n", "dup")!;
        Assert.Equal(100, table.GetMusicScoreData(0)!.start_time);
        Assert.True(log.Has(LogLevel.Error, "id 0 appears more than once"));
    }

    private sealed class Record
    {
#pragma warning disable CS0649, CS0169 // filled by reflection
        /// <summary>
        /// A header binds to the field of the same name with a leading underscore, so "name" fills
        /// _name.
        /// </summary>
        private string _name = "";
        private bool _flag;
        private float _ratio;
        private MusicDifficulty _difficulty;
        /// <summary>
        /// The CSV has a "skipped" column holding 9, yet the field stays 0 because NonSerialized
        /// keeps it out of the import.
        /// </summary>
        [NonSerialized] private int _skipped;
        /// <summary>
        /// Columns value1 to value3 map to indexes 0 to 2. The CSV has no value2, so cells 7 and 8
        /// give [7, 0, 8].
        /// </summary>
        [ArrayValue("_value{0}", 1, 3)] private int[] _values = new int[3];
#pragma warning restore CS0649, CS0169
        public string Name => _name;
        public bool Flag => _flag;
        public float Ratio => _ratio;
        public MusicDifficulty Difficulty => _difficulty;
        public int Skipped => _skipped;
        public int[] Values => _values;
    }

    [Fact]
    public void Imports_strings_bools_floats_enums_and_arrays_in_the_invariant_culture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German uses a comma as decimal separator, so parsing "1.5" with the thread's culture
        // would not give 1.5.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // The name cell holds a backslash and an n, which import as one line break. A flag of
            // 2 counts as true, and an enum cell may be a name (Maniac) or a number (2 gives
            // Extreme).
            var rows = CsvReader.ConvertCSV("name,flag,ratio,difficulty,skipped,value1,value3\n\"a\\nb\",2,1.5,Maniac,9,7,8\nx,0,0.25,2,9,,\n", false)!;
            var table = new MasterDataTable<Record>();
            table.SetDataList(rows);
            var a = table._dataList[0];
            Assert.Equal(("a\nb", true, 1.5f, MusicDifficulty.Maniac, 0), (a.Name, a.Flag, a.Ratio, a.Difficulty, a.Skipped));
            Assert.Equal([7, 0, 8], a.Values);
            var b = table._dataList[1];
            Assert.Equal((false, 0.25f, MusicDifficulty.Extreme), (b.Flag, b.Ratio, b.Difficulty));
        }
        finally
        {
            // The thread goes on to run other tests, so the culture must be put back even when an
            // assertion throws.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Manager_loads_by_song_and_difficulty_and_gives_none_for_a_missing_chart()
    {
        var manager = new MasterDataManager();
        manager.InitManager();
        manager.SetSource(new InMemoryMasterDataSource().Add("Master/MusicScore02_03", "id,start_time,end_time,note_type,hit_count,text_type\n0,1000,1000,0,0,0\n"));
        var chart = manager.LoadMusicScoreMaster(2, 3);
        Assert.NotNull(chart);
        Assert.Same(chart, manager._masterMusicScore);
        Assert.Equal(1000, chart!.GetMusicScoreData(0)!.start_time);
        // A failed load still replaces the previous one: the manager's chart becomes null and the
        // old chart's dictionary is emptied, so a caller must not keep using a chart across loads.
        Assert.Null(manager.LoadMusicScoreMaster(2, 4));
        Assert.Null(manager._masterMusicScore);
        Assert.Empty(chart._dictionary);
    }

    [Fact]
    public void Manager_gives_none_for_text_that_is_not_csv()
    {
        var manager = new MasterDataManager();
        // The quote is never closed, so the text cannot be split into rows and the load gives null
        // instead of a partial chart.
        manager.SetSource(new InMemoryMasterDataSource().Add("Master/MusicScore01_01", "id\n\"open"));
        Assert.Null(manager.LoadMusicScoreMaster(1, 1));
    }
}
