using Rondu;
using Rondu.Content.Sfx;
using Rondu.Content.Speech;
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
        Parallel.For(0, sheets.Length, i =>
        {
            var sheet = sheets[i];
            var w = new CueBankWriter();
            // The common sheet is streamed from its .wbk; the song sheets keep their music in the .cbk.
            bool streamed = sheet.Key == "bgm_common";
            foreach (var t in sheet.OrderBy(t => MusicCueId(sheet.Key, t.CueName)))
            {
                var samples = Resampler.ToMixerRate(t.Audio.Interleaved, 2, t.Audio.SampleRate);
                int frames = samples.Length / 2;
                var cue = Cue(MusicCueId(sheet.Key, t.CueName), t.CueName, BgmCategory) with { LoopStart = 0, LoopLength = t.Loop ? frames : 0 };
                w.AddCue(cue, samples, 2, MixerFormat.SampleRate, CueEncoding.Opus, streamed);
            }
            results[i] = Write(w, "b/", sheet.Key, streamed);
            progress?.Invoke($"bank {sheet.Key}: {results[i].Sum(f => f.Bytes.Length) / 1024} KB");
        });
        return results.SelectMany(r => r).ToList();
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
