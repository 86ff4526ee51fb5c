/*
 * Measures the mixed output: the peak of each channel of one bus, the same peaks in decibels, and
 * a spectrum in logarithmic bands. Initialize must find an engine and register with the update
 * dispatcher before anything is measured. From then on FastUpdate reads the peaks and calls
 * UpdateSpectrum, which windows the recent samples, transforms them in place and folds the bins
 * into bands. Destroy takes the item off the dispatcher and drops the singleton, so the next
 * Instance needs Initialize again.
 */
using System.Numerics;
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>Reads a bus's peak level per channel.</summary>
public sealed class BusAnalyzer(AudioEngine engine)
{
    public float GetPeakLevel(int bus, int channel) => engine.GetBusPeakLevel(bus, channel);
}

/// <summary>
/// Output levels and a 128-band spectrum of the mixed output, refreshed once per frame. The game does
/// not use it; it serves level meters and tools.
/// </summary>
public sealed class AudioOutPutAnalyzer : Sound.IUpdatable
{
    public const int ChannelL = 0;
    public const int ChannelR = 1;
    public const int AnalyzedDspBusId = 0;
    public const int SpectrumAnalyzerBands = 128;

    private static AudioOutPutAnalyzer? _instance;
    private static bool isInitialized;
    private readonly float[] _spectrumLevels = new float[SpectrumAnalyzerBands];
    private readonly float[] _window = new float[AudioEngine.SpectrumWindow];
    private readonly Complex[] _fft = new Complex[AudioEngine.SpectrumWindow];
    private readonly HashSet<CueSourceEx> _attached = [];
    private BusAnalyzer? _busAnalyzer;
    private AudioEngine? _engine;

    public static AudioOutPutAnalyzer Instance => _instance ??= new AudioOutPutAnalyzer();
    public static bool IsInitialized => isInitialized;

    /// <summary>
    /// The live array, rewritten in place by each update; copy it to keep one frame's values.
    /// </summary>
    public IReadOnlyList<float> SpectrumLevels => _spectrumLevels;
    public float PeakLevelL { get; private set; }
    public float PeakLevelR { get; private set; }
    /// <summary>10 × log10 of the peak (negative infinity when silent).</summary>
    public float DBL { get; private set; }
    public float DBR { get; private set; }

    /// <summary>
    /// Does nothing while there is no engine, so it can be called again once one exists. After a
    /// success the flag stops a second registration.
    /// </summary>
    public void Initialize()
    {
        if (isInitialized || LumoSoundSetting.Engine is not { } engine) return;
        _engine = engine;
        _busAnalyzer = new BusAnalyzer(engine);
        Sound.UpdateDispatcher.Instance.AddItem(this);
        isInitialized = true;
    }

    public void AttachToAnalyzer(CueSourceEx? source)
    {
        if (isInitialized && source is not null) _attached.Add(source);
    }

    public void DetachFromAnalyzer(CueSourceEx? source)
    {
        if (isInitialized && source is not null) _attached.Remove(source);
    }

    public void FastUpdate()
    {
        if (_engine is null || _busAnalyzer is null) return;
        PeakLevelL = _busAnalyzer.GetPeakLevel(AnalyzedDspBusId, ChannelL);
        PeakLevelR = _busAnalyzer.GetPeakLevel(AnalyzedDspBusId, ChannelR);
        // A peak of 1 gives 0 and a peak of 0.5 about -3.
        DBL = 10f * MathF.Log10(PeakLevelL);
        DBR = 10f * MathF.Log10(PeakLevelR);
        UpdateSpectrum();
    }

    private void UpdateSpectrum()
    {
        _engine!.CopyRecentOutput(_window);
        var n = _window.Length;
        for (var i = 0; i < n; i++)
        {
            // The Hann window falls to 0 at both ends, so the cut edges of the sample block do not
            // smear a tone over distant bins.
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            _fft[i] = new Complex(_window[i] * hann, 0);
        }
        Fft(_fft);
        // Bands spaced logarithmically from 20 Hz to the Nyquist frequency.
        var binHz = (double)MixerFormat.SampleRate / n;
        for (var b = 0; b < SpectrumAnalyzerBands; b++)
        {
            // Band edges grow by a constant ratio of 1200^(1/128), about 1.057; band 64 starts
            // near 693 Hz.
            var lo = 20 * Math.Pow(24000 / 20.0, b / (double)SpectrumAnalyzerBands);
            var hi = 20 * Math.Pow(24000 / 20.0, (b + 1) / (double)SpectrumAnalyzerBands);
            // Starts at bin 1 to leave out the constant offset. The next clamp keeps i1 above i0,
            // so a low band narrower than one bin still reads a bin, which neighbouring bands may
            // share.
            var i0 = Math.Clamp((int)(lo / binHz), 1, n / 2 - 1);
            var i1 = Math.Clamp((int)Math.Ceiling(hi / binHz), i0 + 1, n / 2);
            double peak = 0;
            for (var i = i0; i < i1; i++) peak = Math.Max(peak, _fft[i].Magnitude);
            // A sine of amplitude A centred on a bin has magnitude A × n / 4 after the Hann
            // window, so 4 / n brings it back to A.
            _spectrumLevels[b] = (float)(peak * 4 / n);
        }
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            // Counts j upwards in bit-reversed order beside i. For n = 8, i = 1 pairs with j = 4
            // and i = 3 with j = 6; the i < j test swaps each pair once.
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    public void Destroy()
    {
        _attached.Clear();
        Sound.UpdateDispatcher.Instance.RemoveItem(this);
        _busAnalyzer = null;
        _engine = null;
        isInitialized = false;
        _instance = null;
    }
}
