using System.Runtime.CompilerServices;

namespace Rondu.Content.Synth;

/// <summary>
/// A mono bus that voices add into anywhere at or after the point the effects have reached, and that the effects
/// read once, in order, behind it. Only the pages in between are held: a send bus costs the few seconds that
/// notes overlap, not a whole song.
/// </summary>
internal sealed class PagedSignal
{
    public const int PageBits = 14;
    public const int PageFrames = 1 << PageBits;
    private const int Mask = PageFrames - 1;

    private static readonly double[] Silence = new double[PageFrames];

    private readonly double[]?[] _pages;
    private readonly Stack<double[]> _spare = new();
    private int _firstLive;

    public PagedSignal(int length)
    {
        Length = length;
        _pages = new double[]?[(length + Mask) >> PageBits];
    }

    public int Length { get; }

    /// <summary>Pages allocated at once at most: what the bus has cost.</summary>
    public int PeakPages { get; private set; }

    private int _pagesHeld;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int frame, double value) => (_pages[frame >> PageBits] ?? Open(frame >> PageBits))[frame & Mask] += value;

    /// <summary>
    /// Frames <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/>, which must lie in one page.
    /// </summary>
    public ReadOnlySpan<double> Read(int start, int count)
    {
        int page = start >> PageBits;
        if (((start + count - 1) >> PageBits) != page) throw new ArgumentOutOfRangeException(nameof(count), "a read must stay within one page");
        return (_pages[page] ?? Silence).AsSpan(start & Mask, count);
    }

    /// <summary>Hands back every page that lies wholly before <paramref name="frame"/>; nothing may be added there again.</summary>
    public void Release(int frame)
    {
        int end = Math.Min(frame >> PageBits, _pages.Length);
        for (int p = _firstLive; p < end; p++)
        {
            if (_pages[p] is not { } page) continue;
            Array.Clear(page);
            _spare.Push(page);
            _pages[p] = null;
            _pagesHeld--;
        }
        _firstLive = Math.Max(_firstLive, end);
    }

    private double[] Open(int page)
    {
        // A write behind the effects would be silently lost from the mix: fail instead.
        if (page < _firstLive) throw new InvalidOperationException($"frame {page << PageBits} was written after the effects had read it");
        var buffer = _spare.Count > 0 ? _spare.Pop() : new double[PageFrames];
        _pages[page] = buffer;
        PeakPages = Math.Max(PeakPages, ++_pagesHeld);
        return buffer;
    }
}
