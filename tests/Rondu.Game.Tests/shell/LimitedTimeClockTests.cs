/*
 * Checks the countdown clock on its own, without the game: seconds left from a calendar date,
 * splitting seconds into hours, minutes and seconds, counting down, reading the server's strings
 * and limiting the display.
 */
namespace Rondu.Game.Tests.Shell;

public class LimitedTimeClockTests
{
    /// <summary>
    /// In March the count runs to the start of 1 April, on that day to its end. February gives the
    /// fixed 9999999, and later dates give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 31, 23, 30, 0, 1800)]            // half an hour before the first of April
    [InlineData(3, 1, 0, 0, 0, 31 * 86400)]         // a whole March still to go
    [InlineData(4, 1, 0, 0, 0, 86400)]              // the event day itself
    [InlineData(4, 1, 23, 59, 30, 30)]
    [InlineData(4, 2, 0, 0, 1, 0)]                  // over
    [InlineData(2, 14, 12, 0, 0, 9999999)]          // long before
    [InlineData(5, 1, 0, 0, 0, 0)]                  // after
    public void SecondsLeftFromTheCalendar(int month, int day, int h, int m, int s, int expected) =>
        Assert.Equal(expected, LimitedTimeClock.SecondsLeftFromDate(new DateTime(2027, month, day, h, m, s)));

    /// <summary>
    /// For example 7865.5 is 2 * 3600 + 11 * 60 + 5.5.
    /// </summary>
    [Theory]
    [InlineData(1800f, 0, 30, 0f)]
    [InlineData(7865.5f, 2, 11, 5.5f)]
    [InlineData(0.9f, 0, 0, 0f)]    // under one whole second counts as nothing left
    [InlineData(-5f, 0, 0, 0f)]
    public void SetFromSecondsSplitsIntoHoursMinutesSeconds(float seconds, int hour, int min, float sec)
    {
        var clock = new LimitedTimeClock();
        clock.SetFromSeconds(seconds);
        Assert.Equal((hour, min), (clock.Hour, clock.Min));
        Assert.Equal(sec, clock.Sec, 3);
    }

    [Fact]
    public void DecTimeCountsDownAcrossUnitsAndStopsAtZero()
    {
        var clock = new LimitedTimeClock();
        clock.SetFromSeconds(3600f);
        // 3600 - 5.25 leaves 3594.75, which is 59 minutes and 54.75 seconds.
        clock.DecTime(5.25f);
        Assert.Equal((0, 59), (clock.Hour, clock.Min));
        Assert.Equal(54.75f, clock.Sec, 3);
        clock.DecTime(99999f);
        Assert.Equal((0, 0, 0f), (clock.Hour, clock.Min, clock.Sec));
    }

    [Theory]
    [InlineData("2", "10", true, 2, 10)]
    [InlineData("150", "0", true, 150, 0)]
    [InlineData("", "10", false, 7, 7)]
    [InlineData("3", null, false, 7, 7)]
    [InlineData("2h", "10", false, 7, 7)]   // not a whole number: the previous time stays
    [InlineData("2", "1.5", false, 7, 7)]
    public void ServerTimeIsTakenOnlyWhenBothAreWholeNumbers(string? hour, string? minute, bool taken, int expectedHour, int expectedMin)
    {
        var clock = new LimitedTimeClock();
        // Starting from 7:07 shows a half-taken pair: with "3" and null the hour must stay 7 too.
        clock.TrySetFromServer("7", "7");
        Assert.Equal(taken, clock.TrySetFromServer(hour, minute));
        Assert.Equal((expectedHour, expectedMin), (clock.Hour, clock.Min));
    }

    [Fact]
    public void DisplayClampsAtNinetyNineFiftyNine()
    {
        var clock = new LimitedTimeClock();
        // Past the limit the whole time is replaced, so the 30 minutes become 59 as well.
        clock.TrySetFromServer("150", "30");
        clock.ClampForDisplay();
        Assert.Equal((99, 59, 59f), (clock.Hour, clock.Min, clock.Sec));
    }
}
