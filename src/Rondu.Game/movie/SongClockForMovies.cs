using Rondu;
using Rondu.Platform.Movie;

namespace Lumo;

/// <summary>
/// The time movies follow: the song clock (the last music playback's time) while a song sounds, real time
/// otherwise. It only moves forward and never jumps when it changes source, so a movie started before the song
/// (the warm-up play) or left after it does not leap.
/// </summary>
public sealed class SongClockForMovies : IMovieClock
{
    private readonly RealTimeMovieClock _real = new();
    private double _value;
    private double _lastRaw;
    private bool _lastWasSong;
    private bool _hasLast;

    public double NowMs
    {
        get
        {
            var song = SoundManager.Instance?.GetBgmPlayingTime() ?? -1;
            var fromSong = song >= 0;
            var raw = fromSong ? song : _real.NowMs;
            if (_hasLast && fromSong == _lastWasSong && raw > _lastRaw) _value += raw - _lastRaw;
            _lastRaw = raw;
            _lastWasSong = fromSong;
            _hasLast = true;
            return _value;
        }
    }
}
