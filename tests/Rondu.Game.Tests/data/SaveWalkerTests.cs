/*
 * Exercises SaveWalker, which turns a record's fields into store keys and back, on records made up
 * for the purpose. KindsRecord has a field of each supported kind, and ExpectedWrites spells out
 * the entries it must produce; the save and delete tests both compare against that list. The edge
 * cases call the walker directly on small stores, and the last test feeds it text it cannot parse.
 * Each test builds its own store and walker, so none depends on another.
 */
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>
/// Stored by member name as text, so renaming a member would make its saved values unreadable,
/// while reordering members would not.
/// </summary>
public enum Fruit { Apple, Banana, Cherry }

/// <summary>
/// Saved as a field of another record, it takes its prefix from that field, as in
/// "Kinds._nested._level". Its own header "Nested" does not appear in the keys.
/// </summary>
public class NestedRecord : SaveDataBase
{
    public int _level = 3;
    public string _label = "inner";
    public override string GetHeader() => "Nested";
    public override void Init() { _level = 3; _label = "inner"; }
}

/// <summary>
/// Holds an inherited field, to show that base class fields are saved under the same header and
/// before those of the derived class.
/// </summary>
public class BaseRecord : SaveDataBase
{
    public int _inherited = 11;
    public override string GetHeader() => "Kinds";
    public override void Init() { }
}

/// <summary>Every kind of field the walk knows, plus two it must skip.</summary>
public class KindsRecord : BaseRecord
{
    public int _count = 7;
    public long _big = -1;
    public float _ratio = 0.5f;
    public bool _flag = true;
    public string? _text = "hi";
    public Fruit _fruit = Fruit.Cherry;
    public int[] _array = [4, 5];
    public List<string> _list = ["a", "b"];
    public Dictionary<string, int> _dict = new() { ["x"] = 1, ["y"] = 2 };
    /// <summary>
    /// Level 9 differs from the class default of 3, so a nested record that was merely rebuilt and
    /// not loaded would be noticed.
    /// </summary>
    public NestedRecord _nested = new() { _level = 9 };
    public int[][] _jagged = [[1], [2, 3]];
    public double _unsupported = 1.5;
    public int? _unsupportedGeneric = 4;
    /// <summary>
    /// The walk takes public fields only, so neither this field nor the property below has an entry
    /// in ExpectedWrites.
    /// </summary>
    private int _private = 99;
    public int Property { get; set; } = 5;
    public int Private => _private;
}

public class SaveWalkerTests
{
    /// <summary>
    /// Expected result for an array of three whose first two elements are missing from the store.
    /// </summary>
    private static readonly int[] ZeroZeroEight = [0, 0, 8];

    /// <summary>
    /// Elements are written first and their number last, under the suffix _num. Dictionaries write
    /// a key and value pair per index. Nested arrays add one index per level, so [[1], [2, 3]]
    /// gives _jagged_0_0, then _jagged_0_num=1, and finally _jagged_num=2 for the outer array.
    /// </summary>
    private static readonly string[] ExpectedWrites =
    [
        "int Kinds._inherited=11",
        "int Kinds._count=7",
        "text Kinds._big=-1",
        "float Kinds._ratio=0.5",
        "int Kinds._flag=1",
        "text Kinds._text=hi",
        "text Kinds._fruit=Cherry",
        "int Kinds._array_0=4",
        "int Kinds._array_1=5",
        "int Kinds._array_num=2",
        "text Kinds._list_0=a",
        "text Kinds._list_1=b",
        "int Kinds._list_num=2",
        "text Kinds._dict_key_0=x",
        "int Kinds._dict_value_0=1",
        "text Kinds._dict_key_1=y",
        "int Kinds._dict_value_1=2",
        "int Kinds._dict_num=2",
        "int Kinds._nested._level=9",
        "text Kinds._nested._label=inner",
        "int Kinds._jagged_0_0=1",
        "int Kinds._jagged_0_num=1",
        "int Kinds._jagged_1_0=2",
        "int Kinds._jagged_1_1=3",
        "int Kinds._jagged_1_num=2",
        "int Kinds._jagged_num=2",
    ];

    [Fact]
    public void Save_writes_exact_keys_types_and_order_and_loads_back_into_a_fresh_record()
    {
        var store = new RecordingPreferencesStore();
        var walker = new SaveWalker(store);
        var source = new KindsRecord();

        walker.SaveClass(source, source.GetHeader());

        Assert.Equal(ExpectedWrites, store.Writes);

        // Every supported field is set to something other than the source's value, so each
        // assertion below can pass only if the value came from the store.
        var loaded = new KindsRecord
        {
            _inherited = 0, _count = 0, _big = 0, _ratio = 0, _flag = false, _text = null, _fruit = Fruit.Apple,
            _array = [], _list = [], _dict = [], _nested = new NestedRecord { _level = 0, _label = "" }, _jagged = [],
            _unsupported = 0, _unsupportedGeneric = null,
        };
        walker.LoadClass(loaded, "Kinds");

        Assert.Equal(11, loaded._inherited);
        Assert.Equal(7, loaded._count);
        Assert.Equal(-1L, loaded._big);
        Assert.Equal(0.5f, loaded._ratio);
        Assert.True(loaded._flag);
        Assert.Equal("hi", loaded._text);
        Assert.Equal(Fruit.Cherry, loaded._fruit);
        Assert.Equal([4, 5], loaded._array);
        Assert.Equal(["a", "b"], loaded._list);
        Assert.Equal([new("x", 1), new("y", 2)], loaded._dict.ToList());
        Assert.Equal(9, loaded._nested._level);
        Assert.Equal("inner", loaded._nested._label);
        Assert.Equal(2, loaded._jagged.Length);
        Assert.Equal([1], loaded._jagged[0]);
        Assert.Equal([2, 3], loaded._jagged[1]);
        Assert.Equal(0, loaded._unsupported); // never written, so untouched
        Assert.Null(loaded._unsupportedGeneric);
    }

    /// <summary>
    /// Deleting walks the record just as saving does, so it asks for the same keys in the same
    /// order. The unrelated key shows that nothing outside the record is removed.
    /// </summary>
    [Fact]
    public void Delete_visits_the_same_keys_and_removes_them()
    {
        var store = new RecordingPreferencesStore();
        var walker = new SaveWalker(store);
        var record = new KindsRecord();
        walker.SaveClass(record, "Kinds");
        store.SetInt("Unrelated", 1);

        walker.DeleteSaveClass(record, "Kinds");

        Assert.Equal(1, store.Inner.Count);
        Assert.True(store.HasKey("Unrelated"));
        // The log also holds the earlier writes, so only the delete lines are kept and their
        // prefix is cut off.
        var deletes = store.Writes.Where(w => w.StartsWith("delete ", StringComparison.Ordinal)).Select(w => w["delete ".Length..]);
        // Takes the part between the first space and the first equals sign: "int Kinds._count=7"
        // becomes "Kinds._count".
        Assert.Equal(ExpectedWrites.Select(w => w[(w.IndexOf(' ') + 1)..w.IndexOf('=')]), deletes);
    }

    /// <summary>
    /// Each case pairs a label with a check. Store_edge_cases runs every pair on a new store with a
    /// walker over that same store, so entries one check leaves behind cannot reach the next.
    /// </summary>
    public static TheoryData<string, Action<SaveWalker, InMemoryPreferencesStore>> EdgeCases => new()
    {
        {
            "empty store loads nothing and writes nothing", (walker, store) =>
            {
                var record = new KindsRecord();
                walker.LoadClass(record, "Kinds");
                Assert.Equal(0, store.Count);
                Assert.Equal(7, record._count);
                Assert.Equal(["a", "b"], record._list);
            }
        },
        {
            "long -1 is the text \"-1\" and reads back as -1", (walker, store) =>
            {
                walker.SaveObject("K", -1L, typeof(long));
                Assert.True(store.TryGetString("K", out var text));
                Assert.Equal("-1", text);
                Assert.Equal(-1L, walker.LoadValue("K", typeof(long)));
            }
        },
        {
            "long extremes round-trip", (walker, store) =>
            {
                walker.SaveObject("Max", long.MaxValue, typeof(long));
                walker.SaveObject("Min", long.MinValue, typeof(long));
                Assert.Equal(long.MaxValue, walker.LoadValue("Max", typeof(long)));
                Assert.Equal(long.MinValue, walker.LoadValue("Min", typeof(long)));
            }
        },
        {
            "bool is int 0/1 and an int 5 reads as true", (walker, store) =>
            {
                walker.SaveObject("F", false, typeof(bool));
                Assert.True(store.TryGetInt("F", out var zero));
                Assert.Equal(0, zero);
                // Any number other than zero reads as true, so the stored value need not be
                // exactly 1.
                store.SetInt("B", 5);
                Assert.Equal(true, walker.LoadValue("B", typeof(bool)));
            }
        },
        {
            "empty collections write only a zero count and load keeps the field", (walker, store) =>
            {
                var record = new KindsRecord { _array = [], _list = [], _dict = [] };
                walker.SaveClass(record, "Kinds");
                Assert.Equal(0, store.GetInt("Kinds._array_num", -1));
                Assert.Equal(0, store.GetInt("Kinds._list_num", -1));
                Assert.Equal(0, store.GetInt("Kinds._dict_num", -1));
                Assert.DoesNotContain(store.Entries, e => e.Key.StartsWith("Kinds._list_", StringComparison.Ordinal) && e.Key != "Kinds._list_num");
                var fresh = new KindsRecord();
                var keptList = fresh._list;
                walker.LoadClass(fresh, "Kinds");
                // A count of 0 leaves the field alone, down to the same list object. A list saved
                // as empty therefore comes back as the default [a, b] when loaded into a fresh
                // record.
                Assert.Same(keptList, fresh._list);
                Assert.Equal([4, 5], fresh._array);
            }
        },
        {
            "null collections write a zero count", (walker, store) =>
            {
                // The type is passed separately because a null value carries none, and the type
                // decides that a count is written.
                walker.SaveObject("L", null, typeof(List<int>));
                walker.SaveObject("A", null, typeof(int[]));
                walker.SaveObject("D", null, typeof(Dictionary<int, int>));
                Assert.Equal([new("L_num", PreferenceEntry.OfInt(0)), new("A_num", PreferenceEntry.OfInt(0)), new("D_num", PreferenceEntry.OfInt(0))], store.Entries.ToList());
            }
        },
        {
            "a null text leaves the earlier entry", (walker, store) =>
            {
                walker.SaveClass(new KindsRecord { _text = "first" }, "Kinds");
                walker.SaveClass(new KindsRecord { _text = null }, "Kinds");
                // Unlike a null collection, a null text writes nothing, so the value from the
                // first save is still there.
                Assert.Equal("first", store.GetString("Kinds._text"));
            }
        },
        {
            "deleting after a shrink leaves the stale element keys", (walker, store) =>
            {
                walker.SaveClass(new KindsRecord { _list = ["a", "b", "c"] }, "Kinds");
                // The walk follows the record as it is now. With one element left, it deletes
                // index 0 and the count, and never visits indexes 1 and 2 from the longer save.
                walker.DeleteSaveClass(new KindsRecord { _list = ["a"] }, "Kinds");
                Assert.False(store.HasKey("Kinds._list_0"));
                Assert.False(store.HasKey("Kinds._list_num"));
                Assert.True(store.HasKey("Kinds._list_1"));
                Assert.True(store.HasKey("Kinds._list_2"));
            }
        },
        {
            "a missing element takes its type's default", (walker, store) =>
            {
                store.SetInt("A_num", 3);
                store.SetInt("A_2", 8);
                // The count decides the length, and gaps are filled: 0 for int, null for string.
                Assert.Equal(ZeroZeroEight, walker.LoadArrayObject("A", typeof(int[])));
                store.SetInt("L_num", 2);
                store.SetString("L_1", "z");
                Assert.Equal(new List<string?> { null, "z" }, walker.LoadGenericCollectionObject("L", typeof(List<string>)));
            }
        },
        {
            "an entry of another type reads as nothing", (walker, store) =>
            {
                store.SetString("I", "5");
                store.SetInt("S", 5);
                store.SetFloat("B", 1f);
                // Entries are typed and not converted. The text "5" is no int, the int 5 is no
                // string, and the float 1 is no bool; each load gives null.
                Assert.Null(walker.LoadValue("I", typeof(int)));
                Assert.Null(walker.LoadValue("S", typeof(string)));
                Assert.Null(walker.LoadValue("B", typeof(bool)));
            }
        },
        {
            "a damaged count is refused", (walker, store) =>
            {
                store.SetInt("L_num", -4);
                store.SetInt("A_num", int.MaxValue);
                // Both a negative count and an absurdly large one give null, so no collection of
                // that size is built.
                Assert.Null(walker.LoadGenericCollectionObject("L", typeof(List<int>)));
                Assert.Null(walker.LoadArrayObject("A", typeof(int[])));
            }
        },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Store_edge_cases(string name, Action<SaveWalker, InMemoryPreferencesStore> check)
    {
        Assert.NotEmpty(name);
        var store = new InMemoryPreferencesStore();
        check(new SaveWalker(store), store);
    }

    /// <summary>
    /// Text for a long must be a whole number in range; the 20-digit row exceeds long.MaxValue.
    /// Enum text must match a member name exactly: "1" is refused although Banana has that value,
    /// and "apple" fails on its case.
    /// </summary>
    [Theory]
    [InlineData("Kinds._big", "12x", "not a 64-bit integer")]
    [InlineData("Kinds._big", "99999999999999999999", "not a 64-bit integer")]
    [InlineData("Kinds._big", "", "not a 64-bit integer")]
    [InlineData("Kinds._fruit", "Durian", "is not a Fruit")]
    [InlineData("Kinds._fruit", "1", "is not a Fruit")]
    [InlineData("Kinds._fruit", "apple", "is not a Fruit")]
    public void Unparsable_text_keeps_the_default_and_is_logged(string key, string stored, string logged)
    {
        // Starts recording before the load, since the message is logged while LoadClass runs.
        using var log = new LogRecorder();
        var store = new InMemoryPreferencesStore();
        store.SetString(key, stored);
        store.SetInt("Kinds._count", 42);
        var record = new KindsRecord();

        new SaveWalker(store).LoadClass(record, "Kinds");

        // Each row damages only one of the two keys and the other is absent, so both fields must
        // hold their defaults in every row.
        Assert.Equal(-1L, record._big);
        Assert.Equal(Fruit.Cherry, record._fruit);
        Assert.Equal(42, record._count); // the rest still loads
        Assert.Contains(log.Lines, l => l.Message.Contains(key) && l.Message.Contains(logged));
    }
}
