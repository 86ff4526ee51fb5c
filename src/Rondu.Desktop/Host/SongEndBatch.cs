using Lumo.Diag;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;

namespace Rondu.Desktop.Host;

/// <summary>
/// Watches the play screen: when a song that was running ends (its chart end passed, or the screen was left),
/// the song's frame summaries are flushed to the remote logger's queue and the logger sends its batch. A pause
/// is not an end. Without an endpoint the logger sends nothing and keeps its records.
/// </summary>
public sealed class SongEndBatch : Component
{
    public const string ObjectName = "SongEndBatch";

    /// <summary>The summaries of every song that ended in this run, in order.</summary>
    public static List<PerfSummaryRecord> SongSummaries { get; } = [];

    private bool _wasRunning;
    private MusicPlayView? _view;

    public static SongEndBatch Attach(Engine engine) => engine.CreateObject(ObjectName).AddComponent<SongEndBatch>();

    protected override void LateTick()
    {
        var view = MusicPlayView.Active;
        var running = view is { IsSongRunning: true };
        if (running)
        {
            _wasRunning = true;
            _view = view;
            return;
        }
        if (!_wasRunning) return;
        var sameScreen = ReferenceEquals(view, _view) && view is { IsDestroyed: false };
        if (sameScreen && view!.IsPause) return;
        _wasRunning = false;
        _view = null;
        SongSummaries.AddRange(FrameProbes.FlushSong());
        RemoteLogger.Instance.LogInfo("song ended");
        RemoteLogger.Instance.SendAll(null);
    }
}
