namespace Rondu.Platform.Audio;

/// <summary>
/// The latest output as mono samples, for the spectrum display. The mixer writes each callback's output
/// as it reports back; readers copy under the same gate, so they never see a block half written.
/// </summary>
internal sealed class RecentOutput
{
    public const int Window = 1024; // a power of two: the position wraps with a mask

    private readonly float[] _ring = new float[Window];
    private int _pos;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / MixerFormat.Channels;
        var first = Math.Max(0, frames - Window); // older frames would be overwritten anyway
        for (var f = first; f < frames; f++)
        {
            _ring[_pos] = 0.5f * (interleaved[2 * f] + interleaved[2 * f + 1]);
            _pos = (_pos + 1) & (Window - 1);
        }
    }

    /// <summary>Copies the latest samples, oldest first.</summary>
    public void CopyTo(Span<float> destination)
    {
        var n = Math.Min(destination.Length, Window);
        for (var i = 0; i < n; i++) destination[i] = _ring[(_pos - n + i + Window) & (Window - 1)];
    }
}
