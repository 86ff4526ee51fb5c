/*
 * Computes eight weights for one half of a symmetric blur kernel and checks their order, their sum
 * and their shape.
 */
namespace Rondu.Game.Tests.Core;

public class GaussianWeightsTests
{
    [Fact]
    public void WeightsFallOffAndTheMirroredKernelSumsToOne()
    {
        Span<float> w = stackalloc float[8];
        GaussianWeights.Compute(w);
        var sum = 0f;
        // Each weight counts twice because the kernel is mirrored, so the half alone sums to 0.5.
        for (var i = 0; i < 8; i++) sum += 2f * w[i];
        Assert.Equal(1f, sum, 5);
        for (var i = 1; i < 8; i++) Assert.True(w[i] < w[i - 1]);
        // Dividing by the first weight cancels the normalisation. The exponent 49/50 is 7² / (2 ·
        // 5²), which fixes the standard deviation at 5.
        Assert.Equal(MathF.Exp(-49f / 50f) / MathF.Exp(0f), w[7] / w[0], 5);
    }
}
