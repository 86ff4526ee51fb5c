namespace Lumo.Core;

/// <summary>What remains until an end time: whole charges and the rest split into days, hours, minutes and seconds.</summary>
public struct TimeLeftParam
{
    public long day;
    public long hour;
    public long minute;
    public long second;
    public int count;
    public bool isEnd;
    public bool isCharge;

    public override readonly string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "回数{0:D2}残り{1:D2}日 {2:D2}:{3:D2}:{4:D2}", count, day, hour, minute, second);
}
