using Rondu;
using Rondu.Platform.Audio;
using Rondu.Platform.Movie;

namespace Lumo;

/// <summary>
/// The time movies follow: while a song sounds, a <see cref="SongClock"/> over the last music playback's time
/// (the same smoothing and bound as the play's own song clock, so a movie and the notes agree); real time
/// otherwise. It only moves forward and never jumps when it changes source, so a movie started before the
/// song (the warm-up play) or left after it does not leap.
/// </summary>
public sealed class SongClockForMovies : IMovieClock
{
    /// <summary>A music time this far behind the last reading is a new start (a restart or a new song), not jitter.</summary>
    private const long RestartMs = 200;

    private readonly RealTimeMovieClock _real = new();
    private SongClock? _song;
    private long _lastMusicMs = -1;
    private double _value;
    private double _lastRaw;
    private bool _lastWasSong;
    private bool _hasLast;

    // Made with the movie manager when the sound engine is up (a movie's first reading is mid-song, when it
    // starts); otherwise at the first reading.
    public SongClockForMovies()
    {
        if (LumoSoundSetting.Engine is not null) _song = NewSongClock();
    }

    private static SongClock NewSongClock() => new(LumoSoundSetting.Engine?.Clock ?? StopwatchClock.Instance);

    public double NowMs
    {
        get
        {
            var music = SoundManager.Instance?.GetBgmPlayingTime() ?? -1;
            var fromSong = music >= 0;
            var song = _song ??= NewSongClock();
            double raw;
            if (fromSong)
            {
                if (!song.IsRunning || music < _lastMusicMs - RestartMs)
                {
                    song.Reset(music);
                    song.Start();
                    _hasLast = false; // a new start: nothing to add from before it
                }
                song.Update(music);
                _lastMusicMs = music;
                raw = song.TimeMs;
            }
            else
            {
                song.Pause();
                _lastMusicMs = -1;
                raw = _real.NowMs;
            }
            if (_hasLast && fromSong == _lastWasSong && raw > _lastRaw) _value += raw - _lastRaw;
            _lastRaw = raw;
            _lastWasSong = fromSong;
            _hasLast = true;
            return _value;
        }
    }
}
