using Rondu;
using Rondu.Content.Sfx;
using Rondu.Content.Speech;
using Rondu.Content.Synth;
using Rondu.Platform.Audio;

namespace Rondu.Content.Banks;

/// <summary>
/// Writes every cue sheet the game plays: the two resident sheets from the cue tables, and one music
/// sheet per song (its play music, its select preview, and for the first song the lighter Normal-chart
/// arrangement), the calibration sheet and the common sheet with the result music.
/// </summary>
public static class SoundBanks
{
    public const int BgmCategory = 0, SeCategory = 1, VoiceCategory = 2;
    private const float MinDistance = 10f, MaxDistance = 100f;

    /// <summary>A music sheet's cue ids: the song's own cue, its preview, the easy arrangement.</summary>
    public static int MusicCueId(string sheet, string cue) =>
        cue == sheet || cue == "bgm_result" ? 0 : cue.EndsWith("_select", StringComparison.Ordinal) ? 1 : 2;

    public static GeneratedFile SeCommon()
    {
        var sounds = new MonoSound[CommonCueTable.Se.Count];
        Parallel.For(0, sounds.Length, i => sounds[i] = SeSound(CommonCueTable.Se[i].CueName));
        var w = new CueBankWriter();
        for (int i = 0; i < sounds.Length; i++)
        {
            var row = CommonCueTable.Se[i];
            // Drum hits stay as PCM: they must sound the moment they are played, from the first frame on.
            // The longer effects are compressed; the sheet is resident, so they are decoded long before use.
            var encoding = TryDrum(row.CueName, out _, out _) ? CueEncoding.Pcm16 : CueEncoding.Opus;
            w.AddCue(Cue(row.Id, row.CueName, SeCategory), sounds[i].ToFloats(), 1, MonoSound.SampleRate, encoding);
        }
        return Write(w, "s/", se_common.SheetName)[0];
    }

    public static GeneratedFile VoiceCommon()
    {
        var sounds = new MonoSound[CommonCueTable.Voice.Count];
        Parallel.For(0, sounds.Length, i => sounds[i] = VoiceSound(CommonCueTable.Voice[i].CueName));
        var w = new CueBankWriter();
        for (int i = 0; i < sounds.Length; i++)
        {
            var row = CommonCueTable.Voice[i];
            w.AddCue(Cue(row.Id, row.CueName, VoiceCategory), sounds[i].ToFloats(), 1, MonoSound.SampleRate, CueEncoding.Opus);
        }
        return Write(w, "v/", voice_common.SheetName)[0];
    }

    /// <summary>The sound of an effect or drum cue of the resident effect sheet.</summary>
    public static MonoSound SeSound(string cueName)
    {
        if (TryDrum(cueName, out int set, out int hit)) return hit == 1 ? DrumSets.Don(set) : DrumSets.Ka(set);
        return EffectSounds.For(cueName);
    }

    public static MonoSound VoiceSound(string cueName)
    {
        var line = VoiceLines.For(cueName) ?? throw new InvalidOperationException($"no voice line for {cueName}");
        return FormantVoice.Speak(line.text, line.who);
    }

    /// <summary>Reads "se_playNN_drum_K" as set NN-1 and hit K.</summary>
    public static bool TryDrum(string cueName, out int set, out int hit)
    {
        set = hit = 0;
        if (!cueName.StartsWith("se_play", StringComparison.Ordinal) || cueName.Length != "se_play01_drum_1".Length) return false;
        if (!int.TryParse(cueName.AsSpan(7, 2), out int nn) || !int.TryParse(cueName.AsSpan(15, 1), out hit)) return false;
        set = nn - 1;
        return set is >= 0 and < DrumSets.Count && hit is 1 or 2;
    }

    /// <summary>The music sheets, one per sheet name in the tracks; encoded in parallel, in a fixed order.</summary>
    public static List<GeneratedFile> MusicSheets(IReadOnlyList<MusicTrack> tracks, Action<string>? progress = null)
    {
        var sheets = tracks.GroupBy(t => t.SheetName).OrderBy(g => g.Key, StringComparer.Ordinal).ToArray();
        var results = new List<GeneratedFile>[sheets.Length];
        Parallel.For(0, sheets.Length, i => results[i] = MusicSheet(sheets[i].Key, sheets[i], progress));
        return results.SelectMany(r => r).ToList();
    }

    /// <summary>
    /// The music sheets made straight from the renders: each sheet's pieces are rendered, encoded and let go before
    /// the budget lets further sheets start, so no more music is held at once than the budget allows. Same bytes and
    /// order as the sheets of the same tracks held in memory.
    /// </summary>
    internal static List<GeneratedFile> MusicSheets(IReadOnlyList<MusicPiece> pieces, MemoryBudget budget, Action<string>? progress = null)
    {
        var sheets = pieces.GroupBy(p => p.SheetName).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.ToArray()).ToArray();
        var results = new List<GeneratedFile>[sheets.Length];
        budget.RunAll(sheets.Select((sheet, i) => (sheet.Sum(p => p.PeakBytes), (Action<MemoryBudget.Lease>)(lease =>
        {
            // A sheet of several pieces renders them side by side; their share was taken together.
            var rendered = new MusicTrack[sheet.Length][];
            Parallel.For(0, sheet.Length, k => rendered[k] = sheet[k].Render());
            // Compressing holds only the 16-bit tracks: the rest of the share goes to the next render. The mix
            // buffers are garbage now but would linger until the collector's own budget runs out, while the next
            // render already allocates its own: collect them before handing their share on.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            lease.ShrinkTo(rendered.Sum(r => r.Sum(t => (long)t.Audio.Interleaved.Length * sizeof(short))));
            results[i] = MusicSheet(sheet[0].SheetName, rendered.SelectMany(t => t), progress);
        }))));
        return results.SelectMany(r => r).ToList();
    }

    /// <summary>One music sheet: its cues in id order, each converted to the mixer's rate and compressed in turn.</summary>
    private static List<GeneratedFile> MusicSheet(string sheet, IEnumerable<MusicTrack> tracks, Action<string>? progress)
    {
        var w = new CueBankWriter();
        // The common sheet is streamed from its .wbk; the song sheets keep their music in the .cbk.
        bool streamed = sheet == "bgm_common";
        foreach (var t in tracks.OrderBy(t => MusicCueId(sheet, t.CueName)))
        {
            // Converted a packet at a time as the encoder asks: a song is never held as floats.
            var audio = t.Audio;
            int frames = Resampler.MixerFrames(audio.Frames, audio.SampleRate);
            var cue = Cue(MusicCueId(sheet, t.CueName), t.CueName, BgmCategory) with { LoopStart = 0, LoopLength = t.Loop ? frames : 0 };
            w.AddCue(cue, frames, (first, into) => Resampler.ToMixerRate(audio.Interleaved, RenderedAudio.Channels, audio.SampleRate, first, into),
                RenderedAudio.Channels, MixerFormat.SampleRate, CueEncoding.Opus, streamed);
        }
        var files = Write(w, "b/", sheet, streamed);
        progress?.Invoke($"bank {sheet}: {files.Sum(f => f.Bytes.Length) / 1024} KB");
        return files;
    }

    private static CueInfo Cue(int id, string name, int category) =>
        new() { Id = id, Name = name, Category = category, MinDistance = MinDistance, MaxDistance = MaxDistance };

    private static List<GeneratedFile> Write(CueBankWriter w, string subFolder, string sheet, bool withWbk = false)
    {
        using var cbk = new MemoryStream();
        using var wbk = withWbk ? new MemoryStream() : null;
        w.Write(cbk, wbk);
        var files = new List<GeneratedFile> { new(ExpansionAssets.BankPath(subFolder, sheet, ".cbk"), cbk.ToArray()) };
        if (wbk is not null) files.Add(new(ExpansionAssets.BankPath(subFolder, sheet, ".wbk"), wbk.ToArray()));
        return files;
    }
}
