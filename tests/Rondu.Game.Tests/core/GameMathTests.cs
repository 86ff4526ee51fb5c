/*
 * Checks the game's math helpers: angles, line crossings, digit extraction, easing curves, stepped
 * movement and frame-time scaling. The functions hold no state, so each test calls them directly
 * with values that can be worked out by hand. Those that move something take it by ref and return
 * whether the target was reached, or a crossing found.
 */
using System.Numerics;

namespace Rondu.Game.Tests.Core;

public class GameMathTests
{
    /// <summary>
    /// Whole turns are removed until the angle lies between -180 and 180. Both ends belong to the
    /// range, so 180 and -180 each stay as they are, while 540 becomes 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(725f, 5f)]
    public void RoundDegree(float degree, float expected) => Assert.Equal(expected, GameMath.RoundDegree(degree), 4);

    /// <summary>
    /// Up is 0 and right is 90, with results from 0 up to 360. The zero vector has no direction and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 1f, 315f)]
    public void GetAngIsClockwiseFromUp(float x, float y, float expected)
    {
        Assert.Equal(expected, GameMath.GetAng(new Vector2(x, y)), 3);
        // For a 3D vector the angle lies in the XZ plane, and the 7 in Y must not affect it.
        Assert.Equal(expected, GameMath.GetAng(new Vector3(x, 7f, y)), 3);
    }

    /// <summary>
    /// From 170 to -170 the short way is 20 degrees up through 180, so a step of 5 gives 175. When
    /// the rest is smaller than the step, as from 10 to 12, the angle lands on the target and the
    /// call returns true.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 5f, 175f, false)]
    [InlineData(-170f, 170f, 5f, -175f, false)]
    [InlineData(10f, 12f, 5f, 12f, true)]
    [InlineData(0f, 90f, 30f, 30f, false)]
    public void GetRotationTurnsTheShortWay(float current, float next, float speed, float expected, bool arrived)
    {
        Assert.Equal(arrived, GameMath.GetRotation(ref current, next, speed));
        Assert.Equal(expected, current, 4);
    }

    [Fact]
    public void IntersectLineOfParallelLinesIsFalseAndLeavesTheOutputAlone()
    {
        // An arbitrary starting value, so that any write to the ref argument on failure would
        // show.
        var point = new Vector2(-3f, 4f);
        Assert.False(GameMath.IntersectLine(new(0, 0), new(1, 1), new(0, 1), new(2, 3), ref point));
        Assert.Equal(new Vector2(-3f, 4f), point);
        Assert.False(GameMath.IntersectLine(new(0, 0), new(1, 0), new(5, 0), new(9, 0), ref point)); // same line
        Assert.Equal(new Vector2(-3f, 4f), point);
    }

    [Fact]
    public void IntersectLineFindsTheCrossingOfTheInfiniteLines()
    {
        var point = Vector2.Zero;
        // The segments do not meet; their lines do, at (2, 2).
        Assert.True(GameMath.IntersectLine(new(0, 0), new(1, 1), new(4, 0), new(3, 1), ref point));
        Assert.Equal(2f, point.X, 5);
        Assert.Equal(2f, point.Y, 5);
    }

    /// <summary>
    /// Everything but digits is dropped before parsing, the minus sign included, so "x-0042" gives
    /// a positive 42.
    /// </summary>
    [Theory]
    [InlineData("a1.b2", 12)]
    [InlineData("x-0042", 42)]
    public void ExtractIntegerKeepsOnlyDigits(string text, int expected) => Assert.Equal(expected, GameMath.ExtractInteger(text));

    [Fact]
    public void ExtractIntegerWithoutDigitsIsAParseError() => Assert.Throws<FormatException>(() => GameMath.ExtractInteger("abc."));

    /// <summary>
    /// At t = 0.5 the In curves give 0.5³ = 0.125 and 0.5⁵ = 0.03125. The Out curves mirror them as
    /// 1 - (1 - t)ⁿ, giving 0.875 and 0.96875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.125f, 0.03125f, 0.875f, 0.96875f)]
    public void EasingCurves(float t, float cube, float cubeIn, float quintIn, float cubeOut, float quintOut)
    {
        Assert.Equal(cube, GameMath.CubeInterpolation(t), 5);
        Assert.Equal(cubeIn, GameMath.CubeInterpolation_In(t), 5);
        Assert.Equal(quintIn, GameMath.QuintInterpolation_In(t), 5);
        Assert.Equal(cubeOut, GameMath.CubeInterpolation_Out(t), 5);
        Assert.Equal(quintOut, GameMath.QuintInterpolation_Out(t), 5);
    }

    [Fact]
    public void ExpCurvesAndCircleEase()
    {
        Assert.Equal(1f, GameMath.ExpInterpolation_In(1f), 5);
        Assert.Equal(MathF.Pow(2f, -5f), GameMath.ExpInterpolation_In(0.5f), 5);
        Assert.Equal(0f, GameMath.ExpInterpolation_Out(0f), 5);
        Assert.Equal(10f, GameMath.EaseOut_Circler(0f, 10f, 1f), 5);
        // A quarter circle: √(1 - (0.5 - 1)²) = √0.75, scaled by the change of 10.
        Assert.Equal(10f * MathF.Sqrt(0.75f), GameMath.EaseOut_Circler(0f, 10f, 0.5f), 4);
        // The cubic Out curve is 0.875 at one half, and 8 × 0.875 = 7.
        var v = GameMath.VectorCubeInterpolation_Out(Vector3.Zero, new Vector3(8, 0, 0), 0.5f);
        Assert.Equal(7f, v.X, 5);
    }

    [Fact]
    public void SpeedLerpStepsThenSnaps()
    {
        var start = new Vector3(0, 0, 0);
        // The target is 5 away, so a step of 2 covers two fifths of the path, to (1.2, 1.6). The
        // remaining 3 is less than the next step of 5, so the second call sets the exact target
        // and returns true.
        Assert.False(GameMath.SpeedLerp(ref start, new Vector3(3, 4, 0), 2f));
        Assert.Equal(1.2f, start.X, 5);
        Assert.Equal(1.6f, start.Y, 5);
        Assert.True(GameMath.SpeedLerp(ref start, new Vector3(3, 4, 0), 5f));
        Assert.Equal(new Vector3(3, 4, 0), start);
    }

    [Fact]
    public void GameSpeedScalesA30FpsAmountToTheFrame()
    {
        // The amount is multiplied by the frame's length over FrameTime, so a frame half as long
        // moves half as far.
        Assert.Equal(2f, GameMath.GetGameSpeed(2f, GameMath.FrameTime), 5);
        Assert.Equal(1f, GameMath.GetGameSpeed(2f, GameMath.FrameTime / 2f), 5);
    }
}
