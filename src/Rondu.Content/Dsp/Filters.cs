namespace Rondu.Content.Dsp;

/// <summary>Trapezoidal state-variable filter: low, band and high outputs from one state.</summary>
internal struct Svf
{
    private double _ic1, _ic2, _g, _k, _a1, _a2, _a3;

    public void Set(double cutoffHz, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, 10.0, sampleRate * 0.45);
        _g = DetMath.Tan(DetMath.Pi * fc / sampleRate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>Advances one sample; returns the low-pass output, band and high through out values.</summary>
    public double Process(double x, out double band, out double high)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        band = v1;
        high = x - _k * v1 - v2;
        return v2;
    }

    public double Low(double x) => Process(x, out _, out _);

    public double Band(double x)
    {
        Process(x, out double b, out _);
        return b;
    }

    public double High(double x)
    {
        Process(x, out _, out double h);
        return h;
    }
}

/// <summary>One-pole low-pass (and its complementary high-pass).</summary>
internal struct OnePole
{
    private double _a, _z;

    public void Set(double cutoffHz, int sampleRate) => _a = 1.0 - DetMath.Exp(-DetMath.TwoPi * cutoffHz / sampleRate);

    public double Low(double x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    public double High(double x) => x - Low(x);
}
