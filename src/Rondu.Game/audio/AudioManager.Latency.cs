using Rondu.Platform.Audio;

namespace Lumo;

public sealed partial class AudioManager
{
    public const int CheckLatencyTryCountMax = 3;

    private int checkLatencyTryCount;
    private LatencyEstimatorInfo _latencyInfo;

    public LatencyCheckState LatencyCheckState { get; private set; } = LatencyCheckState.None;

    /// <summary>The last estimate in milliseconds, whatever the check's outcome.</summary>
    public long Latency => _latencyInfo.EstimatedLatencyMs;

    public int CheckLatencyTryCount => checkLatencyTryCount;

    /// <summary>
    /// Measures the output latency once: up to three attempts, each ended by the estimator's result.
    /// The estimator reports an error after a second without output callbacks, so the check always ends
    /// and start-up, which waits on it, never hangs on a silent device.
    /// </summary>
    public void CheckLatency()
    {
        if (LatencyCheckState != LatencyCheckState.None) return;
        var routine = new LatencyCheckRoutine(this);
        if (routine.Running) AudioRoutines.Instance.Start(routine);
    }

    private sealed class LatencyCheckRoutine : IAudioRoutine
    {
        private readonly AudioManager _m;

        public LatencyCheckRoutine(AudioManager manager)
        {
            _m = manager;
            _m.checkLatencyTryCount = 0;
            _m.LatencyCheckState = LatencyCheckState.Checking;
            Running = NextAttempt();
        }

        public bool Running { get; private set; }

        private bool NextAttempt()
        {
            _m.checkLatencyTryCount++;
            if (_m.checkLatencyTryCount > CheckLatencyTryCountMax || _m._latencyInfo.Status == LatencyEstimatorStatus.Done)
            {
                // Every attempt failed without a verdict (cannot happen with the attempts above, but a
                // waiting start-up must never see Checking forever).
                if (_m.LatencyCheckState == LatencyCheckState.Checking) _m.LatencyCheckState = LatencyCheckState.ResultError;
                return false;
            }
            _m._engine.InitializeLatencyEstimator();
            return true;
        }

        public bool Step()
        {
            _m._latencyInfo = _m._engine.GetLatencyEstimatorInfo();
            switch (_m._latencyInfo.Status)
            {
                case LatencyEstimatorStatus.Done:
                    _m.LatencyCheckState = LatencyCheckState.ResultOk;
                    break;
                case LatencyEstimatorStatus.Error:
                    if (_m.checkLatencyTryCount >= CheckLatencyTryCountMax) _m.LatencyCheckState = LatencyCheckState.ResultError;
                    break;
                default:
                    return true;
            }
            _m._engine.FinalizeLatencyEstimator();
            Running = NextAttempt();
            return Running;
        }
    }
}
