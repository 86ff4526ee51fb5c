/*
 * Checks the rendered tracks against the charts played over them, against level limits, at their
 * loop points and against a second generation. The tests find tracks by cue name in
 * SharedContent.First, which is rendered once and shared, so nothing here may modify it. The onset
 * tests turn a track into a list of stroke times and measure what share of the notes has one
 * within 15 ms. AssertWrapsSmoothly serves the previews and the result music.
 */
using System.Security.Cryptography;
using Rondu.Content;
using Rondu.Content.Analysis;
using Rondu.Content.Charts;
using Rondu.Content.Music;
using Rondu.Content.Synth;

namespace Rondu.Content.Tests;

public class MusicTests
{
    private readonly ContentSet _set = SharedContent.First;

    /// <summary>
    /// Single makes each lookup a check as well: a missing or doubled cue throws.
    /// </summary>
    private MusicTrack Track(string cue) => _set.Tracks.Single(t => t.CueName == cue);

    private double SongBpm(int musicId) => _set.Arrangements[musicId].Song.Bpm;

    /// <summary>The track the game plays under a chart, found the way the game finds it.</summary>
    private MusicTrack PlayTrack(Chart c)
    {
        // Passing true selects the cue played under the chart; the preview test below passes false
        // to get the looping excerpt.
        GameUtility.SelectMusicId(c.MusicId, c.Difficulty, true, out string sheet, out string cue);
        var track = Track(cue);
        Assert.Equal(sheet, track.SheetName);
        return track;
    }

    [Fact]
    public void EveryDonAndKaNoteHasAnOnsetInTheMusic()
    {
        // Charts of one song can share a track, so onsets are detected once per cue and reused.
        var onsetCache = new Dictionary<string, List<double>>();
        foreach (var chart in _set.Charts)
        {
            var track = PlayTrack(chart);
            string cue = track.CueName;
            if (!onsetCache.TryGetValue(cue, out var onsets))
            {
                var a = track.Audio;
                onsetCache[cue] = onsets = OnsetDetector.Detect(a.Interleaved, a.SampleRate);
            }
            // Timing notes are included because the calibration chart has no other notes to match.
            // Chart times are in milliseconds, onsets in seconds.
            var times = chart.Rows.Where(r => r.IsPlayable || r.NoteType == NoteType.Timing).Select(r => r.StartTime / 1000.0).ToList();
            double share = OnsetDetector.MatchedShare(onsets, times, 0.015);
            Assert.True(share >= 0.9, $"{chart.ResourceName}: only {share:P1} of notes have an onset");
            // Control: the same notes a third of a sixteenth late fall between the music's strokes and mostly miss,
            // so the match above comes from the notes sitting on the music, not from onsets being everywhere.
            double sixteenth = 15.0 / SongBpm(chart.MusicId);
            // A sixteenth is a quarter of a beat, 15 / BPM seconds: 125 ms at 120 BPM, which
            // shifts the notes by about 42 ms. Even at 200 BPM the shift is 25 ms, still outside
            // the 15 ms window.
            double shifted = OnsetDetector.MatchedShare(onsets, times.Select(t => t + sixteenth / 3), 0.015);
            Assert.True(shifted < 0.5, $"{chart.ResourceName}: {shifted:P1} of notes still match when shifted");
        }
    }

    [Fact]
    public void TheDetectorFindsNothingWhereThereIsNoSound()
    {
        var a = Track("bgm_music99_play").Audio;
        var onsets = OnsetDetector.Detect(a.Interleaved, a.SampleRate);
        // The 0.25 s shift below is half a beat only at 120 BPM, so it has to follow the
        // calibration tempo if that changes.
        var clicks = _set.Charts.Single(c => c.MusicId == 98).Rows.Where(r => r.NoteType == NoteType.Timing).Select(r => r.StartTime / 1000.0).ToList();
        // Notes shifted by half a beat fall between the clicks and must not match.
        Assert.True(OnsetDetector.MatchedShare(onsets, clicks.Select(t => t + 0.25), 0.015) < 0.2);
        Assert.Equal(1.0, OnsetDetector.MatchedShare(onsets, clicks, 0.015));
    }

    [Fact]
    public void EveryTrackPeaksBelowMinusOneDbfsWithConsistentLoudness()
    {
        foreach (var t in _set.Tracks)
        {
            var pcm = t.Audio.Interleaved;
            int peak = 0;
            double sum = 0;
            // The cast to int comes before Abs because Math.Abs throws on the short value -32768,
            // which has no positive counterpart.
            foreach (short s in pcm) { peak = Math.Max(peak, Math.Abs((int)s)); sum += (double)s * s; }
            // A peak of -1 dBFS is a sample value of about 29,205. A silent track gives minus
            // infinity and passes here, but falls out of the RMS range below.
            double peakDb = 20 * Math.Log10(peak / 32768.0);
            double rmsDb = 10 * Math.Log10(sum / pcm.Length / (32768.0 * 32768.0));
            Assert.True(peakDb < -1.0, $"{t.CueName} peaks at {peakDb:F2} dBFS");
            // The calibration track is exempt: it has silence between its clicks, so its average
            // level says nothing about loudness.
            if (t.CueName != "bgm_music99_play") Assert.InRange(rmsDb, -18.5, -14.0);
        }
    }

    [Fact]
    public void EverySongHasItsPlayAndLoopingPreviewCues()
    {
        foreach (var song in SongCatalogue.Songs)
        {
            var play = Track($"bgm_music{song.Number:D2}_play");
            GameUtility.SelectMusicId(song.MusicId, MusicDifficulty.Normal, false, out string sheet, out string cue);
            var preview = Track(cue);
            Assert.Equal(sheet, preview.SheetName);
            Assert.True(preview.Loop);
            Assert.InRange(preview.Audio.Seconds, 8, 16.01);
            Assert.InRange(play.Audio.Seconds, 90, 155);
        }
        Assert.True(Track("bgm_result").Loop);
        foreach (var song in SongCatalogue.Songs)
        {
            var play = Track($"bgm_music{song.Number:D2}_play").Audio.Interleaved;
            // This is the song frame at which the preview begins. Samples are interleaved stereo,
            // so 2 * s0 is its left sample and 2 * s0 - 2 the one before; their difference is the
            // step the loop has to reproduce. The preview must start after frame 0, or the index
            // would be negative.
            int s0 = (int)Math.Round(ContentSet.PreviewSpan(_set.Arrangements[song.MusicId]).start * SongRenderer.SampleRate);
            AssertWrapsSmoothly(Track($"bgm_music{song.Number:D2}_select"), play[2 * s0] - play[2 * s0 - 2]);
        }
        // The result music is not cut from a song, so there is no natural step to compare with.
        AssertWrapsSmoothly(Track("bgm_result"), null);
        Assert.Equal("bgm_common", Track("bgm_result").SheetName);
    }

    [Fact]
    public void ASecondGenerationIsByteIdentical()
    {
        // Second comes from a separate build. The cue names are compared first, which also proves
        // equal counts before the loop indexes both lists.
        var again = SharedContent.Second;
        Assert.Equal(_set.Tracks.Select(t => t.CueName), again.Tracks.Select(t => t.CueName));
        for (int i = 0; i < _set.Tracks.Count; i++)
            Assert.True(SHA256.HashData(_set.Tracks[i].Audio.ToWav()).AsSpan().SequenceEqual(SHA256.HashData(again.Tracks[i].Audio.ToWav())),
                $"{_set.Tracks[i].CueName} differs between generations");
        Assert.Equal(_set.Charts.Select(c => c.ToCsv()), again.Charts.Select(c => c.ToCsv()));
        Assert.Equal(_set.Jackets.Select(j => j.ResourceName), again.Jackets.Select(j => j.ResourceName));
        Assert.True(_set.Jackets.Concat(_set.Cards).Zip(again.Jackets.Concat(again.Cards)).All(p => p.First.Png.AsSpan().SequenceEqual(p.Second.Png)),
            "a picture differs between generations");
        // The serializer leaves out public fields by default, so without this option whatever the
        // records keep in fields would drop out of the comparison unnoticed.
        var json = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(_set.Records, json), System.Text.Json.JsonSerializer.Serialize(again.Records, json));
    }

    /// <summary>
    /// Going from a loop's last sample back to its first neither jumps nor dips into silence. A preview must step
    /// across its wrap as the song steps into the bar it starts on (<paramref name="naturalStep"/>).
    /// </summary>
    private static void AssertWrapsSmoothly(MusicTrack loop, int? naturalStep)
    {
        var pcm = loop.Audio.Interleaved;
        int frames = loop.Audio.Frames, around = loop.Audio.SampleRate / 100;
        // Only the left channel is examined: index 0 is the first frame, 2 * (frames - 1) the
        // last.
        int wrapStep = pcm[0] - pcm[2 * (frames - 1)];
        if (naturalStep is int step)
            Assert.True(Math.Abs(wrapStep - step) <= 300, $"{loop.CueName} steps by {wrapStep} at its wrap where the song steps by {step}");
        else
        {
            // Without a reference step, the wrap may be no larger than the largest step between
            // neighbouring frames inside the loop.
            int largest = 0;
            for (int i = 1; i < frames; i++) largest = Math.Max(largest, Math.Abs(pcm[2 * i] - pcm[2 * i - 2]));
            Assert.True(Math.Abs(wrapStep) <= largest, $"{loop.CueName} jumps by {wrapStep} at its wrap");
        }
        double Rms(IEnumerable<int> frameIndexes) => Math.Sqrt(frameIndexes.Average(i => (double)pcm[2 * i] * pcm[2 * i]));
        double whole = Rms(Enumerable.Range(0, frames));
        // The last and first hundredth of a second are joined into one 20 ms stretch, as heard at
        // the wrap. The factor 0.8 lets it lie about 1.9 dB below the whole loop.
        double wrap = Rms(Enumerable.Range(frames - around, around).Concat(Enumerable.Range(0, around)));
        // Every loop opens on a downbeat, so its wrap is among its louder moments; fading out and in there is a fault.
        Assert.True(wrap > 0.8 * whole, $"{loop.CueName} dips to {wrap / whole:P0} of its level at the wrap");
    }
}
