using System.Globalization;

namespace Rondu;

/// <summary>
/// The remaining event time behind the status bar: hours and minutes as whole numbers, seconds within
/// the minute as a float, counted down by elapsed real time.
/// </summary>
public sealed class LimitedTimeClock
{
    public int Hour { get; private set; }
    public int Min { get; private set; }
    public float Sec { get; private set; }

    /// <summary>Seconds left by the device's calendar when the server has not told us: the event runs through 1 April.</summary>
    public static int SecondsLeftFromDate(DateTime now)
    {
        int month = now.Month, day = now.Day, h = now.Hour, m = now.Minute, s = now.Second;
        if (month == 4) return day == 1 ? 86400 - (h * 3600 + m * 60 + s) : 0;
        if (month == 3) return 2764800 - h * 3600 - s - m * 60 - day * 86400;
        return month < 3 ? 9999999 : 0;
    }

    public void SetFromSeconds(float seconds)
    {
        if ((int)seconds <= 0)
        {
            Hour = 0;
            Min = 0;
            Sec = 0f;
            return;
        }
        Split(seconds);
    }

    /// <summary>
    /// Takes the server's hour and minute texts. Both must be non-empty whole numbers; otherwise the
    /// previous time stays and false is returned.
    /// </summary>
    public bool TrySetFromServer(string? hour, string? minute)
    {
        if (string.IsNullOrEmpty(hour) || string.IsNullOrEmpty(minute)) return false;
        if (!int.TryParse(hour, NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)) return false;
        if (!int.TryParse(minute, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m)) return false;
        Hour = h;
        Min = m;
        return true;
    }

    /// <summary>Subtracts elapsed seconds; never below zero.</summary>
    public void DecTime(float pastTime)
    {
        var total = Sec + Min * 60f + Hour * 3600f - pastTime;
        if (total < 0f)
        {
            Hour = 0;
            Min = 0;
            Sec = 0f;
            return;
        }
        Split(total);
    }

    /// <summary>The shown time never exceeds 99:59.</summary>
    public void ClampForDisplay()
    {
        if (Hour < 100) return;
        Hour = 99;
        Min = 59;
        Sec = 59f;
    }

    private void Split(float total)
    {
        Hour = (int)(total / 3600f);
        var rest = total - Hour * 3600f;
        Min = (int)(rest / 60f);
        Sec = rest - Min * 60f;
    }
}
