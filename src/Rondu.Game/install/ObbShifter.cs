using System.Collections;

namespace Rondu;

/// <summary>
/// Copies the expansion assets from the read-only asset area to the same relative paths under the data
/// directory, once per installation, one file at a time, and records completion in the user record.
/// The game root runs <see cref="Start"/> as a nested routine and waits for it. A file that cannot be
/// read is not written and leaves the record unset, so the next start copies everything again.
/// </summary>
public sealed class ObbShifter
{
    public const int MAX_PARALLEL_COUNT = 1;

    public readonly IReadOnlyList<string> shitFile = ExpansionAssets.Files;
    public int parallelCount;
    public int maxProcess;
    public int completeProcess;
    /// <summary>Copies of this run that could not be read or written.</summary>
    public int failedProcess;

    private readonly DataManager _data;
    private readonly string _assetRoot;
    private readonly string _persistentPath;
    private readonly IAssetReader _reader;

    public ObbShifter(DataManager data, string assetRoot, string persistentPath, IAssetReader? reader = null)
    {
        _data = data;
        _assetRoot = assetRoot.TrimEnd('/', '\\');
        _persistentPath = persistentPath.TrimEnd('/', '\\');
        _reader = reader ?? new FileAssetReader();
    }

    /// <summary>The copier of the running game: the data manager's record, the asset root beside the
    /// executable, the data directory the sound layer reads from.</summary>
    public static ObbShifter ForInstalledGame()
    {
        var data = DataManager.Instance ?? throw new InvalidOperationException("the data manager starts before the copier");
        if (string.IsNullOrEmpty(Lumo.LumoSoundSetting.PersistentDataPath))
            Lumo.LumoSoundSetting.PersistentDataPath = Rondu.Platform.Device.AppPaths.ResolveDataDirectory();
        return new ObbShifter(data, Lumo.LumoSoundSetting.AssetRoot, Lumo.LumoSoundSetting.PersistentDataPath);
    }

    /// <summary>The main routine; ends on the frame after the last copy, or at once when done before.</summary>
    public IEnumerator Start()
    {
        if (_data._userData._obbShift)
        {
            Finish();
            yield break;
        }
        foreach (var dir in ExpansionAssets.Directories)
        {
            string path = _persistentPath + dir;
            if (Directory.Exists(path)) continue;
            try { Directory.CreateDirectory(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                RonduLog.LogError($"ObbShifter: cannot create {path} ({e.Message})");
            }
        }
        parallelCount = 0;
        maxProcess = shitFile.Count;
        completeProcess = 0;
        failedProcess = 0;
        RonduLog.Log($"ObbShifter: installing {maxProcess} assets from {_assetRoot} into {_persistentPath}");
        foreach (var file in shitFile) yield return _CopyAssets(_assetRoot + file, _persistentPath + file);
        while (completeProcess < maxProcess) yield return null;
        yield return null;
        if (failedProcess > 0)
        {
            RonduLog.LogError($"ObbShifter: {failedProcess} of {maxProcess} assets were not installed; they are copied again at the next start");
            yield break;
        }
        RonduLog.Log($"ObbShifter: {maxProcess} assets installed");
        Finish();
    }

    /// <summary>Copies one file: waits its turn, reads it whole, then creates or overwrites the destination.</summary>
    public IEnumerator _CopyAssets(string streamingpath, string persistantpath)
    {
        while (parallelCount >= MAX_PARALLEL_COUNT) yield return null;
        parallelCount += 1;
        var read = _reader.ReadAllBytesAsync(streamingpath);
        while (!read.IsCompleted) yield return null;
        string name = persistantpath.Length > _persistentPath.Length ? persistantpath[_persistentPath.Length..] : persistantpath;
        if (!read.IsCompletedSuccessfully)
        {
            // Writing what a failed read returned would make a broken install permanent.
            failedProcess += 1;
            RonduLog.LogError($"ObbShifter: cannot read {streamingpath} ({read.Exception?.GetBaseException().Message ?? "cancelled"}); not written");
        }
        else
        {
            try
            {
                File.WriteAllBytes(persistantpath, read.Result);
                RonduLog.Log($"ObbShifter: {completeProcess + 1}/{maxProcess} {name} ({read.Result.Length} bytes)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failedProcess += 1;
                RonduLog.LogError($"ObbShifter: cannot write {persistantpath} ({e.Message})");
            }
        }
        completeProcess += 1;
        parallelCount -= 1;
    }

    /// <summary>Marks the copy as done on this installation and saves the user record.</summary>
    public void Finish()
    {
        _data._userData._obbShift = true;
        _data.Save(_data._userData);
    }
}
