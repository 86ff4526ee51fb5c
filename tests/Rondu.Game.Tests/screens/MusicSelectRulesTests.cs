/*
 * Checks the selection rules in MusicSelectRules without opening a screen. The tests call its
 * functions directly with zero-based song ids, so id 13 is Music14, and compare the results with
 * hand-written rows. LaunchSound is also checked against CommonCueTable, which ties the cue names
 * it builds to real entries.
 */
using Rondu.Game.Tests.data;
namespace Rondu.Game.Tests.screens;

/// <summary>Which difficulties each song offers, and what a chosen difficulty becomes on another song.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public class MusicSelectRulesTests
{
    /// <summary>
    /// A difficulty the song lacks falls to the next lower one it has: Extreme passes over the
    /// missing Hard on song 0 and lands on Normal.
    /// </summary>
    [Theory]
    [InlineData(0, MusicDifficulty.Hard, MusicDifficulty.Normal)]     // the first song has no Hard
    [InlineData(0, MusicDifficulty.Extreme, MusicDifficulty.Normal)]
    [InlineData(0, MusicDifficulty.Maniac, MusicDifficulty.Maniac)]
    [InlineData(13, MusicDifficulty.Maniac, MusicDifficulty.Extreme)] // Music14 tops out at Extreme
    [InlineData(14, MusicDifficulty.Extreme, MusicDifficulty.Extreme)]
    [InlineData(5, MusicDifficulty.Extreme, MusicDifficulty.Hard)]
    [InlineData(5, MusicDifficulty.Hard, MusicDifficulty.Hard)]
    public void A_chosen_difficulty_drops_into_the_songs_range(int song, MusicDifficulty chosen, MusicDifficulty expected) =>
        Assert.Equal(expected, MusicSelectRules.LimitDifficulty(song, chosen, new MusicPlayData(song)));

    /// <summary>
    /// The hide flag adds Maniac to song 0, while songs 1 and 14 keep their usual lists with the
    /// flag set.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { MusicDifficulty.Normal })]
    [InlineData(0, 1, new[] { MusicDifficulty.Normal, MusicDifficulty.Maniac })]
    [InlineData(1, 1, new[] { MusicDifficulty.Normal, MusicDifficulty.Hard })]
    [InlineData(12, 0, new[] { MusicDifficulty.Normal, MusicDifficulty.Hard })]
    [InlineData(13, 0, new[] { MusicDifficulty.Normal, MusicDifficulty.Hard, MusicDifficulty.Extreme })]
    [InlineData(14, 1, new[] { MusicDifficulty.Normal, MusicDifficulty.Hard, MusicDifficulty.Extreme })]
    public void Buttons_offered_per_song(int song, int hideFlag, MusicDifficulty[] expected)
    {
        // Four slots are room for all difficulties. The return value says how many were filled, so
        // the rest is cut off before comparing.
        Span<MusicDifficulty> offered = stackalloc MusicDifficulty[4];
        var n = MusicSelectRules.OfferedDifficulties(song, hideFlag, offered);
        Assert.Equal(expected, offered[..n].ToArray());
        // the first song's Maniac stands in the second place
        if (song == 0 && hideFlag > 0) Assert.Equal(1, MusicSelectRules.ButtonSlot(0, 3, hideFlag));
    }

    /// <summary>
    /// The number in a voice cue is the id plus one, and Hard adds a suffix: song 2 on Hard gives
    /// v_music03_select_hard.
    /// </summary>
    [Theory]
    [InlineData(0, MusicDifficulty.Normal, "se_select_decide_1")]
    [InlineData(13, MusicDifficulty.Hard, "se_select_decide_1")]
    [InlineData(14, MusicDifficulty.Extreme, "se_select_decide_1")]
    [InlineData(2, MusicDifficulty.Normal, "v_music03_select")]
    [InlineData(2, MusicDifficulty.Hard, "v_music03_select_hard")]
    [InlineData(12, MusicDifficulty.Hard, "v_music13_select_hard")]
    public void The_launch_sound_is_the_songs_voice_or_the_decide_effect(int song, MusicDifficulty d, string cue)
    {
        var (_, sheet, name) = MusicSelectRules.LaunchSound(song, d);
        Assert.Equal(cue, name);
        Assert.Equal(cue.StartsWith("se_", StringComparison.Ordinal) ? "se_common" : "voice_common", sheet);
        // every launch cue exists in the resident sheets
        Assert.Contains(CommonCueTable.All, r => r.CueName == cue);
    }

    /// <summary>
    /// The C# remainder keeps the sign, so -5 % 3 is -2. Wrap must give 1 instead, or stepping left
    /// from the first song would yield a negative id.
    /// </summary>
    [Fact]
    public void Wrap_is_a_true_modulo()
    {
        Assert.Equal([1, 0, 2, 1, 0], new[] { -5, -3, -1, 4, 0 }.Select(v => MusicSelectRules.Wrap(v, 3)).ToArray());
    }
}
