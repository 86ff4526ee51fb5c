/*
 * Checks the status bar's text and colour for given connection states and times, calling
 * StatusBarText.Compose without a running game.
 */
using System.Text;

namespace Rondu.Game.Tests.Shell;

public class StatusBarTextTests
{
    /// <summary>
    /// While connected, under one hour is red, one hour up to three is yellow, and three or more
    /// leaves the colour alone. EndOfGame ignores the 5:05 passed in.
    /// </summary>
    [Theory]
    [InlineData(ConectServer.EndOfGame, 5, 5, "Limited Time 00:00", StatusBarColour.White)]
    [InlineData(ConectServer.Connect, 2, 10, "Limited Time 02:10", StatusBarColour.Yellow)]
    [InlineData(ConectServer.Connect, 1, 0, "Limited Time 01:00", StatusBarColour.Yellow)]
    [InlineData(ConectServer.Retry, 0, 59, "Limited Time 00:59", StatusBarColour.Red)]
    [InlineData(ConectServer.Connect, 3, 0, "Limited Time 03:00", StatusBarColour.Unchanged)]
    [InlineData(ConectServer.Connect, 99, 59, "Limited Time 99:59", StatusBarColour.Unchanged)]
    [InlineData(ConectServer.None, 0, 29, "Opens In 00:29", StatusBarColour.White)]
    [InlineData(ConectServer.PreOpen, 12, 5, "Opens In 12:05", StatusBarColour.White)]
    public void TextAndColourByState(ConectServer state, int hour, int min, string text, StatusBarColour colour)
    {
        // The old content must be gone from the result, so Compose has to clear the builder
        // itself.
        var sb = new StringBuilder("stale");
        Assert.Equal(colour, StatusBarText.Compose(state, hour, min, sb));
        Assert.Equal(text, sb.ToString());
    }
}
