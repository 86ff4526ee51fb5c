/*
 * Exercises the file-backed store against real files in a temporary directory: typed entries, the
 * backup chain, the directory lock, recovery from damaged or missing files, and failed writes.
 * Tests commonly seed the directory with WriteGeneration, alter the files or pass in a
 * FailingDisk, open the store, and then check its values, the files on disk and the recorded log.
 * A store holds its directory exclusively, so a test must close one store before it opens the
 * next. Where the files themselves matter they are parsed with PreferencesFileFormat, so that the
 * check does not go through the store's own table.
 */
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Storage;

namespace Rondu.Platform.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// directory.
    /// </summary>
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private const string Main = FilePreferencesStore.FileName;
    private const string Backup = FilePreferencesStore.FileName + FilePreferencesStore.BackupSuffix;
    private const string Temp = FilePreferencesStore.FileName + FilePreferencesStore.TempSuffix;

    /// <summary>
    /// Runs one whole open, change, flush and close cycle, so the lock is free again when it
    /// returns. Each call with a new number replaces the main file and pushes the old one into the
    /// backup: after calls with 1 and 2, the main file holds 2 and the backup holds 1. Repeating a
    /// number would change nothing and write nothing.
    /// </summary>
    private void WriteGeneration(int generation)
    {
        using var store = FilePreferencesStore.Open(_dir.Path);
        store.SetInt("gen", generation);
        store.SetString("text", $"gen {generation}");
        store.Flush();
    }

    [Fact]
    public void Typed_entries_survive_a_reopen_and_another_type_reads_as_not_found()
    {
        // The block closes the store before the reopen below, which would otherwise be refused by
        // the lock.
        using (var store = FilePreferencesStore.Open(_dir.Path))
        {
            Assert.Equal(PreferencesSource.Empty, store.LoadedFrom);
            store.SetInt("i", -7);
            store.SetFloat("f", 2.25f);
            store.SetString("s", "日本語 text");
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            // Flushing here puts "gone" on disk first, so the second flush has to remove an entry
            // that was really written.
            store.Flush();
            store.DeleteKey("gone");
            store.Flush();
        }

        using var reopened = FilePreferencesStore.Open(_dir.Path);
        Assert.Equal(PreferencesSource.Main, reopened.LoadedFrom);
        Assert.Equal(-7, reopened.GetInt("i"));
        Assert.Equal(2.25f, reopened.GetFloat("f"));
        Assert.Equal("日本語 text", reopened.GetString("s"));
        // TryGetString tells a stored empty string from a missing key, which a plain read could
        // not show as clearly.
        Assert.True(reopened.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.False(reopened.HasKey("gone"));

        // Asking for the wrong type gives false or the caller's default, with no conversion: "f"
        // holds 2.25, yet GetInt returns the 42 passed in. HasKey ignores the type and still finds
        // it.
        Assert.False(reopened.TryGetFloat("i", out _));
        Assert.False(reopened.TryGetString("i", out _));
        Assert.False(reopened.TryGetInt("s", out _));
        Assert.Equal(42, reopened.GetInt("f", 42));
        Assert.True(reopened.HasKey("f"));
    }

    [Fact]
    public void Delete_all_reaches_the_disk()
    {
        using (var store = FilePreferencesStore.Open(_dir.Path))
        {
            store.SetInt("a", 1);
            // The entry must reach the disk before DeleteAll, or an empty reopened store would
            // prove nothing.
            store.Flush();
            store.DeleteAll();
            store.Flush();
        }
        using var reopened = FilePreferencesStore.Open(_dir.Path);
        Assert.Equal(0, reopened.Count);
    }

    [Fact]
    public void Closing_flushes_pending_changes()
    {
        var store = FilePreferencesStore.Open(_dir.Path);
        store.SetInt("unflushed", 5);
        // No Flush comes before this, so the 5 read back below can only have been written by
        // Close.
        store.Close();
        Assert.True(store.IsClosed);
        using var reopened = FilePreferencesStore.Open(_dir.Path);
        Assert.Equal(5, reopened.GetInt("unflushed"));
    }

    [Fact]
    public void Each_flush_keeps_the_previous_file_as_the_backup()
    {
        WriteGeneration(1);
        // The first flush has no earlier file to keep, so only the main file and the lock file
        // exist. Both sides are sorted, because Names returns its names in order.
        Assert.Equal(new[] { Main, DataDirectoryLock.LockFileName }.Order(), _dir.Names());
        WriteGeneration(2);
        WriteGeneration(3);

        // Three flushes leave generations 3 and 2 on disk, and generation 1 is gone: the backup is
        // one step deep.
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Backup)), out var backup, out _));
        Assert.Contains(backup, e => e.Key == "gen" && e.Value.IntValue == 2);
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Main)), out var main, out _));
        Assert.Contains(main, e => e.Key == "gen" && e.Value.IntValue == 3);
    }

    [Fact]
    public void An_unchanged_store_does_not_rewrite_its_file()
    {
        WriteGeneration(1);
        // Taken before the reopen, to be compared after a flush that has nothing new to write.
        var written = File.GetLastWriteTimeUtc(_dir.File(Main));
        using (var store = FilePreferencesStore.Open(_dir.Path))
        {
            store.SetInt("gen", 1); // same value
            store.Flush();
        }
        // A rewrite would also have turned the old file into a backup, so this catches one even if
        // the timestamps were too coarse to differ.
        Assert.False(File.Exists(_dir.File(Backup)));
        Assert.Equal(written, File.GetLastWriteTimeUtc(_dir.File(Main)));
    }

    [Fact]
    public void Files_are_readable_by_their_owner_only()
    {
        // Unix file modes are not supported on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows()) return;
        WriteGeneration(1);
        // The second generation is needed for a backup file to exist at all.
        WriteGeneration(2);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_dir.File(Main)));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_dir.File(Backup)));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_dir.File(DataDirectoryLock.LockFileName)));

        // A file left world-readable by something else is tightened on open.
        File.SetUnixFileMode(_dir.File(Main), ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var store = FilePreferencesStore.Open(_dir.Path);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_dir.File(Main)));
    }

    [Fact]
    public void A_second_open_of_the_same_directory_is_refused_until_the_first_closes()
    {
        // Closed by hand halfway through, because the point is what the same directory allows
        // before and after.
        var first = FilePreferencesStore.Open(_dir.Path);
        var refusal = Assert.Throws<DataDirectoryInUseException>(() => FilePreferencesStore.Open(_dir.Path));
        Assert.Contains("already running", refusal.Message);
        Assert.Contains(_dir.Path, refusal.Message);
        first.Close();
        using var second = FilePreferencesStore.Open(_dir.Path);
        Assert.False(second.IsClosed);
    }

    [Fact]
    public void A_leftover_temporary_file_is_removed_and_the_main_file_kept()
    {
        WriteGeneration(4);
        // Stands for a flush that was cut off while writing: its content is not a valid image, and
        // the store must neither load it nor keep it.
        File.WriteAllText(_dir.File(Temp), "half a file");
        using var store = FilePreferencesStore.Open(_dir.Path);
        Assert.False(File.Exists(_dir.File(Temp)));
        Assert.Equal(4, store.GetInt("gen"));
    }

    [Fact]
    public void A_missing_main_file_after_an_interrupted_rename_falls_back_to_the_backup()
    {
        WriteGeneration(1);
        WriteGeneration(2);
        // Leaves only the backup, which holds generation 1, the state before the latest flush.
        File.Delete(_dir.File(Main));
        using (var store = FilePreferencesStore.Open(_dir.Path))
        {
            Assert.Equal(PreferencesSource.Backup, store.LoadedFrom);
            Assert.Equal(1, store.GetInt("gen"));
            store.Flush(); // writes the main file back even though nothing changed
        }
        Assert.True(File.Exists(_dir.File(Main)));
    }

    /// <summary>
    /// Each entry pairs a label with a function that turns a valid image into a damaged one. The
    /// flipped and wrong entries edit a clone and keep its length, so a check of the length alone
    /// would miss them; the others change the length or replace the content altogether.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "truncated header", b => b[..10] },
        { "truncated payload", b => b[..^3] },
        { "extra bytes", b => [.. b, 0] },
        { "flipped payload bit", b => { var c = (byte[])b.Clone(); c[^2] ^= 0x10; return c; } },
        { "flipped checksum bit", b => { var c = (byte[])b.Clone(); c[25] ^= 0x01; return c; } },
        { "wrong magic", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "wrong count", b => { var c = (byte[])b.Clone(); c[12]++; return c; } },
        { "text", _ => "UserData._name=abc\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_main_file_is_moved_aside_logged_and_the_backup_used(string name, Func<byte[], byte[]> damage)
    {
        // The name only labels the case in the test results; this is its one use in the body.
        Assert.NotEmpty(name);
        WriteGeneration(1);
        WriteGeneration(2);
        var damaged = damage(File.ReadAllBytes(_dir.File(Main)));
        File.WriteAllBytes(_dir.File(Main), damaged);

        // Attached before the open, since the damage is found and logged while the store is
        // opening.
        using var log = new LogRecorder();
        using var store = FilePreferencesStore.Open(_dir.Path);

        Assert.Equal(PreferencesSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("gen"));
        // Single also fails if more than one file was moved aside. The pattern below wants eight
        // digits, a T, six digits, a dot, three digits and a Z at the very end of the name.
        var aside = _dir.Names().Single(n => n.StartsWith(Main + FilePreferencesStore.CorruptInfix, StringComparison.Ordinal));
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}\.\d{3}Z$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(aside))); // kept as it was
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));
    }

    [Fact]
    public void With_both_files_damaged_the_store_starts_empty_and_deletes_nothing()
    {
        WriteGeneration(1);
        WriteGeneration(2);
        File.WriteAllText(_dir.File(Main), "garbage");
        File.WriteAllText(_dir.File(Backup), "more garbage");

        using (var store = FilePreferencesStore.Open(_dir.Path))
        {
            Assert.Equal(PreferencesSource.Empty, store.LoadedFrom);
            Assert.Equal(0, store.Count);
            // Writing after the loss checks that the store is still usable, and that a flush
            // leaves the files set aside alone.
            store.SetInt("fresh", 1);
            store.Flush();
        }
        var names = _dir.Names();
        // One for the main file and one for the backup, so their names must not collide even when
        // both are moved during the same open.
        Assert.Equal(2, names.Count(n => n.Contains(FilePreferencesStore.CorruptInfix)));
        using var reopened = FilePreferencesStore.Open(_dir.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_failing_flush_is_logged_keeps_the_changes_and_succeeds_later()
    {
        WriteGeneration(1);
        using var store = FilePreferencesStore.Open(_dir.Path);
        store.SetInt("gen", 2);
        // A directory under the temporary file's name blocks the file's creation. It is made after
        // the open, so only the flush runs into it.
        Directory.CreateDirectory(_dir.File(Temp)); // the temporary file cannot be created

        using var log = new LogRecorder();
        store.Flush();

        // Flush does not throw: the failure shows in the log and in the store staying dirty.
        Assert.True(store.IsDirty);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not write"));
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Main)), out var still, out _));
        Assert.Contains(still, e => e.Key == "gen" && e.Value.IntValue == 1);

        // The value is not set again before the retry, so generation 2 can reach the disk only if
        // the failed flush kept the pending change.
        Directory.Delete(_dir.File(Temp));
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Main)), out var now, out _));
        Assert.Contains(now, e => e.Key == "gen" && e.Value.IntValue == 2);
    }

    /// <summary>A disk whose syncs fail on demand and otherwise do the real thing.</summary>
    private sealed class FailingDisk : IDiskSync
    {
        public bool FailFileSync { get; set; }
        public bool FailDirectorySync { get; set; }
        /// <summary>
        /// Counts attempts, not successes: the refused sync in the theory below is expected to
        /// count as 1.
        /// </summary>
        public int DirectorySyncs { get; private set; }

        /// <summary>
        /// Throws before the real sync, as a disk would that reports an I/O error; the store must
        /// then give up the flush before it renames anything.
        /// </summary>
        public void SyncFile(FileStream file)
        {
            if (FailFileSync) throw new IOException("Input/output error");
            SystemDiskSync.Instance.SyncFile(file);
        }

        public void SyncDirectory(string directory)
        {
            DirectorySyncs++;
            if (FailDirectorySync) throw new IOException("Input/output error");
            SystemDiskSync.Instance.SyncDirectory(directory);
        }
    }

    [Fact]
    public void A_file_sync_the_disk_refuses_fails_the_flush_and_leaves_the_old_file_in_place()
    {
        WriteGeneration(1);
        var disk = new FailingDisk { FailFileSync = true };
        using var store = FilePreferencesStore.Open(_dir.Path, disk);
        var failures = 0;
        // The event is counted apart from the log, since callers learn of a failed save through
        // it.
        store.WriteFailed += () => failures++;
        store.SetInt("gen", 2);

        using var log = new LogRecorder();
        store.Flush();

        Assert.Equal(1, failures);
        Assert.True(store.IsDirty);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not write") && l.Message.Contains("Input/output error"));
        // A failed flush cleans up its own temporary file, and the main file below still holds
        // generation 1.
        Assert.False(File.Exists(_dir.File(Temp)));
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Main)), out var still, out _));
        Assert.Contains(still, e => e.Key == "gen" && e.Value.IntValue == 1);

        disk.FailFileSync = false;
        store.Flush();
        // Still 1, because the successful retry must not raise the event.
        Assert.Equal(1, failures);
        Assert.False(store.IsDirty);
        Assert.True(PreferencesFileFormat.TryRead(File.ReadAllBytes(_dir.File(Main)), out var now, out _));
        Assert.Contains(now, e => e.Key == "gen" && e.Value.IntValue == 2);
    }

    /// <summary>The renames reach the disk with the directory's sync at close: once if anything was renamed, and a refused sync is a failed save.</summary>
    [Theory]
    [InlineData(true, false, 1, false)]
    [InlineData(true, true, 1, true)]
    [InlineData(false, true, 0, false)]
    public void Closing_syncs_the_directory_once_after_a_rename_and_reports_a_refused_sync(
        bool changed, bool refuse, int syncs, bool reported)
    {
        // Seeds the directory through the system's disk, so its own syncs are not counted below.
        WriteGeneration(1);
        var disk = new FailingDisk { FailDirectorySync = refuse };
        var store = FilePreferencesStore.Open(_dir.Path, disk);
        var failures = 0;
        store.WriteFailed += () => failures++;
        // Two flushes rename twice, yet one directory sync is expected in total, so flushes must
        // leave it to Close. With no change there is no rename and no sync, and the refusal set up
        // in the last row is never met.
        if (changed)
        {
            store.SetInt("gen", 2);
            store.Flush();
            store.SetInt("gen", 3);
            store.Flush();
        }

        using var log = new LogRecorder();
        store.Close();

        Assert.True(store.IsClosed);
        Assert.Equal(syncs, disk.DirectorySyncs);
        Assert.Equal(reported ? 1 : 0, failures);
        Assert.Equal(reported, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("could not force the renames")));
        using var reopened = FilePreferencesStore.Open(_dir.Path);
        // Generation 3 is read back even after a refused sync: the renames are already visible to
        // other opens, and only their survival of a power loss is in doubt.
        Assert.Equal(changed ? 3 : 1, reopened.GetInt("gen"));
    }

    [Fact]
    public void The_system_sync_of_a_real_directory_succeeds_and_of_a_missing_one_is_an_error()
    {
        // TempDataDirectory only chooses a path, so the directory has to be created here.
        Directory.CreateDirectory(_dir.Path);
        SystemDiskSync.Instance.SyncDirectory(_dir.Path);
        if (OperatingSystem.IsWindows()) return;
        var missing = Path.Combine(_dir.Path, "missing");
        var error = Assert.Throws<IOException>(() => SystemDiskSync.Instance.SyncDirectory(missing));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void Many_entries_round_trip_through_the_format()
    {
        // Builds 1500 entries of three types. The integers start at -100000 and turn positive at i
        // = 13 (2947), thirds have no exact binary form, and the strings run from 1 to 40
        // characters, each ending in a non-ASCII letter.
        var table = new InMemoryPreferencesStore();
        for (var i = 0; i < 500; i++)
        {
            table.SetInt($"i{i}", i * 7919 - 100000);
            table.SetFloat($"f{i}", i / 3f);
            table.SetString($"s{i}", new string('x', i % 40) + "é");
        }
        var image = new MemoryStream();
        PreferencesFileFormat.Write(table.Entries, image);
        Assert.True(PreferencesFileFormat.TryRead(image.ToArray(), out var entries, out var error), error);
        // Compares exact values and their order, so the format must keep entries in the sequence
        // it was given.
        Assert.Equal(table.Entries, entries);
    }
}
