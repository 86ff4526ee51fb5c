/*
 * Provides delayed actions and volume fades for the audio layer, both driven by the audio update
 * dispatcher on real time. DelayMethod wraps an action in a routine and hands it to AudioRoutines,
 * which steps it until it reports that it is done. A VolumeFader registers itself on construction
 * and walks through the FadeStatus values, one state per update at most, after Do has armed it.
 */
using Rondu;

namespace Lumo;

/// <summary>
/// A fade runs Started, Doing, Ended, Completed. None means that no fade is armed, either before
/// the first Do or after Kill.
/// </summary>
public enum FadeStatus
{
    None = 0,
    Started = 1,
    Doing = 2,
    Ended = 3,
    Completed = 4,
}

public static class AudioUtility
{
    /// <summary>Runs <paramref name="process"/> once after <paramref name="waitTime"/> seconds of real time.
    /// Nothing starts once the application is quitting.</summary>
    public static void DelayMethod(float waitTime, Action process) =>
        AudioRoutines.Instance.Start(new DelayedAction(AudioTime.RealTime + waitTime, process));

    private sealed class DelayedAction(double due, Action process) : IAudioRoutine
    {
        public bool Step()
        {
            if (AudioTime.RealTime < due) return true;
            process();
            return false;
        }
    }

    /// <summary>
    /// A volume fade stepped once per frame by the audio dispatcher, on real time. The end value is set on
    /// the first frame after the fade time has passed.
    /// </summary>
    public sealed class VolumeFader : Sound.IUpdatable, IDisposable
    {
        private float _startVolume;
        private float _endVolume;
        private float _fadeTime;
        private Func<float>? _volumeGetter;
        private Action<float>? _volumeSetter;
        private Action? _startCallback;
        private Action? _endCallback;
        private Action? _cancelCallback;
        private bool _isFadeOut;
        /// <summary>
        /// Set in Do, so the time spent waiting in Started counts towards the fade.
        /// </summary>
        private double _lastRealTime;
        private float _elapsedTime;
        private bool _registered;

        public VolumeFader() => _registered = Sound.UpdateDispatcher.Instance.AddItem(this);

        public FadeStatus Status { get; private set; } = FadeStatus.None;

        /// <summary>
        /// Replaces the stored callbacks without running them; call Kill first if an earlier fade
        /// must be told that it was cancelled. The start volume is applied at once, before the next
        /// update.
        /// </summary>
        public void Do(float startVolume, float endVolume, float fadeTime, Func<float>? volumeGetter, Action<float>? volumeSetter,
            Action? startCallback = null, Action? endCallback = null, Action? cancelCallback = null)
        {
            if (volumeGetter is null || volumeSetter is null)
            {
                Status = FadeStatus.None;
                return;
            }
            _startVolume = startVolume;
            _endVolume = endVolume;
            _fadeTime = fadeTime;
            _volumeGetter = volumeGetter;
            _volumeSetter = volumeSetter;
            _startCallback = startCallback;
            _endCallback = endCallback;
            _cancelCallback = cancelCallback;
            volumeSetter(startVolume);
            _isFadeOut = startVolume > endVolume;
            _lastRealTime = AudioTime.RealTime;
            _elapsedTime = 0;
            Status = FadeStatus.Started;
        }

        public void FastUpdate()
        {
            switch (Status)
            {
                case FadeStatus.Started:
                {
                    // The field is cleared and the status moved on before the call, so a callback
                    // that calls Do on this fader keeps its new fade. The Ended case follows the
                    // same order.
                    var cb = _startCallback;
                    _startCallback = null;
                    Status = FadeStatus.Doing;
                    cb?.Invoke();
                    break;
                }
                case FadeStatus.Doing:
                {
                    // Jumps to the end value, which also keeps the division below away from zero.
                    if (_fadeTime <= 0)
                    {
                        _volumeSetter!(_endVolume);
                        Status = FadeStatus.Ended;
                        break;
                    }
                    // The volume is set from the time gathered up to the previous update. For a
                    // fade from 1 to 0 over 1 s, armed at 0 with updates every 0.25 s, the updates
                    // at 0.5, 0.75, 1.0 and 1.25 s set 1, 0.5, 0.25 and 0.
                    var t = Math.Clamp(_elapsedTime / _fadeTime, 0f, 1f);
                    _volumeSetter!(_startVolume + (_endVolume - _startVolume) * t);
                    var now = AudioTime.RealTime;
                    _elapsedTime += (float)(now - _lastRealTime);
                    _lastRealTime = now;
                    // The end is judged by the volume read back, so the getter must report what
                    // the setter stored or the fade does not finish.
                    var v = _volumeGetter!();
                    if (_isFadeOut ? v <= _endVolume : v >= _endVolume) Status = FadeStatus.Ended;
                    break;
                }
                case FadeStatus.Ended:
                {
                    var cb = _endCallback;
                    _endCallback = null;
                    Status = FadeStatus.Completed;
                    cb?.Invoke();
                    break;
                }
            }
        }

        /// <summary>
        /// Jumps to the end volume and runs the end callback before returning, without waiting for
        /// an update.
        /// </summary>
        public void Complete()
        {
            if (Status == FadeStatus.Completed) return;
            _volumeSetter?.Invoke(_endVolume);
            var cb = _endCallback;
            _endCallback = null;
            Status = FadeStatus.Completed;
            cb?.Invoke();
        }

        /// <summary>
        /// Leaves the volume where it is and runs the cancel callback in place of the end callback.
        /// Completed is not None, so killing a finished fade still runs a cancel callback that is
        /// stored.
        /// </summary>
        public void Kill()
        {
            if (Status == FadeStatus.None) return;
            _startCallback = null;
            _endCallback = null;
            var cb = _cancelCallback;
            _cancelCallback = null;
            Status = FadeStatus.None;
            cb?.Invoke();
        }

        public void Dispose()
        {
            if (!_registered) return;
            Sound.UpdateDispatcher.Instance.RemoveItem(this);
            _registered = false;
        }
    }
}

/// <summary>A routine of the audio layer: stepped once per frame until it answers false.</summary>
internal interface IAudioRoutine
{
    bool Step();
}

/// <summary>Hosts the audio layer's routines on the audio update dispatcher.</summary>
internal sealed class AudioRoutines : Sound.IUpdatable
{
    private static AudioRoutines? _instance;
    private readonly List<IAudioRoutine> _running = [];
    private readonly List<IAudioRoutine> _stepping = [];
    private bool _registered;

    public static AudioRoutines Instance => _instance ??= new AudioRoutines();

    /// <summary>Forgets every routine (a fresh process for tests).</summary>
    internal static void Reset()
    {
        if (_instance is { _registered: true }) Sound.UpdateDispatcher.Instance.RemoveItem(_instance);
        _instance = null;
    }

    public int Count => _running.Count;

    /// <summary>
    /// Returns false, and drops the routine, when the dispatcher is quitting. The host registers
    /// itself with the first routine it accepts.
    /// </summary>
    public bool Start(IAudioRoutine routine)
    {
        var dispatcher = Sound.UpdateDispatcher.Instance;
        if (dispatcher.IsQuit) return false;
        if (!_registered) _registered = dispatcher.AddItem(this);
        _running.Add(routine);
        return true;
    }

    public void FastUpdate()
    {
        if (_running.Count == 0) return;
        // Steps a copy, because a step may start another routine. That one lands in the emptied
        // running list and gets its first step on the next update.
        _stepping.Clear();
        _stepping.AddRange(_running);
        _running.Clear();
        foreach (var r in _stepping)
        {
            bool more;
            try { more = r.Step(); }
            catch (Exception e)
            {
                RonduLog.LogError($"AudioRoutines: a routine failed: {e}");
                // A routine that throws is dropped, so it neither repeats its error each frame nor
                // stops the others.
                more = false;
            }
            if (more) _running.Add(r);
        }
    }
}
