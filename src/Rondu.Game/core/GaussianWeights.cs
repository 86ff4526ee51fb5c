namespace Rondu;

/// <summary>The eight fixed weights of the one-dimensional Gaussian used by <see cref="GaussianBlur"/>.</summary>
public static class GaussianWeights
{
    public const float DISPERSION = 5.0f;
    public const int SAMPLING_NUM = 8;

    /// <summary>
    /// wᵢ = e^(−i² / (2·σ²)), each divided by twice the sum: the kernel is mirrored around its centre, and
    /// the centre tap is counted on both sides like the others.
    /// </summary>
    public static void Compute(Span<float> weights)
    {
        if (weights.Length < SAMPLING_NUM) throw new ArgumentException("needs eight slots", nameof(weights));
        var total = 0f;
        for (var i = 0; i < SAMPLING_NUM; i++)
        {
            weights[i] = MathF.Exp(-(i * i) / (2f * DISPERSION * DISPERSION));
            total += 2f * weights[i];
        }
        for (var i = 0; i < SAMPLING_NUM; i++) weights[i] /= total;
    }
}
