using System.Globalization;

namespace Rondu;

public static partial class GameUtility
{
    // Twelve kinds of drum, each in three tunings (the content's drum sets are built the same way).
    private static readonly string[] DrumKinds =
        ["まつり太鼓", "しめ太鼓", "電子キック", "スネア", "ピコピコ", "ボンゴ", "メタル", "ベル", "シンセ", "ハンドドラム", "おもちゃ", "マリンバ"];

    private static readonly string[] DrumKindInfos =
    [
        "お祭りの大きな太鼓。\nどーんと響きます",
        "小さくかたい太鼓。\nキレのいい音です",
        "ダンス音楽の電子音。\nお腹にひびきます",
        "スネアとハイハット。\nバンドの気分で",
        "なつかしいゲーム機の音。\nピコピコ鳴ります",
        "手でたたく二つの太鼓。\n軽やかな音です",
        "金属をたたく音。\nカンカン響きます",
        "ベルの音。\nきらきら鳴ります",
        "シンセサイザーの音。\n近未来のひびき",
        "手でたたく太鼓。\nあたたかい音です",
        "おもちゃの楽器。\nにぎやかに鳴ります",
        "木の鍵盤の音。\nころころ転がります",
    ];

    private static readonly string[] DrumTunings = ["", "・低", "・高"];
    private static readonly string[] DrumTuningInfos = ["", "（低めのチューニング）", "（高めのチューニング）"];

    /// <summary>Display names of the 36 drum sound sets.</summary>
    public static readonly IReadOnlyList<string> DrumSeNames = MakeDrumTexts(s => DrumKinds[s % 12] + DrumTunings[s / 12]);

    /// <summary>The short names shown on the options panel's drum sound button.</summary>
    public static readonly IReadOnlyList<string> DrumSeShortNames =
        MakeDrumTexts(s => string.Format(CultureInfo.InvariantCulture, "{0:D2} {1}", s + 1, DrumKinds[s % 12]));

    /// <summary>One- or two-line descriptions of the 36 drum sound sets.</summary>
    public static readonly IReadOnlyList<string> DrumSeInfos = MakeDrumTexts(s => DrumKindInfos[s % 12] + DrumTuningInfos[s / 12]);

    private static string[] MakeDrumTexts(Func<int, string> text)
    {
        var list = new string[DataManager.DrumSoundSetCount];
        for (var s = 0; s < list.Length; s++) list[s] = text(s);
        return list;
    }

    /// <summary>A set's short name; a set outside 0..35 (a damaged record) reads as the first.</summary>
    public static string DrumSeShortName(int set) => DrumSeShortNames[(uint)set < DrumSeShortNames.Count ? set : 0];
}
