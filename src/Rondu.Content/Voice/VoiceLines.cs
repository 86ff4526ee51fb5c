/*
 * For turns a cue name into a phrase and a speaker by trying the fixed table, then the combo
 * pattern, then the song pattern, and gives null when none fits. The phrases are spelled for
 * Phonemes.Parse, so doubled letters, "-", commas and end marks all change how a line sounds.
 * Speakers come from FormantVoice, whose name is also part of the noise seed in Speak.
 */
namespace Rondu.Content.Speech;

/// <summary>
/// What each voice cue says and who says it. Song cues name the song's number; combo cues say the count,
/// the "_a" takes by the second announcer; the battle lines belong to the rival.
/// </summary>
public static class VoiceLines
{
    /// <summary>
    /// Indexed by song number, so "ichi" sits at 1 and "juuroku" at 16. The length is also the
    /// upper limit For accepts; a new song's number goes at the end.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "", "ichi", "ni", "san", "yon", "go", "roku", "nana", "hachi", "kyuu", "juu",
        "juuichi", "juuni", "juusan", "juuyon", "juugo", "juuroku",
    ];

    /// <summary>
    /// Counts outside this table have no line: "v_combo_150" parses as a number but still ends in
    /// null. The spelling carries the sound changes, as in "roppyaku", whose double p becomes a
    /// held closure.
    /// </summary>
    private static readonly Dictionary<int, string> Combos = new()
    {
        [50] = "gojuu", [100] = "hyaku", [200] = "nihyaku", [300] = "sanbyaku", [400] = "yonhyaku",
        [500] = "gohyaku", [600] = "roppyaku", [700] = "nanahyaku", [800] = "happyaku", [900] = "kyuuhyaku",
        [1000] = "sen", [1100] = "sen hyaku", [1200] = "sen nihyaku", [1300] = "sen sanbyaku",
        [1400] = "sen yonhyaku", [1500] = "sen gohyaku", [1600] = "sen roppyaku", [1700] = "sen nanahyaku",
        [1800] = "sen happyaku", [1900] = "sen kyuuhyaku", [2000] = "nisen",
    };

    /// <summary>
    /// Keys match exactly, including case. The second string is resolved by SpeakerNamed.
    /// </summary>
    private static readonly Dictionary<string, (string text, string who)> Fixed = new()
    {
        ["v_battle_koru_break_1"] = ("kudakero!", "rival"),
        ["v_battle_koru_death_1"] = ("uwaa, maketa-", "rival"),
        ["v_battle_koru_od_1"] = ("ikuzo, hissatsu!", "rival"),
        ["v_battle_koru_appear_1"] = ("kita zo!", "rival"),
        ["v_battle_koru_appear_2"] = ("makenai yo!", "rival"),
        ["v_result1"] = ("zannen, mata ne", "mascot"),
        ["v_result2"] = ("mou ikkai!", "mascot"),
        ["v_result3"] = ("ii kanji!", "mascot"),
        ["v_result4"] = ("sugoi!", "mascot"),
        ["v_result5"] = ("saikou da yo!", "mascot"),
        ["v_combo_full"] = ("furu konbo!", "announcer"),
        ["v_hit_baroon1"] = ("sore!", "mascot"),
        ["v_hit_baroon2"] = ("mada mada!", "mascot"),
        ["v_hit_baroon3"] = ("mou sukoshi!", "mascot"),
        ["v_hit_baroon4"] = ("pan!", "mascot"),
        ["v_end"] = ("otsukaresama!", "mascot"),
        ["v_error"] = ("eraa desu", "announcer"),
        ["v_koru_title1"] = ("rondu doramu!", "mascot"),
        ["v_koru_title2"] = ("issho ni asobou!", "mascot"),
        ["v_release_music01_maniac"] = ("maniakku, kaihou!", "announcer"),
        ["v_koru_musicselect"] = ("kyoku wo erande ne", "mascot"),
        ["v_koru_preopen"] = ("mou sugu hajimaru yo!", "mascot"),
    };

    /// <summary>The phrase and speaker of a cue; null for a name this table does not know.</summary>
    public static (string text, Speaker who)? For(string cueName)
    {
        // The table comes first because "v_combo_full" also has the combo prefix, yet "full" is no
        // number and would find no phrase below.
        if (Fixed.TryGetValue(cueName, out var f)) return (f.text, SpeakerNamed(f.who));
        if (cueName.StartsWith("v_combo_", StringComparison.Ordinal))
        {
            string rest = cueName["v_combo_".Length..];
            bool alt = rest.EndsWith("_a", StringComparison.Ordinal);
            // "v_combo_100_a" is cut to "100", then gives "hyaku konbo da!" in the Rival voice;
            // without the suffix it is "hyaku konbo!" from the Announcer.
            if (alt) rest = rest[..^2];
            if (int.TryParse(rest, out int count) && Combos.TryGetValue(count, out var words))
                return (alt ? $"{words} konbo da!" : $"{words} konbo!", alt ? FormantVoice.Rival : FormantVoice.Announcer);
        }
        // The number is the two characters after "v_music", and something must follow them:
        // "v_music07_select" gives song 7 and "nana ban, iku yo!". Numbers from 17 up fall through
        // to null.
        if (cueName.StartsWith("v_music", StringComparison.Ordinal) && cueName.Length > 9 && int.TryParse(cueName.AsSpan(7, 2), out int song) && song < Numbers.Length)
        {
            string n = Numbers[song];
            if (cueName.EndsWith("_release", StringComparison.Ordinal)) return ($"{n} ban, kaihou!", FormantVoice.Announcer);
            // A name ending in "_select_hard" does not end in "_select", so these two tests cannot
            // both match.
            if (cueName.EndsWith("_select_hard", StringComparison.Ordinal)) return ($"{n} ban, muzukashii zo?", FormantVoice.Mascot);
            if (cueName.EndsWith("_select", StringComparison.Ordinal)) return ($"{n} ban, iku yo!", FormantVoice.Mascot);
        }
        // Also reached by a known song number with another ending.
        return null;
    }

    /// <summary>
    /// A name other than the two listed gets the Mascot voice, so a misspelled speaker in the table
    /// raises no error.
    /// </summary>
    private static Speaker SpeakerNamed(string who) => who switch
    {
        "rival" => FormantVoice.Rival,
        "announcer" => FormantVoice.Announcer,
        _ => FormantVoice.Mascot,
    };
}
