using System.Runtime.InteropServices;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Loop;

namespace Rondu.Desktop.Host;

/// <summary>
/// A termination request from the system (SIGTERM, SIGINT, SIGHUP) ends the frame loop the way closing the
/// window does, so the shutdown steps run and the save is flushed. The embedded server's web host also
/// listens to these signals and would otherwise swallow them, leaving the game running. Should the loop
/// not come to an end in <see cref="GracePeriod"/> (a frame that never returns), the process exits anyway.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan GracePeriod = TimeSpan.FromSeconds(10);
    public const int ForcedExitCode = 143;

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Engine _engine;
    private Timer? _watchdog;
    private int _received;

    private QuitSignals(Engine engine) => _engine = engine;

    public static QuitSignals Listen(Engine engine)
    {
        var q = new QuitSignals(engine);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, q.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends and the host shuts down in order
        if (Interlocked.Exchange(ref _received, 1) != 0) return;
        Log.Info($"signal {context.Signal}: quitting");
        _engine.Quit();
        _watchdog = new Timer(_ =>
        {
            Log.Error($"signal {context.Signal}: the frame loop did not end within {GracePeriod.TotalSeconds:0} s; exiting without an orderly shutdown");
            Environment.Exit(ForcedExitCode);
        }, null, GracePeriod, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _watchdog?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
