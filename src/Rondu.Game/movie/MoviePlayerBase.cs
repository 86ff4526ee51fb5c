/*
 * Polls the movie player's status frame by frame and turns its changes into callbacks, layout and
 * visibility. Load sets the file and starts a routine that waits until it is usable; Play cancels
 * the routines and any seek, then leaves a play routine watching for picture, end, stop or error.
 * SeekByFrame goes a separate way, as a small state machine stepped from Tick. These paths share
 * the player, the pending layout action and the transform's scale, while subclasses supply the
 * controller and carry out size, crop and sorting.
 */
using System.Collections;
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Movie;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;

namespace Lumo;

/// <summary>
/// One movie player's object: loads a file, plays it with start, end and stop callbacks, seeks, and lays the
/// picture out once the movie's size is known. The object is shown (scale one) while a movie plays and hidden
/// (scale zero) otherwise. The two kinds differ in where they draw.
/// </summary>
public abstract class MoviePlayerBase : Component
{
    public bool IsPrepareAfterLoading;
    public bool isPrepareCompleted;
    public bool isSkippedIntroSection;
    public bool isLoop;
    /// <summary>
    /// Pending layout rather than a lasting hook: RunPendingLayout clears it before calling it, so
    /// an assigned action is applied once, when a picture is playing.
    /// </summary>
    public Action? adjustScreenSize;
    /// <summary>
    /// Pause keeps the last picture shown at the end; other values stop and hide the movie, and
    /// Destroy also removes the scene object once PlayRoutine sees the stop.
    /// </summary>
    public PlayEndType playEndType = PlayEndType.Destroy;
    public string moviePath = "";
    public string repeatMoviePath = "";
    public Action? loadFinishedCallback;
    public Action? playStartCallback;
    public Action? playEndCallback;
    public Action? stoppedCallback;
    public Action? destroyedCallback;

    private RoutineHandle? _loadRoutine;
    private RoutineHandle? _playRoutine;
    private RoutineHandle? _skipRoutine;
    /// <summary>
    /// Set when the repeat file takes over; it keeps looping on whatever isLoop says and stops
    /// PlayRoutine from starting the repeat twice.
    /// </summary>
    private bool _playingRepeat;

    public abstract MovieController? MovieController { get; }
    public abstract string SortingLayerName { get; set; }
    public abstract int SortingOrder { get; set; }
    public abstract bool IsTargetForReycast { get; set; }
    public abstract Vector2 ScreenSize { get; set; }

    /// <summary>Sets the texture coordinates to the whole picture, or to the given crop (offset + scale × coordinate per axis).</summary>
    protected abstract void SetTextureRegion(Vector2 offset, Vector2 scale);

    public MoviePlayer? Player => MovieController?.Player;

    protected override void Awake()
    {
        // Default layout at the movie's own pixel size, unless AdjustScreenSize replaces it before
        // it runs.
        adjustScreenSize = () =>
        {
            if (Player is { } p && p.TryGetMovieInfo(out var info)) ScreenSize = new Vector2(info.Width, info.Height);
        };
    }

    protected override void OnDestroy()
    {
        var callback = destroyedCallback;
        destroyedCallback = null;
        callback?.Invoke();
    }

    /// <summary>Fits the movie into a rectangle, as the pending layout action once the movie plays.</summary>
    public void AdjustScreenSize(Vector2 dispRectSize, bool isPanScan) =>
        adjustScreenSize = () => ApplyScreenSize(dispRectSize, isPanScan);

    /// <summary>
    /// Compares height/width ratios, m for the movie and d for the rectangle. A 1920x1080 movie in
    /// a 4x3 rectangle has m = 0.5625 and d = 0.75, so width is the limit: without pan-scan the
    /// picture becomes 4x2.25 and is shown whole. With pan-scan it fills 4x3 and shows the middle
    /// 75% of the width, from offset 0.125.
    /// </summary>
    private void ApplyScreenSize(Vector2 rect, bool isPanScan)
    {
        if (Player is not { } p || !p.TryGetMovieInfo(out var info) || rect.X <= 0 || rect.Y <= 0) return;
        SetTextureRegion(Vector2.Zero, Vector2.One);
        var m = (float)info.Height / info.Width;
        var d = rect.Y / rect.X;
        Vector2 fitted, cropScale, cropOffset;
        if (m >= d)
        {
            fitted = new Vector2(rect.Y / m, rect.Y);
            cropScale = new Vector2(1, d / m);
            cropOffset = new Vector2(0, (1 - d / m) / 2);
        }
        else
        {
            fitted = new Vector2(rect.X, rect.X * m);
            cropScale = new Vector2(m / d, 1);
            cropOffset = new Vector2((1 - m / d) / 2, 0);
        }
        if (isPanScan)
        {
            SetTextureRegion(cropOffset, cropScale);
            ScreenSize = rect;
        }
        else
        {
            ScreenSize = fitted;
        }
    }

    // ---------------------------------------------------------------- load

    public void Load(string path, Action? loadFinished) => Load(path, null, loadFinished);

    public void Load(string path, string? repeatPath, Action? loadFinished)
    {
        loadFinishedCallback = loadFinished;
        var player = Player;
        if (player is null) return;
        player.Stop();
        moviePath = path ?? "";
        repeatMoviePath = repeatPath ?? "";
        _playingRepeat = false;
        player.SetFile(Resolve(moviePath));
        // Two load routines would poll the same player and compete for the one callback field, so
        // the older one is stopped first.
        StopRoutine(_loadRoutine);
        _loadRoutine = StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        var player = Player!;
        if (player.Status == MovieStatus.Playing) yield break;
        while (MovieController is not { HasMaterial: true }) yield return null;
        // Without preparing, loading counts as finished as soon as the controller has a material;
        // otherwise the callback waits until the player reports Ready.
        if (!IsPrepareAfterLoading)
        {
            RunOnce(ref loadFinishedCallback);
            yield break;
        }
        player.Prepare();
        while (true)
        {
            switch (player.Status)
            {
                // A failed prepare ends the wait without running loadFinishedCallback.
                case MovieStatus.Error:
                    player.Stop();
                    yield break;
                case MovieStatus.Ready:
                    isPrepareCompleted = true;
                    RunOnce(ref loadFinishedCallback);
                    yield break;
            }
            yield return null;
        }
    }

    // ---------------------------------------------------------------- play

    public void Play(Action? playStart, Action? playEnd, Action? stopped)
    {
        // This also cancels a load still waiting, whose finished callback then does not run, and a
        // skip in progress. Clearing the seek step keeps Tick from stopping and restarting the
        // movie under the new play.
        StopAllRoutines();
        _loadRoutine = _playRoutine = _skipRoutine = null;
        _seekStep = SeekStep.None;
        playStartCallback = playStart;
        playEndCallback = playEnd;
        stoppedCallback = stopped;
        if (Player is not { } player) return;
        // An earlier end with PlayEndType.Pause, or a seek that waits for play, leaves the player
        // paused.
        player.Pause(false);
        player.Start();
        _playRoutine = StartRoutine(PlayRoutine(player));
    }

    private IEnumerator PlayRoutine(MoviePlayer player)
    {
        while (player.Status == MovieStatus.Ready) yield return null;
        player.Loop = isLoop || _playingRepeat;
        // Waits for the first picture; a start that failed (no file, a broken file) or a stop ends the wait.
        while (!(player.Status == MovieStatus.Playing && player.HasPicture))
        {
            if (player.Status is MovieStatus.Error or MovieStatus.Stopped) break;
            yield return null;
        }
        // A failed or stopped start skips the start callback and stays unshown; the loop below
        // then handles that status at once. On success the loop's first pass runs the layout with
        // no yield between, so the picture is sized in the frame it appears.
        if (player.Status == MovieStatus.Playing)
        {
            RunOnce(ref playStartCallback);
            Transform.LocalScale = Vector3.One;
        }
        while (true)
        {
            switch (player.Status)
            {
                case MovieStatus.Stopped:
                    // Runs before ResetPlayer, which clears the callback. A movie that ended and
                    // was stopped below also arrives here, so it gets the end callback first and
                    // the stopped callback afterwards.
                    RunOnce(ref stoppedCallback);
                    ResetPlayer();
                    if (playEndType == PlayEndType.Destroy) SceneObject.Destroy(SceneObject);
                    yield break;
                case MovieStatus.Playing:
                    RunPendingLayout();
                    break;
                case MovieStatus.PlayEnd:
                    if (repeatMoviePath.Length > 0 && !_playingRepeat)
                    {
                        StartRepeat(player);
                        break;
                    }
                    if (player.Loop) break;
                    // The routine keeps polling after the pause, so a status that stays at PlayEnd
                    // enters this case again each frame; RunOnce keeps the end callback to a
                    // single call.
                    if (playEndType == PlayEndType.Pause)
                    {
                        player.Pause(true);
                    }
                    else
                    {
                        player.Stop();
                        Transform.LocalScale = Vector3.Zero;
                    }
                    RunOnce(ref playEndCallback);
                    break;
                case MovieStatus.Error:
                    player.Stop();
                    yield break;
            }
            yield return null;
        }
    }

    /// <summary>The intro has ended (or was skipped): the repeated movie follows, looping.</summary>
    private void StartRepeat(MoviePlayer player)
    {
        _playingRepeat = true;
        player.SetFile(Resolve(repeatMoviePath));
        player.Loop = true;
        player.Start();
    }

    private void RunPendingLayout()
    {
        var layout = adjustScreenSize;
        if (layout is null) return;
        adjustScreenSize = null;
        layout();
    }

    /// <summary>After a stop seen by the play routine: hidden, nothing loaded, no callbacks.</summary>
    private void ResetPlayer()
    {
        Transform.LocalScale = Vector3.Zero;
        isLoop = false;
        if (Player is { } p) p.Loop = false;
        moviePath = "";
        repeatMoviePath = "";
        _playingRepeat = false;
        IsPrepareAfterLoading = false;
        isPrepareCompleted = false;
        isSkippedIntroSection = false;
        loadFinishedCallback = playStartCallback = playEndCallback = stoppedCallback = null;
    }

    /// <summary>
    /// Only asks the player to stop. The stopped callback, the reset and a possible destroy come
    /// from PlayRoutine when it next sees Stopped, so they need that routine to be running.
    /// </summary>
    public void Stop() => Player?.Stop();

    public void Pause(bool isPause) => Player?.Pause(isPause);

    public void SetLoop(bool loop)
    {
        isLoop = loop;
        if (Player is { } p) p.Loop = loop || _playingRepeat;
    }

    // ---------------------------------------------------------------- seek

    // A seek runs as a few steps a frame apart, from the tick rather than as a routine: the song's own movie start
    // is a seek, and it must not allocate in the middle of a song.
    private enum SeekStep
    {
        None,
        WaitForInfo,
        WaitForStop,
        WaitForPicture,
    }

    private SeekStep _seekStep;
    private int _seekFrame;
    private bool _seekWaitForPlay;

    /// <summary>
    /// Restarts the movie from <paramref name="seekFrame"/> (played before or not), shown once the picture is
    /// there, paused at once when <paramref name="isWaitForPlay"/>. No play-end handling or callbacks follow.
    /// </summary>
    public void SeekByFrame(int seekFrame, bool isWaitForPlay)
    {
        if (Player is not { } player) return;
        _seekFrame = Math.Max(0, seekFrame);
        _seekWaitForPlay = isWaitForPlay;
        Transform.LocalScale = Vector3.Zero;
        // The seek needs the movie's info, so a file not opened yet is prepared here and
        // WaitForInfo polls until the info arrives.
        if (!isPrepareCompleted && !player.TryGetMovieInfo(out _))
        {
            player.Stop();
            player.Prepare();
        }
        _seekStep = SeekStep.WaitForInfo;
        StepSeek(player);
    }

    protected override void Tick()
    {
        if (_seekStep != SeekStep.None && Player is { } player) StepSeek(player);
    }

    /// <summary>
    /// A step that succeeds continues straight into the next one, so a player that answers at once
    /// can pass several steps in one call; a step that must wait returns until the next Tick.
    /// </summary>
    private void StepSeek(MoviePlayer player)
    {
        while (true)
        {
            switch (_seekStep)
            {
                case SeekStep.WaitForInfo:
                    if (!player.TryGetMovieInfo(out _))
                    {
                        // No file, or one that cannot be opened: nothing to seek in.
                        if (player.Status == MovieStatus.Error) _seekStep = SeekStep.None;
                        return;
                    }
                    player.SetSeekPosition(_seekFrame);
                    player.Stop();
                    _seekStep = SeekStep.WaitForStop;
                    continue;
                case SeekStep.WaitForStop:
                    if (player.Status != MovieStatus.Stopped) return;
                    // The picture step is checked immediately after this and treats Stopped as a
                    // failure, so the seek relies on Start moving the status off Stopped at once.
                    player.Start();
                    _seekStep = SeekStep.WaitForPicture;
                    continue;
                case SeekStep.WaitForPicture:
                    if (!(player.Status == MovieStatus.Playing && player.HasPicture))
                    {
                        // Giving up leaves the object hidden, as SeekByFrame set its scale to
                        // zero.
                        if (player.Status is MovieStatus.Error or MovieStatus.Stopped) _seekStep = SeekStep.None;
                        return;
                    }
                    // Layout comes before showing, so the picture does not appear at its previous
                    // size.
                    RunPendingLayout();
                    Transform.LocalScale = Vector3.One;
                    if (_seekWaitForPlay) player.Pause(true);
                    _seekStep = SeekStep.None;
                    return;
                default:
                    return;
            }
        }
    }

    // ---------------------------------------------------------------- intro and repeat

    public void SkipToRepeatSection()
    {
        if (repeatMoviePath.Length == 0 || Player is not { } player) return;
        _skipRoutine = StartRoutine(SkipRoutine(player));
    }

    private IEnumerator SkipRoutine(MoviePlayer player)
    {
        // The callbacks are set aside and the play routine is stopped before the player is.
        // Otherwise that routine would take this stop for a final one, clear repeatMoviePath and
        // perhaps destroy the object.
        var end = playEndCallback;
        var stopped = stoppedCallback;
        playEndCallback = stoppedCallback = null;
        StopRoutine(_playRoutine);
        player.Stop();
        while (player.Status != MovieStatus.Stopped) yield return null;
        _playingRepeat = true;
        player.SetFile(Resolve(repeatMoviePath));
        isSkippedIntroSection = true;
        // Must stay last, because Play stops all routines, including this one. With _playingRepeat
        // already set, the new play routine turns looping on; the start callback is not carried
        // over.
        Play(null, end, stopped);
    }

    public bool IsPlayingIntroSection() =>
        Player is { } p && p.TryGetFrameInfo(out var f) && repeatMoviePath.Length > 0 && !_playingRepeat && f.PlayCount == 0 && !isSkippedIntroSection;

    /// <summary>A relative movie path is under the read-only asset root.</summary>
    private static string Resolve(string path) =>
        path.Length == 0 || Path.IsPathRooted(path) ? path : Path.Combine(LumoSoundSetting.AssetRoot, path);

    /// <summary>
    /// The field is cleared before the call, so a callback that calls Play or Load can store a new
    /// callback without it being wiped afterwards.
    /// </summary>
    private static void RunOnce(ref Action? callback)
    {
        var c = callback;
        callback = null;
        c?.Invoke();
    }
}
