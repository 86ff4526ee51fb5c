using Rondu.Platform.Input;
using Rondu.Platform.UI;

namespace Rondu.Platform.Tests.UI;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(640, 1136, 0, 0, 640, 1136, 1136f)]       // the reference shape
    [InlineData(720, 1440, 0, 0, 720, 1440, 1280f)]       // 1:2 is within range: taller canvas, no bars
    [InlineData(900, 2100, 0, 0, 900, 2100, 1493.333f)]   // 9:21 exactly
    [InlineData(900, 2400, 0, 150, 900, 2100, 1493.333f)] // taller than 9:21: bars top and bottom
    [InlineData(1280, 720, 437, 0, 406, 720, 1136f)]      // landscape: bars at the sides
    public void CanvasIs640WideAndBarsOnlyOutsideTheRange(int w, int h, int x, int y, int sw, int sh, float canvasH)
    {
        var l = ScreenLayout.Compute(w, h);
        Assert.Equal(canvasH, l.CanvasHeight, 2);
        Assert.Equal(new PixelRect(x, y, sw, sh), l.Screen);
    }

    [Fact]
    public void TouchPixelsMapToCanvasUnitsWithTheOriginAtTheCentre()
    {
        var l = ScreenLayout.Compute(320, 568); // half size: 2 units per pixel
        Assert.Equal(new System.Numerics.Vector2(-320, -568), l.TouchToCanvas(new(0, 0)));
        Assert.Equal(new System.Numerics.Vector2(0, 0), l.TouchToCanvas(new(160, 284)));
        Assert.Equal(new System.Numerics.Vector2(320, 568), l.TouchToCanvas(new(320, 568)));
    }
}
