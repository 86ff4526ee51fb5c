using System.Collections;

namespace Rondu;

/// <summary>
/// Copies the expansion assets from the read-only asset area to the same relative paths under the data
/// directory, one file at a time, and records completion in the user record. The game root runs
/// <see cref="Start"/> as a nested routine and waits for it. Each copy is checked against the shipped
/// manifest ("/auth"); a file that cannot be read or does not match is not written and leaves the record
/// unset, so the next start copies everything again. A completed install is used again only while it
/// still matches the shipped manifest, so an updated game brings its own banks.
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
    private byte[]? _shippedAuth;
    private AssetManifest? _manifest;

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

    /// <summary>The main routine; ends on the frame after the last copy, or once an earlier install checks out.</summary>
    public IEnumerator Start()
    {
        // The shipped manifest: it tells whether an earlier install still matches this build, and verifies each copy.
        var shipped = _reader.ReadAllBytesAsync(_assetRoot + ExpansionAssets.AuthFile);
        while (!shipped.IsCompleted) yield return null;
        _shippedAuth = shipped.IsCompletedSuccessfully ? shipped.Result : null;
        _manifest = _shippedAuth is null ? null : AssetManifest.Parse(_shippedAuth);

        if (_data._userData._obbShift)
        {
            var check = Task.Run(CheckInstall);
            while (!check.IsCompleted) yield return null;
            string? stale = check.IsCompletedSuccessfully ? check.Result : check.Exception?.GetBaseException().Message;
            if (stale is null)
            {
                Finish();
                yield break;
            }
            // An update ships other banks than the installed ones: copy again. The flag is cleared first so
            // that a copy cut short is redone in full at the next start.
            RonduLog.LogWarning($"ObbShifter: the installed assets do not match this build ({stale}); installing them again");
            _data._userData._obbShift = false;
            _data.Save(_data._userData);
        }
        if (_shippedAuth is null)
            RonduLog.LogError($"ObbShifter: cannot read {_assetRoot + ExpansionAssets.AuthFile} ({shipped.Exception?.GetBaseException().Message ?? "cancelled"})");
        else if (_manifest is null)
            RonduLog.LogWarning($"ObbShifter: {_assetRoot + ExpansionAssets.AuthFile} is not an asset manifest; the copies are not verified");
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

    /// <summary>
    /// Why the earlier install cannot be used with this build, or null when it can: its manifest must be the
    /// shipped one and every file must have the size and hash listed there. Runs off the frame thread.
    /// </summary>
    private string? CheckInstall()
    {
        // Without a shipped manifest nothing can be compared; the install is kept as the flag says.
        if (_shippedAuth is null) return null;
        string installedAuth = _persistentPath + ExpansionAssets.AuthFile;
        if (!File.Exists(installedAuth)) return $"{ExpansionAssets.AuthFile} is missing";
        if (!File.ReadAllBytes(installedAuth).AsSpan().SequenceEqual(_shippedAuth)) return "it was made from another build";
        if (_manifest is null)
            return shitFile.FirstOrDefault(f => !File.Exists(_persistentPath + f)) is { } missing ? $"{missing} is missing" : null;
        return _manifest.CheckInstalled(_persistentPath);
    }

    /// <summary>Copies one file: waits its turn, reads it whole, checks it against the manifest, then replaces the destination.</summary>
    public IEnumerator _CopyAssets(string streamingpath, string persistantpath)
    {
        while (parallelCount >= MAX_PARALLEL_COUNT) yield return null;
        parallelCount += 1;
        var read = _reader.ReadAllBytesAsync(streamingpath);
        while (!read.IsCompleted) yield return null;
        string name = persistantpath.Length > _persistentPath.Length ? persistantpath[_persistentPath.Length..] : persistantpath;
        string? mismatch = read.IsCompletedSuccessfully ? _manifest?.Check(name, read.Result) : null;
        if (!read.IsCompletedSuccessfully)
        {
            // Writing what a failed read returned would make a broken install permanent.
            failedProcess += 1;
            RonduLog.LogError($"ObbShifter: cannot read {streamingpath} ({read.Exception?.GetBaseException().Message ?? "cancelled"}); not written");
        }
        else if (mismatch is not null)
        {
            failedProcess += 1;
            RonduLog.LogError($"ObbShifter: {streamingpath} does not match the asset manifest ({mismatch}); not written");
        }
        else
        {
            string temporary = persistantpath + ".part";
            try
            {
                // Written aside and moved into place, so a copy cut off never leaves half a bank under the real name.
                File.WriteAllBytes(temporary, read.Result);
                File.Move(temporary, persistantpath, overwrite: true);
                RonduLog.Log($"ObbShifter: {completeProcess + 1}/{maxProcess} {name} ({read.Result.Length} bytes)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failedProcess += 1;
                RonduLog.LogError($"ObbShifter: cannot write {persistantpath} ({e.Message})");
                try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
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
