/*
 * Checks how the decoder pool shares its work among the Opus cues of a bank. Each test writes a
 * bank in memory and parses it with a pool, which queues the cues and leaves their waves to be
 * filled in later. With no workers, the test drives decoding itself by calling RunTurn until it
 * returns false, so the order of turns is repeatable. With real workers, it polls the waves for
 * completion instead.
 */
using System.Buffers.Binary;
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

public sealed class OpusDecoderPoolTests
{
    /// <summary>An all-Opus bank of the given cues (name, seconds), as the reader gets it.</summary>
    private static byte[] OpusBank(params (string name, double seconds)[] cues)
    {
        var writer = new CueBankWriter();
        for (var i = 0; i < cues.Length; i++)
        {
            var frames = (int)(cues[i].seconds * 48000);
            writer.AddCue(new CueInfo { Id = i, Name = cues[i].name }, TestWaves.Sine(frames, 300 + 100 * i, amp: 0.3f), 2, 48000, CueEncoding.Opus);
        }
        using var cbk = new MemoryStream();
        writer.Write(cbk, null);
        return cbk.ToArray();
    }

    /// <summary>Where each cue's data starts in a bank that keeps it in the .cbk.</summary>
    private static long[] DataOffsets(byte[] cbk)
    {
        var pos = CueBankFormat.HeaderSize;
        var count = BinaryPrimitives.ReadInt32LittleEndian(cbk.AsSpan(pos));
        pos += 4;
        var offsets = new long[count];
        for (var i = 0; i < count; i++)
        {
            var nameLen = BinaryPrimitives.ReadInt32LittleEndian(cbk.AsSpan(pos + 4));
            pos += 8 + nameLen + 8 * 4 + 2; // id, name, the eight format fields, encoding and location
            offsets[i] = BinaryPrimitives.ReadInt64LittleEndian(cbk.AsSpan(pos));
            pos += 16;
        }
        return offsets;
    }

    private static WaveData Wave(CueSheet sheet, string cue) => sheet.GetWave(sheet.FindCue(cue)!)!;

    [Fact]
    public void Cues_take_turns_in_queue_order_so_short_cues_finish_before_a_long_one_queued_first()
    {
        // A turn of 5 packets covers 4800 frames, or 0.1 s. The 0.06 s cues fit into one turn
        // each, while the 2 s cue needs at least 20.
        var pool = new OpusDecoderPool(workers: 0, packetsPerTurn: 5);
        var sheet = CueBankReader.Parse("s", OpusBank(("long", 2.0), ("short1", 0.06), ("short2", 0.06)), [], pool);
        var order = new List<string>();
        var turns = 0;
        while (pool.RunTurn())
        {
            turns++;
            // Completion is checked after every turn, so the list records the order in which cues
            // finished, not the order in the sheet.
            foreach (var cue in sheet.Cues)
                if (Wave(sheet, cue.Name).IsComplete && !order.Contains(cue.Name)) order.Add(cue.Name);
            if (turns == 1)
            {
                var first = Wave(sheet, "long");
                Assert.InRange(first.AvailableFrames, 1, 5 * 960); // one turn's worth published, playable already
            }
        }
        Assert.Equal(["short1", "short2", "long"], order);
        // The bound is 22 turns: one for each short cue and 96000 / 4800 = 20 for the long one.
        Assert.True(turns >= 2 + 2 * 48000 / (5 * 960), $"the long cue finished in {turns - 2} turns of 5 packets");
        Assert.Equal(0, pool.Pending);
    }

    [Fact]
    public void A_damaged_cue_is_logged_and_silent_and_the_cues_after_it_still_decode()
    {
        var bank = OpusBank(("bad", 0.5), ("good", 0.5));
        BinaryPrimitives.WriteInt32LittleEndian(bank.AsSpan((int)DataOffsets(bank)[0]), 0); // frame size 0
        var pool = new OpusDecoderPool(workers: 0);
        using var log = new LogRecorder();
        var sheet = CueBankReader.Parse("s", bank, [], pool);
        while (pool.RunTurn()) { }

        Assert.True(log.Has(LogLevel.Error, "decoding cue bad failed"));
        var bad = Wave(sheet, "bad");
        // A failed cue still becomes complete, so code waiting for it does not wait forever.
        Assert.True(bad.IsComplete);
        Assert.All(bad.Samples, x => Assert.Equal(0f, x));
        Assert.True(Wave(sheet, "good").IsComplete);
        Assert.InRange(Wave(sheet, "good").Samples.Max(), 0.2f, 0.4f);

        using var rig = new MixerRig();
        var p = rig.Engine.CreatePlayer();
        p.SetCue(rig.Engine.AddCueSheet(sheet), "bad");
        p.Start();
        // The cue lasts 0.5 s, which is 50 blocks. Sixty take the player past the end, so the
        // damaged cue must play out its full length as silence and finish normally.
        for (var i = 0; i < 60; i++) Assert.All(rig.Block().ToArray(), x => Assert.Equal(0f, x));
        Assert.Equal(PlayerStatus.PlayEnd, p.Status);
    }

    [Fact]
    public void A_removed_sheet_leaves_the_queue_at_its_next_turn_with_the_rest_silent()
    {
        var pool = new OpusDecoderPool(workers: 0, packetsPerTurn: 5);
        var sheet = CueBankReader.Parse("s", OpusBank(("song", 2.0)), [], pool);
        Assert.True(pool.RunTurn());
        var decoded = Wave(sheet, "song").AvailableFrames;
        sheet.DisposeDecoders();
        // This turn returns true because the removed cue was still queued; it is taken out here,
        // and the next call finds the queue empty.
        Assert.True(pool.RunTurn());
        Assert.False(pool.RunTurn());
        var wave = Wave(sheet, "song");
        Assert.True(wave.IsComplete);
        // Frames are doubled to skip samples, as the wave is stereo. What was decoded before the
        // removal is not checked.
        Assert.All(wave.Samples.Skip(decoded * 2), x => Assert.Equal(0f, x));
    }

    /// <summary>A sheet of many cues at once, on real workers: the pool's threads and no more, and every cue done.</summary>
    [Fact]
    public void Many_cues_queued_at_once_decode_on_the_pool_threads_alone()
    {
        if (!OperatingSystem.IsLinux()) return; // thread names are read from /proc
        var pool = new OpusDecoderPool(workers: 2, name: "opus pooltest");
        var cues = Enumerable.Range(0, 40).Select(i => ($"cue{i}", 0.2)).ToArray();
        var sheet = CueBankReader.Parse("many", OpusBank(cues), [], pool);
        var seen = 0;
        // The deadline turns a stalled pool into a failed assertion below instead of a test that
        // hangs.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (sheet.Cues.Any(c => !Wave(sheet, c.Name).IsComplete) && DateTime.UtcNow < deadline)
        {
            seen = Math.Max(seen, ThreadsNamed("opus pooltest"));
            Thread.Sleep(1);
        }
        Assert.All(sheet.Cues, c => Assert.True(Wave(sheet, c.Name).IsComplete, c.Name));
        // The highest count seen is compared for equality, so both an extra thread and a missing
        // worker fail. Counting once more covers decoding that ended before both workers were
        // sampled.
        Assert.Equal(2, Math.Max(seen, ThreadsNamed("opus pooltest")));
        Assert.InRange(Wave(sheet, "cue39").Samples.Max(), 0.2f, 0.4f);
    }

    /// <summary>
    /// Linux keeps one directory per thread here, with the thread's name in comm. Names are cut to
    /// 15 characters there, so a longer prefix would never match.
    /// </summary>
    internal static int ThreadsNamed(string prefix) =>
        Directory.EnumerateDirectories("/proc/self/task").Count(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "comm")).StartsWith(prefix, StringComparison.Ordinal); }
            catch (IOException) { return false; } // the thread ended meanwhile
        });
}
