namespace Rondu.Game.Tests.Core;

public class LinearLerpTests
{
    [Theory]
    [InlineData(-1f, 10f)]   // before the first key the value holds
    [InlineData(0f, 10f)]    // at the first key
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]    // a key's own time belongs to the segment ending there
    [InlineData(2f, 10f)]
    [InlineData(3f, 0f)]     // the last key
    [InlineData(9f, 0f)]     // after the end the value holds
    public void EvaluateIsPiecewiseLinearAndHoldsAtTheEnds(float time, float expected)
    {
        var lerp = new LinearLerp();
        lerp.AddKey(0f, 10f);
        lerp.AddKey(1f, 20f);
        lerp.AddKey(3f, 0f);
        Assert.Equal(expected, lerp.Evaluate(time), 5);
    }

    [Fact]
    public void EmptyAndSingleKeyLists()
    {
        var lerp = new LinearLerp();
        Assert.Equal(0f, lerp.Evaluate(1f));
        lerp.AddKey(new LinearLerp.Key(2f, 7f, 1f, -1f));
        Assert.Equal(7f, lerp.Evaluate(0f));
        Assert.Equal(7f, lerp.Evaluate(5f));
    }
}
