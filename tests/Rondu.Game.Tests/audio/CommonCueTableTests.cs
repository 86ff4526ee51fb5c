/*
 * Checks the two static cue tables directly, with no rig or mixer behind them. Rules that hold for
 * a whole table, such as the row count and lower-case cue names, are tested over every row, while
 * a name-to-id dictionary serves to check chosen ids.
 */
namespace Rondu.Game.Tests.Audio;

/// <summary>The resident sheets' cue tables that both the game and the content build read.</summary>
public sealed class CommonCueTableTests
{
    [Fact]
    public void The_effects_sheet_has_96_cues_with_their_ids_and_lower_case_names()
    {
        var se = CommonCueTable.Se;
        Assert.Equal(96, se.Count);
        Assert.All(se, c => Assert.Equal((se_common.SheetName, Lumo.SoundGroup.Se, c.ConstantName.ToLowerInvariant()), (c.SheetName, c.Group, c.CueName)));
        Assert.Equal(se.Count, se.Select(c => c.Id).Distinct().Count());
        // ToDictionary throws on a repeated key, so this also proves that cue names are unique;
        // the line before covers the ids.
        var ids = se.ToDictionary(c => c.CueName, c => c.Id);
        Assert.Equal((11, 12, 35, 48, 73, 76, 92, 94, 106, 179),
            (ids["se_releasebgm"], ids["se_result_gauge_1"], ids["se_break_1"], ids["se_melkar_od_3"], ids["se_orvel_appear_1"],
             ids["se_zantor_od_2"], ids["se_result_cheers_st"], ids["se_enso_fin_full"], ids["se_select_decide_1"], ids["se_help"]));
        // Drum set nn (1..36), hit k (1 centre, 2 rim): 105 + 2·nn + (k − 1).
        for (var set = 0; set < 36; set++)
            for (var hit = 1; hit <= 2; hit++)
                Assert.Equal(105 + 2 * (set + 1) + hit - 1, ids[CommonCueTable.DrumCueName(set, hit)]);
    }

    [Fact]
    public void The_voice_sheet_has_102_cues_from_0_to_102_without_38_and_its_combos_in_character_order()
    {
        var voice = CommonCueTable.Voice;
        Assert.Equal(102, voice.Count);
        // Range(0, 103) yields 0 to 102, and dropping 38 leaves the 102 rows counted above.
        // Comparing sequences also fixes the table's order, not just its set of ids.
        Assert.Equal(Enumerable.Range(0, 103).Where(i => i != 38), voice.Select(c => c.Id));
        Assert.All(voice, c => Assert.Equal(c.ConstantName.ToLowerInvariant(), c.CueName));
        var ids = voice.ToDictionary(c => c.CueName, c => c.Id);
        Assert.Equal((0, 1, 2, 33, 37, 39, 43, 44, 48), (ids["v_music02_release"], ids["v_music02_select"], ids["v_music02_select_hard"],
            ids["v_music13_release"], ids["v_battle_koru_death_1"], ids["v_battle_koru_od_1"], ids["v_music15_release"], ids["v_result1"], ids["v_result5"]));
        var combos = voice.Where(c => c.CueName.StartsWith("v_combo_", StringComparison.Ordinal) && c.CueName != "v_combo_full").ToList();
        // 49 to 90, which is why v_combo_full, kept out by the filter, can sit at 91.
        Assert.Equal(Enumerable.Range(49, 42), combos.Select(c => c.Id));
        Assert.Equal(combos.Select(c => c.ConstantName).Order(StringComparer.Ordinal), combos.Select(c => c.ConstantName));
        Assert.Equal((91, 92, 96, 97, 100, 102), (ids["v_combo_full"], ids["v_hit_baroon1"], ids["v_end"], ids["v_error"], ids["v_release_music01_maniac"], ids["v_koru_preopen"]));
    }
}
