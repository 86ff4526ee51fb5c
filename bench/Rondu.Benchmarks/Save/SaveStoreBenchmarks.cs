using BenchmarkDotNet.Attributes;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Storage;

namespace Rondu.Benchmarks.Save;

/// <summary>
/// Saving every record and flushing the preferences file (the budget is 5 ms), and loading them all at
/// start-up from the file (5 ms); about 280 keys. The in-memory cases show the walk without the disk.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private string _dir = "";
    private FilePreferencesStore _fileStore = null!;
    private DataManager _fileManager = null!;
    private DataManager _memoryManager = null!;
    private string _loadDir = "";
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _dir = Path.Combine(Path.GetTempPath(), "rondu-bench-save-" + Guid.NewGuid().ToString("N"));
        _fileStore = FilePreferencesStore.Open(_dir);
        _fileManager = new DataManager(_fileStore);
        Fill(_fileManager);
        _fileManager.SaveAll();

        _memoryManager = new DataManager(new InMemoryPreferencesStore());
        Fill(_memoryManager);
        _memoryManager.SaveAll();

        _loadDir = Path.Combine(Path.GetTempPath(), "rondu-bench-load-" + Guid.NewGuid().ToString("N"));
        using var loadStore = FilePreferencesStore.Open(_loadDir);
        var loadManager = new DataManager(loadStore);
        Fill(loadManager);
        loadManager.SaveAll();
    }

    private static void Fill(DataManager manager)
    {
        manager._userData._client_id = "0123456789abcdef0123456789abcdef";
        manager._userData._guid = Guid.NewGuid().ToString();
        manager._userData._latancy = 42;
        foreach (var song in manager._musicPlayDataList)
        {
            song._normalScore = 100000 + song._musicId;
            song._hardScore = 200000 + song._musicId;
            song._hardClear = 1;
            song._hardClearCount = 3;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fileStore.Close();
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_loadDir, recursive: true);
    }

    /// <summary>One changed score, then every record written and the file replaced on disk.</summary>
    [Benchmark]
    public void SaveAllRecordsAndFlushToFile()
    {
        _fileManager._musicPlayDataList[7]._maniacScore = ++_round;
        _fileManager.SaveAll();
    }

    /// <summary>Start-up: take the lock, read and check the file, load every record.</summary>
    [Benchmark]
    public int OpenFileAndLoadAllRecords()
    {
        using var store = FilePreferencesStore.Open(_loadDir);
        var manager = new DataManager(store);
        manager.InitManager();
        return manager._musicPlayDataList[14]._hardScore;
    }

    [Benchmark]
    public void SaveAllRecordsInMemory()
    {
        _memoryManager._musicPlayDataList[7]._maniacScore = ++_round;
        _memoryManager.SaveAll();
    }

    [Benchmark]
    public int LoadAllRecordsInMemory()
    {
        _memoryManager.LocalDataLoad();
        return _memoryManager._musicPlayDataList[14]._hardScore;
    }
}
