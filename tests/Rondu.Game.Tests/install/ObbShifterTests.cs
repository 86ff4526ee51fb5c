/*
 * Tests ObbShifter, which copies the shipped assets into the data directory and saves a flag once
 * the install is whole. Each test gets its own temporary root with an assets and a data folder,
 * and one preferences store that outlives the starts made in it. A start is a new DataManager over
 * that store handed to a new ObbShifter, whose routine RunToEnd steps to its end or abandons
 * part-way. What a start did is then judged from the files on disk, the number of reads, the log
 * and the flag as another DataManager loads it.
 */
using System.Collections;
using Rondu.Game.Tests.data;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.install;

public sealed class ObbShifterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory case, so the Guid keeps cases that run
    /// at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondu-obb-" + Guid.NewGuid().ToString("N"));
    private readonly string _assets;
    private readonly string _data;
    /// <summary>
    /// Stands for the saved state on the device: the flag passes from one start to the next only
    /// through here.
    /// </summary>
    private readonly InMemoryPreferencesStore _store = new();

    public ObbShifterTests()
    {
        _assets = Path.Combine(_root, "assets");
        _data = Path.Combine(_root, "data");
        Ship(f => "content of " + f);
    }

    /// <summary>Writes a build's asset root: every asset, and the manifest of them as "/auth".</summary>
    private void Ship(Func<string, string> content)
    {
        // The manifest is left out here because its bytes depend on the others: it is built from
        // the 24 remaining files and added after them, so it doesn't list itself.
        var files = ExpansionAssets.Files.Where(f => f != ExpansionAssets.AuthFile)
            .Select(f => (f, System.Text.Encoding.UTF8.GetBytes(content(f)))).ToList();
        files.Add((ExpansionAssets.AuthFile, AssetManifest.Write(files)));
        foreach (var (f, bytes) in files)
        {
            // The asset names begin with a slash, so they are appended as text; Path.Combine would
            // take such a name as rooted and drop the directory.
            Directory.CreateDirectory(Path.GetDirectoryName(_assets + f)!);
            File.WriteAllBytes(_assets + f, bytes);
        }
    }

    /// <summary>
    /// Checks existence first, so that a missing file fails with its name instead of an exception
    /// from the read.
    /// </summary>
    private void AssertInstalledAsShipped() =>
        Assert.All(ExpansionAssets.Files, f => Assert.True(File.Exists(_data + f) && File.ReadAllBytes(_data + f).AsSpan().SequenceEqual(File.ReadAllBytes(_assets + f)), $"{f} is not the shipped file"));

    public void Dispose()
    {
        // An IOException during the clean-up, such as a file still held open, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A start of the game: a fresh data manager over the same saved store.</summary>
    private DataManager StartData()
    {
        var data = new DataManager(_store);
        data.InitManager();
        return data;
    }

    /// <summary>Runs a routine as the engine does (a nested routine goes on in the same frame) and counts frames.</summary>
    private static int RunToEnd(IEnumerator routine, int maxFrames = 100_000, Func<bool>? stopWhen = null)
    {
        // The stack holds the chain of waiting routines, innermost on top. When the top one ends
        // it is popped and its parent goes on without a frame being counted.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        int frames = 0;
        while (stack.Count > 0 && frames < maxFrames)
        {
            // Asked before each step, so the routine is dropped between two steps, as when the
            // game is killed. The -1 tells this from a normal end, which gives a count of 0 or
            // more.
            if (stopWhen?.Invoke() == true) return -1;
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            frames++;
            Thread.Sleep(1); // a frame's time, in which the background reads go on
        }
        // Reached also when maxFrames runs out, so a routine that waits forever fails the test
        // rather than hanging it.
        Assert.True(stack.Count == 0, "the copier did not end");
        return frames;
    }

    /// <summary>
    /// Counts by existence only; the content is checked by AssertInstalledAsShipped.
    /// </summary>
    private int CopiedFiles() => ExpansionAssets.Files.Count(f => File.Exists(_data + f));

    [Fact]
    public void First_start_creates_the_directories_copies_all_assets_and_saves_the_flag_then_a_second_start_copies_nothing()
    {
        using var log = new LogRecorder();
        var data = StartData();
        var shifter = new ObbShifter(data, _assets, _data);
        RunToEnd(shifter.Start());

        Assert.All(ExpansionAssets.Directories, d => Assert.True(Directory.Exists(_data + d), d));
        AssertInstalledAsShipped();
        Assert.Equal(25, shifter.completeProcess);
        // Loaded through a new DataManager, so the flag must have reached the store and not just
        // the memory of the first one.
        Assert.True(StartData()._userData._obbShift, "the flag was not saved");
        Assert.Contains(log.Lines, l => l.Message.Contains("25/25"));
        Assert.Empty(Directory.EnumerateFiles(_data, "*.part", SearchOption.AllDirectories));

        // Second start of the same build: only the shipped manifest is read, nothing is written.
        var stamps = ExpansionAssets.Files.ToDictionary(f => f, f => File.GetLastWriteTimeUtc(_data + f));
        var reader = new CountingReader(new FileAssetReader());
        // Marks where the first start's log ends, so that the check below looks only at lines of
        // the second start.
        int lines = log.Lines.Count;
        RunToEnd(new ObbShifter(StartData(), _assets, _data, reader).Start());
        Assert.Equal(1, reader.Reads);
        Assert.All(ExpansionAssets.Files, f => Assert.Equal(stamps[f], File.GetLastWriteTimeUtc(_data + f)));
        Assert.DoesNotContain(log.Lines.Skip(lines), l => l.Message.Contains("ObbShifter"));
        Assert.True(StartData()._userData._obbShift);
    }

    /// <summary>
    /// These strings are the case labels of the switch in the test below and must match them
    /// exactly. One without a case would leave the install intact, and the read count of 26 would
    /// fail.
    /// </summary>
    public static TheoryData<string> StaleInstalls => new()
    {
        "updated game", "installed bank truncated", "installed bank missing", "installed bank damaged in place", "installed manifest missing",
    };

    [Theory]
    [MemberData(nameof(StaleInstalls))]
    public void An_install_that_no_longer_matches_the_shipped_assets_is_copied_again(string change)
    {
        RunToEnd(new ObbShifter(StartData(), _assets, _data).Start());
        const string bank = "/PreinResource/Sound/b/bgm_music02_play.cbk";
        switch (change)
        {
            // Ships again over the same asset root, so the assets and the manifest change together
            // while the installed files stay those of the old build.
            case "updated game": Ship(f => "next build's " + f); break;
            case "installed bank truncated": File.WriteAllText(_data + bank, "content"); break;
            case "installed bank missing": File.Delete(_data + bank); break;
            // "CONTENT OF " is as long as "content of ", 11 characters each, so the file keeps its
            // size and only a comparison of the bytes can find the damage.
            case "installed bank damaged in place": File.WriteAllText(_data + bank, "CONTENT OF " + bank); break;
            case "installed manifest missing": File.Delete(_data + ExpansionAssets.AuthFile); break;
        }

        using var log = new LogRecorder();
        var reader = new CountingReader(new FileAssetReader());
        RunToEnd(new ObbShifter(StartData(), _assets, _data, reader).Start());
        Assert.Equal(26, reader.Reads); // the manifest, then all 25 assets
        AssertInstalledAsShipped();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("do not match this build"));
        Assert.True(StartData()._userData._obbShift);
    }

    [Fact]
    public void A_recopy_after_an_update_that_is_cut_short_is_done_in_full_at_the_next_start()
    {
        RunToEnd(new ObbShifter(StartData(), _assets, _data).Start());
        Ship(f => "next build's " + f);

        var cut = new ObbShifter(StartData(), _assets, _data);
        Assert.Equal(-1, RunToEnd(cut.Start(), stopWhen: () => cut.completeProcess >= 10));
        // The first install had set the flag, so this holds only if the recopy clears and saves it
        // before the work is finished.
        Assert.False(StartData()._userData._obbShift, "a half-updated install still counts as done");

        var reader = new CountingReader(new FileAssetReader());
        RunToEnd(new ObbShifter(StartData(), _assets, _data, reader).Start());
        // The ten files already replaced are read again too: a cut copy is not resumed but starts
        // over with the manifest and 25 assets.
        Assert.Equal(26, reader.Reads);
        AssertInstalledAsShipped();
        Assert.True(StartData()._userData._obbShift);
    }

    [Fact]
    public void A_copy_cut_off_after_ten_files_is_done_again_in_full_at_the_next_start()
    {
        var first = new ObbShifter(StartData(), _assets, _data);
        Assert.Equal(-1, RunToEnd(first.Start(), stopWhen: () => first.completeProcess >= 10));
        // The manifest is among the 25 names counted. An exact 10 also shows that the progress
        // count keeps step with the files on disk.
        Assert.Equal(10, CopiedFiles());
        Assert.False(StartData()._userData._obbShift);

        var reader = new CountingReader(new FileAssetReader());
        RunToEnd(new ObbShifter(StartData(), _assets, _data, reader).Start());
        Assert.Equal(26, reader.Reads);
        Assert.Equal(25, CopiedFiles());
        Assert.True(StartData()._userData._obbShift);
    }

    public static TheoryData<string> Failures => new() { "missing source", "read error", "source differs from the manifest" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unreadable_or_mismatched_source_is_not_written_is_logged_and_leaves_the_flag_unset_so_the_next_start_copies_again(string failure)
    {
        const string broken = "/PreinResource/Sound/s/se_common.cbk";
        // The three cases break the same bank in different places: no file to open, a read that
        // fails while the file on disk is good, and a good read of bytes that the manifest,
        // written earlier by Ship, does not describe.
        IAssetReader reader = new FileAssetReader();
        if (failure == "missing source") File.Delete(_assets + broken);
        else if (failure == "read error") reader = new FailingReader(reader, broken);
        else File.WriteAllText(_assets + broken, "damaged " + broken);

        using (var log = new LogRecorder())
        {
            var shifter = new ObbShifter(StartData(), _assets, _data, reader);
            RunToEnd(shifter.Start());
            Assert.False(File.Exists(_data + broken), "a failed read was written");
            // 25 less the broken one: a failure does not stop the copying of the other files.
            Assert.Equal(24, CopiedFiles());
            Assert.Equal(1, shifter.failedProcess);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(broken));
            Assert.False(StartData()._userData._obbShift, "a broken install was marked done");
        }

        // The source is good again: the next start installs everything and marks it done.
        File.WriteAllText(_assets + broken, "content of " + broken);
        // Runs without the failing reader, which is what cures the "read error" case, where the
        // source on disk was never damaged.
        RunToEnd(new ObbShifter(StartData(), _assets, _data).Start());
        Assert.Equal("content of " + broken, File.ReadAllText(_data + broken));
        Assert.True(StartData()._userData._obbShift);
    }

    [Fact]
    public void The_install_list_names_every_pre_installed_sheet_of_the_sound_facade()
    {
        Assert.Equal(25, ExpansionAssets.Files.Count);
        foreach (var sheet in SoundManager.preinCueSheetNameList)
        {
            // Mirrors the folder layout of the banks: the common effects lie in "s/", the common
            // voices in "v/" and the remaining sheets in "b/". A new pre-installed sheet has to be
            // added to the install list under the folder chosen here.
            string folder = sheet == se_common.SheetName ? "s/" : sheet == voice_common.SheetName ? "v/" : "b/";
            Assert.Contains(ExpansionAssets.BankPath(folder, sheet, ".cbk"), ExpansionAssets.Files);
        }
        Assert.Contains(Lumo.LumoSoundSetting.AuthFileName, ExpansionAssets.Files);
        Assert.Contains(Lumo.LumoSoundSetting.SettingsFileName, ExpansionAssets.Files);
    }

    private sealed class CountingReader(IAssetReader inner) : IAssetReader
    {
        /// <summary>
        /// Counts calls, not successes: it is raised before the inner read, and atomically because
        /// reads may overlap.
        /// </summary>
        public int Reads;

        public Task<byte[]> ReadAllBytesAsync(string path)
        {
            Interlocked.Increment(ref Reads);
            return inner.ReadAllBytesAsync(path);
        }
    }

    /// <summary>A reader whose read of one file fails part-way, as a damaged package would.</summary>
    private sealed class FailingReader(IAssetReader inner, string failing) : IAssetReader
    {
        /// <summary>
        /// Matches the end of the path because the reader is given the name with the asset root in
        /// front. The error comes in the returned task, so it surfaces where the read is awaited or
        /// its result examined.
        /// </summary>
        public Task<byte[]> ReadAllBytesAsync(string path) =>
            path.EndsWith(failing, StringComparison.Ordinal)
                ? Task.FromException<byte[]>(new IOException("read past the end of the package"))
                : inner.ReadAllBytesAsync(path);
    }
}
