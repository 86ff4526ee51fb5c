/*
 * Checks how Text.BreakLines inserts newlines to fit a width, with the headless backend supplying
 * the character widths. One test compares broken text with expected strings, the other measures
 * what a repeated call allocates.
 */
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;
using Xunit;

namespace Rondu.Platform.Tests.UI;

public class TextBreakTests
{
    // The headless backend measures wide (CJK) characters at the font size and narrow ones at half of it.
    [Theory]
    [InlineData("あいうえお", 3, "あいう\nえお")]
    [InlineData("あいう、えお", 3, "あいう、\nえお")]
    [InlineData("あいう。」えお", 3, "あいう。」\nえお")]
    [InlineData("あいう、", 3, "あいう、")]
    [InlineData("ab cd ef", 2, "ab\ncd\nef")]
    public void Lines_break_to_the_width_and_closing_punctuation_never_starts_a_line(string text, int wideChars, string expected)
    {
        // At font size 10, wideChars 3 gives a width of 30: three wide characters or six narrow
        // ones. A closing mark may hang past it, so "あいう、" stays on one line.
        var backend = new HeadlessRenderBackend();
        Assert.Equal(expected, Rondu.Platform.UI.Text.BreakLines(backend, text, 10, 1.2f, wideChars * 10));
    }

    [Fact]
    public void A_text_that_fits_is_its_own_layout_and_makes_no_new_string()
    {
        var backend = new HeadlessRenderBackend();
        const string text = "Limited Time 12:34\nあいう";
        // This unmeasured call comes first so that one-time costs, such as JIT compilation, stay
        // out of the count.
        Rondu.Platform.UI.Text.BreakLines(backend, text, 10, 1.2f, 200);
        ThreadAllocations.Settle();
        long before = ThreadAllocations.Bytes;
        var laidOut = Rondu.Platform.UI.Text.BreakLines(backend, text, 10, 1.2f, 200);
        Assert.Equal(0, ThreadAllocations.Bytes - before);
        Assert.Same(text, laidOut);
    }
}
