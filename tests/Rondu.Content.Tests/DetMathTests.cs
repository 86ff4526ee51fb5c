/*
 * Compares the DetMath functions and Mastering.Log10 with System.Math over a spread of arguments.
 */
using Rondu.Content.Dsp;

namespace Rondu.Content.Tests;

public class DetMathTests
{
    [Fact]
    public void SinExpAndLogAgreeWithThePlatformToNearFullPrecision()
    {
        for (double x = -2000; x <= 2000; x += 0.3711)
        {
            Assert.True(Math.Abs(DetMath.Sin(x) - Math.Sin(x)) < 1e-11, $"sin {x}");
            Assert.True(Math.Abs(DetMath.Cos(x) - Math.Cos(x)) < 1e-11, $"cos {x}");
        }
        // Exp runs from about 1e-26 to 1e26 here, so its error is measured as a ratio; an absolute
        // bound would suit neither end.
        for (double x = -60; x <= 60; x += 0.0917)
            Assert.True(Math.Abs(DetMath.Exp(x) / Math.Exp(x) - 1) < 1e-13, $"exp {x}");
        foreach (double x in new[] { 1e-9, 0.003, 0.5, 1, 2, 10, 12345.678 })
            Assert.True(Math.Abs(Mastering.Log10(x) - Math.Log10(x)) < 1e-12, $"log {x}");
    }
}
