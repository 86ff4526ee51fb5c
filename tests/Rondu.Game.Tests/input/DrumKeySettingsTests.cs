/*
 * Checks how drum key bindings are loaded from a folder, parsed from JSON text and turned into
 * drum hits. Load writes the defaults when there is no file, while a file that cannot be parsed
 * yields the defaults and is not overwritten. Parsing falls back area by area, so one bad area
 * does not cost the player the others. The last test polls a pad through the key input and reads
 * the reserved hit in the play harness.
 */
using Rondu.Platform.Input;

namespace Rondu.Game.Tests.input;

public sealed class DrumKeySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so tests never see each other's settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-drumkeys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Joins the texts in binding order, so the expected strings also check that order within an
    /// area.
    /// </summary>
    private static string Bound(DrumKeySettings s, HitAreaType area) =>
        string.Join(",", s.Bindings.Where(b => b.Area == area).Select(b => b.Text));

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        var first = DrumKeySettings.Load(_dir);
        Assert.Equal("F,Pad0.LeftFaceDown", Bound(first, HitAreaType.L_Don));
        Assert.Equal("K,Pad0.RightTrigger1", Bound(first, HitAreaType.R_Ka));
        Assert.True(File.Exists(Path.Combine(_dir, DrumKeySettings.FileName)));
        var again = DrumKeySettings.Load(_dir);
        // Both sides are sorted, so the round trip is compared by content and not by order.
        Assert.Equal(first.Bindings.OrderBy(b => (b.Area, b.Text)), again.Bindings.OrderBy(b => (b.Area, b.Text)));
    }

    [Fact]
    public void Rebound_keys_and_pad_buttons_are_read_and_unusable_entries_fall_back_per_area()
    {
        var s = DrumKeySettings.Parse("""
            { "L_Don": ["Z", "pad1.RightFaceLeft"], "R_Don": ["M"], "L_Ka": ["Escape", "NoSuchKey", "Pad9.Middle"], "R_Ka": [] }
            """, "test");
        // The pad name was given in lower case and comes back in its normal spelling.
        Assert.Equal("Z,Pad1.RightFaceLeft", Bound(s, HitAreaType.L_Don));
        Assert.Equal("M", Bound(s, HitAreaType.R_Don));
        // All three entries are refused, so the area takes its defaults; the empty list for R_Ka
        // ends the same way.
        Assert.Equal("D,Pad0.LeftTrigger1", Bound(s, HitAreaType.L_Ka));   // Escape stays the back key
        Assert.Equal("K,Pad0.RightTrigger1", Bound(s, HitAreaType.R_Ka));
    }

    [Fact]
    public void A_broken_file_gives_the_defaults_and_is_left_as_it_was()
    {
        var path = Path.Combine(_dir, DrumKeySettings.FileName);
        File.WriteAllText(path, "{ \"L_Don\": [\"F\"");
        var s = DrumKeySettings.Load(_dir);
        Assert.Equal(DrumKeySettings.Defaults, s.Bindings);
        Assert.Equal("{ \"L_Don\": [\"F\"", File.ReadAllText(path));
    }

    private sealed class Pads(int pad, PadButton button) : IPadButtonSource
    {
        public bool WasPressed(int p, PadButton b) => p == pad && b == button;
    }

    [Fact]
    public void Pad_buttons_strike_their_areas()
    {
        var harness = new PlayHarness(play.PlayTestKit.Chart(play.PlayTestKit.Don(5000)), 1, MusicDifficulty.Normal, 1000, 100);
        harness.StartMusic();
        var drum = new DrumStrikeInput { IsFadePlay = () => false, IsPopupShowing = () => false };
        drum.Initialize(harness.Input, harness.Controller, null, default, default);
        var keys = new DrumKeyInput(DrumKeySettings.Default);
        // The fresh input source has no key down, so the hit can only come from the pad.
        keys.Poll(new ManualInputSource().State, new Pads(0, PadButton.RightTrigger1), drum);
        Assert.Equal((1, HitAreaType.R_Ka), (harness.Input._reserveHitIndex, harness.Input._reserveHitTypes[0]));
    }
}
