/*
 * Checks the common effect and voice banks against CommonCueTable. The first tests build each
 * bank, parse it back with CueBankReader and look at its cues and waves; the last two skip the
 * banks and examine the voice sounds and lines themselves.
 */
using Rondu.Content.Banks;
using Rondu.Content.Sfx;
using Rondu.Platform.Audio;

namespace Rondu.Content.Tests.Banks;

public class ResidentBankTests
{
    /// <summary>
    /// Each bank is built and parsed on first use, then shared by the tests. Lazy also keeps an
    /// exception, so a bank that fails to build fails each test that needs it.
    /// </summary>
    private static readonly Lazy<CueSheet> Se = new(() => Parse(SoundBanks.SeCommon(), se_common.SheetName));
    private static readonly Lazy<CueSheet> Voice = new(() => Parse(SoundBanks.VoiceCommon(), voice_common.SheetName));

    private static CueSheet Parse(GeneratedFile cbk, string sheet)
    {
        // No separate wave data is passed, so these banks must carry their sound in the .cbk
        // itself.
        var parsed = CueBankReader.Parse(sheet, cbk.Bytes, []);
        return parsed;
    }

    public static TheoryData<string> Sheets => new() { se_common.SheetName, voice_common.SheetName };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_cue_of_the_table_is_in_the_bank_under_its_name_and_id_and_sounds(string sheetName)
    {
        var sheet = sheetName == se_common.SheetName ? Se.Value : Voice.Value;
        var rows = CommonCueTable.All.Where(r => r.SheetName == sheetName).ToList();
        // With equal counts and each row found below, the bank can hold no cue the table lacks.
        Assert.Equal(rows.Count, sheet.Cues.Count);
        foreach (var row in rows)
        {
            var byName = sheet.FindCue(row.CueName);
            Assert.True(byName is not null, $"{sheetName} has no cue {row.CueName}");
            Assert.Equal(row.Id, byName.Id);
            Assert.Equal(row.CueName, sheet.FindCue(row.Id)?.Name);
            Assert.Equal(sheetName == se_common.SheetName ? SoundBanks.SeCategory : SoundBanks.VoiceCategory, byName.Category);
            // Allows lengths from a fiftieth of a second to four seconds.
            Assert.InRange(byName.NumFrames, MixerFormat.SampleRate / 50, MixerFormat.SampleRate * 4);
        }
    }

    [Fact]
    public void The_voice_sheet_leaves_id_38_unused_and_runs_to_102()
    {
        Assert.Null(Voice.Value.FindCue(38));
        Assert.Equal(102, Voice.Value.Cues.Count);
        // Ids 0 to 102 are 103 numbers; without 38 that leaves the 102 cues counted above.
        Assert.Equal(Enumerable.Range(0, 103).Where(i => i != 38), Voice.Value.Cues.Select(c => c.Id).Order());
    }

    [Fact]
    public void Drum_hits_are_stored_uncompressed_so_they_sound_at_once()
    {
        foreach (var row in CommonCueTable.Se.Where(r => SoundBanks.TryDrum(r.CueName, out _, out _)))
        {
            var cue = Se.Value.FindCue(row.Id)!;
            var wave = Se.Value.GetWave(cue);
            // Checked straight after GetWave with no waiting, so a wave still being decoded would
            // fail.
            Assert.True(wave is { IsComplete: true }, $"{row.CueName} is not ready the moment the bank is loaded");
        }
    }

    [Fact]
    public void Every_voice_line_is_a_phrase_with_voiced_sound_and_silence_between_words()
    {
        foreach (var row in CommonCueTable.Voice)
        {
            var s = SoundBanks.VoiceSound(row.CueName);
            Assert.InRange(s.Seconds, 0.3, 3.0);
            // Speech has loud syllables and near-silent gaps; a steady tone or noise has neither.
            var frames = Enumerable.Range(0, (int)(s.Seconds / 0.02)).Select(i => s.RmsDb(i * 0.02, 0.02)).ToArray();
            Assert.True(frames.Max() > -20, $"{row.CueName} is too quiet");
            Assert.True(frames.Max() - frames.Min() > 25, $"{row.CueName} has no pauses or closures");
        }
    }

    [Fact]
    public void Different_cues_say_different_things()
    {
        // The speaker is part of the key, so two voices may share a text. A cue without a line
        // throws here.
        var lines = CommonCueTable.Voice.Select(r => Speech.VoiceLines.For(r.CueName)!.Value).Select(l => l.text + "/" + l.who.Name).ToList();
        Assert.Equal(lines.Count, lines.Distinct().Count());
    }
}
