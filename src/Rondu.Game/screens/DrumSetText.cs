using System.Globalization;

namespace Rondu;

/// <summary>
/// The words shown for a drum sound set where the options panel's own name and description tables are not
/// at hand: the set's number and the kind of instrument its sounds are made from (the set's number modulo 12).
/// </summary>
public static class DrumSetText
{
    private static readonly string[] Kinds =
    [
        "祭り太鼓", "締め太鼓", "電子キック", "スネア", "ピコピコ音", "ボンゴ",
        "メタル", "ベル", "シンセ", "ハンドドラム", "おもちゃ", "マリンバ",
    ];

    public static string Name(int set) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", Kinds[((set % 12) + 12) % 12], set / 12 + 1);

    public static string Description(int set) => string.Format(CultureInfo.InvariantCulture, "太鼓の音 No.{0:D2} が使えるようになりました。", set + 1);
}
