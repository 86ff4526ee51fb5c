/*
 * Keeps a registry from numeric handles to movie player objects, so callers can create, load,
 * play, seek and query movies without holding the objects. A player is made from a template under
 * a parent and registered under a fresh handle; its entry goes when the object is destroyed or the
 * manager is cleared. Calls with a handle look the player up first and fall back to a neutral
 * result when it is gone. Positions and durations in seconds are derived from frame numbers and
 * the movie's rate, which is known only once the movie's information is available.
 */
using System.Buffers.Binary;
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Movie;
using Rondu.Platform.Scene;

namespace Lumo;

/// <summary>
/// The movie layer's one entry point: creates players (up to eleven at once) under a parent, names each by a
/// <see cref="MoviePlayerHandle"/>, resolves movie names to files, and forwards every operation to the
/// player of a handle. A handle that is not registered does nothing and reads as a neutral value.
/// Main thread only.
/// </summary>
public sealed class MovieManager : Component
{
    public const string MVF_EXTENSION = ".mvf";
    public const string STR_SUBFOLDER_MOVIE = "m/";
    /// <summary>
    /// Compared with "greater than" before a player is added: with 10 registered an eleventh is
    /// still made, with 11 the request is refused.
    /// </summary>
    public const int PLAYER_MAX_COUNT = 10;
    private const string PreinMovieRoot = "PreinResource/Movie/";
    private const string NotPreinMovieRoot = "NotPreinResource/Movie/";

    private static MovieManager? _instance;

    /// <summary>
    /// Names without folder or extension, compared exactly; null means that no movie is
    /// pre-installed.
    /// </summary>
    public List<string>? preinMovieFileNameList;
    /// <summary>
    /// Default parent for ForObj players created without one; it is used only while active in the
    /// hierarchy. forUI does the same for the other type.
    /// </summary>
    public SceneObject? forObj;
    public SceneObject? forUI;
    /// <summary>
    /// May briefly hold a destroyed player, which is why lookups go through Get rather than read it
    /// directly.
    /// </summary>
    public readonly Dictionary<MoviePlayerHandle, MoviePlayerBase> playerDic = [];

    /// <summary>
    /// Every type passed to CreateMoviePlayer needs an entry, because the lookup there has no
    /// fallback.
    /// </summary>
    public static readonly IReadOnlyDictionary<MoviePlayerType, string> templatePaths = new Dictionary<MoviePlayerType, string>
    {
        [MoviePlayerType.ForObj] = MovieTemplates.ForObjPath,
        [MoviePlayerType.ForUI] = MovieTemplates.ForUIPath,
    };

    /// <summary>Downloadable bundles are not used by this game; both stay unset unless a build adds them.</summary>
    public Func<bool>? IsUseAssetBundle { get; set; }
    /// <summary>
    /// Asked only when IsUseAssetBundle is set and returns true; with either hook unset the normal
    /// asset path is used.
    /// </summary>
    public Func<string, string>? AssetFilePathGetter { get; set; }

    /// <summary>The time every new player follows: the song clock.</summary>
    public IMovieClock Clock { get; set; } = new SongClockForMovies();

    /// <summary>Where new player ids come from; a test may hand out chosen ones.</summary>
    internal Func<Guid> NewGuid { get; set; } = Guid.NewGuid;

    /// <summary>
    /// Set when Instance builds a manager; reading it creates nothing.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The manager, created on first use in the running engine; none before the sound layer is set up.</summary>
    public static MovieManager? Instance
    {
        get
        {
            var engine = Engine.Current;
            // A manager that was destroyed or belongs to an earlier engine is not reused; a new
            // one is built in the current engine.
            if (_instance is { IsDestroyed: false } m && engine is not null && ReferenceEquals(m.SceneObject.Engine, engine)) return m;
            if (!LumoSoundSetting.IsInitialized || engine is null) return null;
            // The templates are registered before the manager is instantiated from one of them;
            // CreateMoviePlayer later uses the player templates from the same resources.
            MovieTemplates.Register(engine.Resources);
            var obj = engine.Resources.Instantiate(MovieTemplates.ManagerPath);
            if (obj is null) return null;
            obj.Name = "MovieManager";
            _instance = obj.GetComponent<MovieManager>();
            IsInitialized = _instance is not null;
            return _instance;
        }
    }

    internal static void ResetForTests()
    {
        _instance = null;
        IsInitialized = false;
    }

    // ---------------------------------------------------------------- players

    public MoviePlayerHandle CreateMoviePlayer(MoviePlayerType type, SceneObject? parentObj)
    {
        if (playerDic.Count > PLAYER_MAX_COUNT) return MoviePlayerHandle.None;
        var parent = parentObj;
        if (parent is null)
        {
            // An explicit parent is taken as it is, but a default one must be active. With
            // neither, no player is made and the caller gets the None handle.
            var fallback = type == MoviePlayerType.ForObj ? forObj : forUI;
            if (fallback is { ActiveInHierarchy: true }) parent = fallback;
        }
        if (parent is null) return MoviePlayerHandle.None;
        var obj = SceneObject.Engine.Resources.Instantiate(templatePaths[type], parent.Transform);
        if (obj?.GetComponent<MoviePlayerBase>() is not { } player) return MoviePlayerHandle.None;
        // The new object and its descendants take the parent's layer, in place of whatever the
        // template has.
        SetLayerDeep(obj.Transform, parent.Layer);
        var handle = NewHandle();
        player.destroyedCallback += () =>
        {
            // The identity test protects a later player: if the id has been given out again by the
            // time this one is destroyed, the newer entry stays.
            if (playerDic.TryGetValue(handle, out var p) && ReferenceEquals(p, player)) playerDic.Remove(handle);
        };
        playerDic[handle] = player;
        return handle;
    }

    /// <summary>A fresh id from a random GUID's first four bytes; 0 (no player) or an id in use is drawn again.</summary>
    private MoviePlayerHandle NewHandle()
    {
        Span<byte> bytes = stackalloc byte[16];
        while (true)
        {
            // A GUID fills the 16 bytes and only the first four are used, lowest byte first: 2A 00
            // 00 00 gives id 42. A NewGuid set by a test must sooner or later yield an unused,
            // non-zero id, or the loop does not end.
            NewGuid().TryWriteBytes(bytes);
            var handle = new MoviePlayerHandle(BinaryPrimitives.ReadUInt32LittleEndian(bytes));
            if (!handle.IsNone && !playerDic.ContainsKey(handle)) return handle;
        }
    }

    /// <summary>
    /// The common gate for operations on a handle: None, an unknown id and a destroyed player all
    /// come back as null, which callers turn into no action or a neutral value.
    /// </summary>
    private MoviePlayerBase? Get(MoviePlayerHandle handle) =>
        !handle.IsNone && playerDic.TryGetValue(handle, out var p) && !p.IsDestroyed ? p : null;

    public Transform? GetPlayerParentTransform(MoviePlayerHandle handle) => Get(handle)?.Transform.Parent;

    public void SetPlayerParentTransform(MoviePlayerHandle handle, Transform trans, bool worldPositionStays) =>
        Get(handle)?.Transform.SetParent(trans, worldPositionStays);

    public Transform? GetPlayerTransform(MoviePlayerHandle handle) => Get(handle)?.Transform;

    public Vector2 GetScreenSize(MoviePlayerHandle handle) => Get(handle)?.ScreenSize ?? Vector2.Zero;

    public void SetScreenSize(MoviePlayerHandle handle, Vector2 size)
    {
        if (Get(handle) is { } p) p.ScreenSize = size;
    }

    public void AdjustScreenSize(MoviePlayerHandle handle, Vector2 dispRectSize, bool isPanScan) =>
        Get(handle)?.AdjustScreenSize(dispRectSize, isPanScan);

    /// <summary>Fits into a rectangle of the given height and the display's aspect.</summary>
    public void AdjustScreenSize(MoviePlayerHandle handle, float height, bool isPanScan)
    {
        var layout = Engine.Current?.Layout;
        // Width follows the display's aspect: height 720 on a 1920 by 1080 display gives 720 ×
        // 1920 / 1080 = 1280. Without a layout or a screen height the rectangle is square.
        var width = layout is { } l && l.Screen.Height > 0 ? height * l.Screen.Width / l.Screen.Height : height;
        AdjustScreenSize(handle, new Vector2(width, height), isPanScan);
    }

    public void SetLayer(MoviePlayerHandle handle, int layer)
    {
        if (Get(handle) is { } p) SetLayerDeep(p.Transform, layer);
    }

    /// <summary>
    /// Walks the whole subtree, so objects nested below the player's root do not stay on another
    /// layer.
    /// </summary>
    private static void SetLayerDeep(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayerDeep(t.GetChild(i), layer);
    }

    public string GetSortingLayerName(MoviePlayerHandle handle) => Get(handle)?.SortingLayerName ?? "";

    public void SetSortingLayerName(MoviePlayerHandle handle, string name)
    {
        if (Get(handle) is { } p) p.SortingLayerName = name;
    }

    /// <summary>
    /// Gives −1 when there is no player; IsExistPlayer tells whether the handle is registered.
    /// </summary>
    public int GetSortingOrder(MoviePlayerHandle handle) => Get(handle)?.SortingOrder ?? -1;

    public void SetSortingOrder(MoviePlayerHandle handle, int order)
    {
        if (Get(handle) is { } p) p.SortingOrder = order;
    }

    public void SetIsTargetForReycast(MoviePlayerHandle handle, bool isTarget)
    {
        if (Get(handle) is { } p) p.IsTargetForReycast = isTarget;
    }

    public void SetPlayEndType(MoviePlayerHandle handle, PlayEndType playEndType)
    {
        if (Get(handle) is { } p) p.playEndType = playEndType;
    }

    public void SetPrepareAfterLoading(MoviePlayerHandle handle, bool isPrepareAfterLoading)
    {
        if (Get(handle) is { } p) p.IsPrepareAfterLoading = isPrepareAfterLoading;
    }

    // ---------------------------------------------------------------- load and play

    public void Load(MoviePlayerHandle handle, string movieFile, Action? loadFinishedCallback = null, string customShaderPath = "") =>
        Get(handle)?.Load(GetMovieFilePath(movieFile), loadFinishedCallback);

    /// <summary>
    /// The two names are resolved separately, so the intro may be pre-installed while the repeated
    /// part comes from the asset root.
    /// </summary>
    public void LoadRepeatMovie(MoviePlayerHandle handle, string introMovieFile, string repeatMovieFile, Action? loadFinishedCallback = null, string customShaderPath = "") =>
        Get(handle)?.Load(GetMovieFilePath(introMovieFile), GetMovieFilePath(repeatMovieFile), loadFinishedCallback);

    public void Play(MoviePlayerHandle handle, Action? playStartCallback = null, Action? playEndCallback = null, Action? stoppedCallback = null)
    {
        // While the movie is playing the call is dropped together with its callbacks. A paused
        // movie does not count as playing, so there the call goes through.
        if (Get(handle) is not { } p || IsPlaying(handle)) return;
        p.Play(playStartCallback, playEndCallback, stoppedCallback);
    }

    public void SkipToRepeatSection(MoviePlayerHandle handle) => Get(handle)?.SkipToRepeatSection();

    public bool IsPlayingIntroSection(MoviePlayerHandle handle) => Get(handle)?.IsPlayingIntroSection() ?? false;

    public void SetDestroyedCallback(MoviePlayerHandle handle, Action destroyedCallback)
    {
        // Adds to the callbacks already there. Assigning instead would drop the one from
        // CreateMoviePlayer that takes the handle out of the registry.
        if (Get(handle) is { } p) p.destroyedCallback += destroyedCallback;
    }

    public void Stop(MoviePlayerHandle handle) => Get(handle)?.Stop();

    public void Pause(MoviePlayerHandle handle, bool isPause) => Get(handle)?.Pause(isPause);

    public void SetLoop(MoviePlayerHandle handle, bool isLoop) => Get(handle)?.SetLoop(isLoop);

    public void SetPlaySpeed(MoviePlayerHandle handle, float speed)
    {
        // Passed on only when the movie player exists; the manager does not remember a speed for
        // later.
        if (Get(handle)?.Player is { } p) p.Speed = speed;
    }

    public void StopAll()
    {
        foreach (var p in playerDic.Values) p.Stop();
    }

    public void PauseAll(bool isPause)
    {
        foreach (var p in playerDic.Values) p.Pause(isPause);
    }

    public void SetLoopAll(bool isLoop)
    {
        foreach (var p in playerDic.Values) p.SetLoop(isLoop);
    }

    // ---------------------------------------------------------------- position and status

    public long GetSeekPositionFrame(MoviePlayerHandle handle)
    {
        // Reads 0 both at the first frame and while no frame information is available;
        // GetFrameInfo returns null in the second case.
        if (Get(handle)?.Player is not { } p || !p.TryGetFrameInfo(out var f)) return 0;
        return f.FrameNumber; // the frame within the current round of a looping movie
    }

    /// <summary>Seconds; 0 while the movie's rate is not known (no division by zero before the file is open).</summary>
    public double GetSeekPositionTime(MoviePlayerHandle handle)
    {
        var rate = FrameRate(handle);
        // Frame 45 at 30 frames per second is 1.5 seconds.
        return rate > 0 ? GetSeekPositionFrame(handle) / rate : 0;
    }

    public long GetDurationFrame(MoviePlayerHandle handle) =>
        Get(handle)?.Player is { } p && p.TryGetMovieInfo(out var info) ? info.TotalFrames : 0;

    public double GetDurationTime(MoviePlayerHandle handle)
    {
        var rate = FrameRate(handle);
        // An unknown rate gives 0, which GetCurrentSeekRate takes as "duration not known".
        return rate > 0 ? GetDurationFrame(handle) / rate : 0;
    }

    public double GetCurrentSeekRate(MoviePlayerHandle handle)
    {
        var duration = GetDurationTime(handle);
        // A fraction of the whole: frame 150 of 600 at 30 frames per second is 5 / 20 = 0.25. In a
        // looping movie it starts over with each round.
        return duration > 0 ? GetSeekPositionTime(handle) / duration : 0;
    }

    /// <summary>
    /// Returns 0 for a rate that is not known; callers test for it before they divide or multiply.
    /// </summary>
    private double FrameRate(MoviePlayerHandle handle) =>
        Get(handle)?.Player is { } p && p.TryGetMovieInfo(out var info) ? info.FrameRate : 0;

    /// <summary>
    /// The clamp keeps the cast to int from overflowing: −5 becomes 0 and 3,000,000,000 becomes
    /// 2,147,483,647. It does not compare the frame with the movie's length.
    /// </summary>
    public void SeekByFrame(MoviePlayerHandle handle, long seekFrame, bool isWaitForPlay) =>
        Get(handle)?.SeekByFrame((int)Math.Clamp(seekFrame, 0, int.MaxValue), isWaitForPlay);

    public void SeekByTime(MoviePlayerHandle handle, double seekTime, bool isWaitForPlay)
    {
        // Before the movie is open its rate is unknown: seek to the start rather than divide by nothing.
        var rate = FrameRate(handle);
        // The cast drops the fraction: 1.99 seconds at 30 frames per second is 59.7, so frame 59.
        // A negative time gives a negative frame, which SeekByFrame raises to 0.
        SeekByFrame(handle, rate > 0 ? (long)(rate * seekTime) : 0, isWaitForPlay);
    }

    /// <summary>
    /// Reads Stopped for a missing player as well, so the public status checks test the handle
    /// first; otherwise IsStopped would be true for a handle that names nothing.
    /// </summary>
    private MovieStatus StatusOf(MoviePlayerHandle handle) => Get(handle)?.Player?.Status ?? MovieStatus.Stopped;

    public bool IsReady(MoviePlayerHandle handle) => Get(handle) is not null && StatusOf(handle) == MovieStatus.Ready;
    public bool IsError(MoviePlayerHandle handle) => Get(handle) is not null && StatusOf(handle) == MovieStatus.Error;
    /// <summary>
    /// Needs both the Playing status and no pause, so a paused movie is not playing here.
    /// </summary>
    public bool IsPlaying(MoviePlayerHandle handle) => Get(handle)?.Player is { Status: MovieStatus.Playing, IsPaused: false };
    /// <summary>
    /// Looks at the pause flag alone, whatever the status is.
    /// </summary>
    public bool IsPaused(MoviePlayerHandle handle) => Get(handle)?.Player is { IsPaused: true };
    public bool IsStopped(MoviePlayerHandle handle) => Get(handle) is not null && StatusOf(handle) == MovieStatus.Stopped;
    public bool IsExistPlayer(MoviePlayerHandle handle) => Get(handle) is not null;

    public bool IsPlaying()
    {
        foreach (var h in playerDic.Keys)
            if (IsPlaying(h)) return true;
        return false;
    }

    /// <summary>
    /// True when nothing is playing, which includes movies that are paused or ready and an empty
    /// registry.
    /// </summary>
    public bool IsStopAll() => !IsPlaying();

    public MovieInfo? GetMovieInfo(MoviePlayerHandle handle) =>
        Get(handle)?.Player is { } p && p.TryGetMovieInfo(out var info) ? info : null;

    /// <summary>
    /// Null when there is no player or no frame information yet, so callers can tell that from a
    /// real frame 0.
    /// </summary>
    public MovieFrameInfo? GetFrameInfo(MoviePlayerHandle handle) =>
        Get(handle)?.Player is { } p && p.TryGetFrameInfo(out var f) ? f : null;

    // ---------------------------------------------------------------- files

    public void RegisterPreinMovieFileNameList(List<string> movieFileNameList) => preinMovieFileNameList = movieFileNameList;

    /// <summary>
    /// Pre-installed movies live under the pre-installed directory; the others are relative to the read-only
    /// asset root (the player resolves them there).
    /// </summary>
    public string GetMovieFilePath(string movieFile)
    {
        // The pre-installed list is asked first and wins over bundles. A listed "intro" becomes
        // PreinResource/Movie/m/intro.mvf, below the pre-installed directory when one is set.
        if (preinMovieFileNameList is not null && preinMovieFileNameList.Contains(movieFile))
        {
            var path = PreinMovieRoot + STR_SUBFOLDER_MOVIE + movieFile + MVF_EXTENSION;
            var dir = LumoSoundSetting.PreinResourceDirectory;
            return string.IsNullOrEmpty(dir) ? path : Path.Combine(dir, path);
        }
        // The switch is asked again on every call, so bundles can be turned on or off between
        // loads. The getter receives a path such as Movie/m/intro.mvf, without the root folder.
        if (IsUseAssetBundle is { } useBundle && useBundle() && AssetFilePathGetter is { } getter)
            return getter("Movie/" + STR_SUBFOLDER_MOVIE + movieFile + MVF_EXTENSION);
        return NotPreinMovieRoot + STR_SUBFOLDER_MOVIE + movieFile + MVF_EXTENSION;
    }

    public void Clear()
    {
        // Loops over a copy, because destroying a player can remove its entry through
        // destroyedCallback while the loop runs.
        foreach (var p in playerDic.Values.ToList())
            if (!p.IsDestroyed) SceneObject.Destroy(p.SceneObject);
        // Drops entries that are still there, such as players destroyed earlier; a destroy
        // callback that comes later finds no entry and changes nothing.
        playerDic.Clear();
    }
}
