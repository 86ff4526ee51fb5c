/*
 * Checks how numbers are laid out over rows of digit sprites, how a screen is fitted to a
 * reference height, how the notch adjusters move items, and how a panel takes over a canvas size.
 * Tests that need scene objects first create an engine and dispose it at the end. They then build
 * their objects, call the helper and read back sprites, scales or positions. The number tests
 * share one set of ten digit sprites, whose names are the digits themselves.
 */
using System.Numerics;
using Rondu.Game.Tests.data;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;
using Rondu.Platform.UI;

namespace Rondu.Game.Tests.Core;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters here because the
/// engine and the log are shared by the whole process.
/// </summary>
[Collection(DataManagerInstanceCollection.Name)]
public class GameUtilityTests
{
    private static readonly Sprite[] Digits = Enumerable.Range(0, 10)
        .Select(d => new Sprite(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Texture2D.Solid("digit" + d, 2, 2, Color.White))).ToArray();

    /// <summary>
    /// Turns a row into text such as "5,0,1,-". A digit counts as shown when its scale is one in
    /// scale mode, or when its renderer is enabled in the other mode.
    /// </summary>
    private static string Read(IReadOnlyList<SpriteRenderer> row, bool scaleChange) => string.Join(",", row.Select(r =>
        (scaleChange ? r.Transform.LocalScale == Vector3.One : r.Enabled) ? r.Sprite!.Name : "-"));

    // Ones digit first; "-" is a hidden digit.
    [Theory]
    [InlineData(-5, 4, "0,-,-,-")]
    [InlineData(0, 4, "0,-,-,-")]
    [InlineData(105, 4, "5,0,1,-")]
    [InlineData(1000, 3, "0,0,0")]
    [InlineData(2147483647, 10, "7,4,6,3,8,4,7,4,1,2")]
    public void SetNumberShowsTheLowDigitsAndHidesLeadingZeros(int num, int digits, string expected)
    {
        // 105 over four slots fills 5, 0, 1 and hides the fourth. 1000 over three slots keeps only
        // its low digits, and these zeros stay visible because a higher digit exists. Zero and
        // negative numbers still show a single 0.
        using var e = new CoreEngine();
        foreach (var scaleChange in new[] { true, false })
        {
            var row = Enumerable.Range(0, digits).Select(i => new SceneObject("d" + i).AddComponent<SpriteRenderer>()).ToList();
            // Starting on the 9 sprite exposes a slot that is visible but was never given its
            // digit.
            foreach (var r in row) r.Sprite = Digits[9];
            // A new recorder for each mode keeps the first pass's errors out of the second pass's
            // check.
            using var log = new LogRecorder();
            GameUtility.SetNumber(num, row, Digits, row.Select(r => r.Transform).ToList(), scaleChange);
            Assert.Equal(expected, Read(row, scaleChange));
            Assert.Equal(num < 0 ? ["Cant Disp -1"] : [], log.Errors.ToArray());
        }
    }

    [Fact]
    public void SetNumberOnImagesHidesByScaleOrByDisabling()
    {
        using var e = new CoreEngine();
        var images = Enumerable.Range(0, 4).Select(i => new SceneObject("i" + i, isRect: true).AddComponent<Image>()).ToList();
        // Scale mode hides the fourth image by a zero scale and leaves its Enabled flag true.
        GameUtility.SetNumber(105, images, Digits, scaleChange: true);
        Assert.Equal(["5", "0", "1"], images.Take(3).Select(i => i.Sprite!.Name));
        Assert.Equal(Vector3.Zero, images[3].Transform.LocalScale);
        Assert.All(images, i => Assert.True(i.Enabled));

        GameUtility.SetNumber(7, images, Digits, scaleChange: false);
        Assert.Equal([true, false, false, false], images.Select(i => i.Enabled));
        Assert.Equal(Vector3.Zero, images[3].Transform.LocalScale); // the other mode's hiding is left alone
    }

    // Told the height, or reading it from the engine's window; both fit alike.
    [Theory]
    [InlineData(1136f, 1f, 0f)]
    [InlineData(1280f, 0.8875f, 36f)]
    public void InitScreenFitsToTheReferenceHeight(float height, float scale, float dx)
    {
        var input = new ManualInputSource();
        input.SetScreenSize(640, (int)height);
        using var engine = new Engine(new HeadlessRenderBackend(), input, new ManualTimeSource(), new SeededRandomSource(1));
        // The canvas height is confirmed after a step, so the overload that is told the height and
        // the one that looks it up start from the same value.
        engine.Step();
        Assert.Equal(height, engine.Layout.CanvasHeight);
        foreach (var told in new[] { true, false })
        {
            var t = new SceneObject("screen").Transform;
            t.LocalPosition = new Vector3(10f, 20f, 30f);
            t.LocalScale = new Vector3(2f, 2f, 5f);
            if (told) GameUtility.InitScreen(t, height);
            else GameUtility.InitScreen(t);
            // The incoming X and Y scale of 2 is replaced, not multiplied, and Z keeps its 5. For
            // 1280 the scale is 1136 / 1280 = 0.8875.
            Assert.Equal(new Vector3(scale, scale, 5f), t.LocalScale);
            // X is moved relative to where it was: 10 becomes 46 at height 1280. The 36 equals
            // half of the 72 units that a width of 640 loses at scale 0.8875.
            Assert.Equal(10f + dx, t.LocalPosition.X, 4);
            Assert.Equal(new Vector2(20f, 30f), new Vector2(t.LocalPosition.Y, t.LocalPosition.Z));
        }
    }

    [Fact]
    public void WithoutANotchTheAdjustersLeaveTheTopBarAndHideTheNotchBackdrop()
    {
        using var e = new CoreEngine();
        var bar = new SceneObject("bar");
        bar.Transform.LocalPosition = new Vector3(0f, 500f, 0f);
        bar.AddComponent<UI_IPhoneX>();
        var bg = new SceneObject("bg");
        bg.AddComponent<UI_IPhoneXBg>();
        e.Step();
        Assert.False(GameUtility.IsiPhoneX());
        Assert.Equal(500f, bar.Transform.LocalPosition.Y);
        Assert.False(bg.ActiveSelf);
    }

    /// <summary>
    /// The turning point lies at -600: that item rises by 60, while -599 and 500 both drop by 78.
    /// </summary>
    [Theory]
    [InlineData(500f, 422f)]
    [InlineData(-600f, -540f)]
    [InlineData(-599f, -677f)]
    public void TheNotchShiftMovesTopItemsDownAndBottomItemsUp(float y, float expected)
    {
        using var e = new CoreEngine();
        var t = new SceneObject("item").Transform;
        t.LocalPosition = new Vector3(3f, y, 0f);
        UI_IPhoneX.Shift(t);
        Assert.Equal(new Vector3(3f, expected, 0f), t.LocalPosition);
    }

    [Fact]
    public void CanvasScaleChangeCopiesTheCanvasSize()
    {
        using var e = new CoreEngine();
        var canvas = new SceneObject("canvas", isRect: true).RectTransform!;
        canvas.SizeDelta = new Vector2(640f, 1280f);
        var panel = new SceneObject("panel", isRect: true);
        // The size is copied within Initialize; no engine step is needed before reading it.
        panel.AddComponent<CanvasScaleChange>().Initialize(canvas);
        Assert.Equal(new Vector2(640f, 1280f), panel.RectTransform!.Size);
    }
}
