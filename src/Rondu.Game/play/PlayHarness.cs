using Rondu.Platform.Audio;
using Rondu.Platform.Time;

namespace Rondu;

/// <summary>
/// A play without a window: the note controller and the hit queue driven frame by frame on a simulated
/// song clock, in the play screen's order (fixed step, clock, hits, note pass). The autoplay and the
/// scenario tests run on it.
/// </summary>
public sealed class PlayHarness : IMusicPlayHost
{
    public readonly TempData TempData = new();
    public readonly OptionData OptionData = new();
    public readonly UserData UserData = new() { _latancy = 0, _tutorial = 1 };
    public readonly MusicData MusicData;
    public readonly SimulatedTimeSource Time;
    /// <summary>The real-time clock the song clock and press stamps run on: one frame per step.</summary>
    public readonly ManualClock RealClock = new();
    public readonly SimulatedPlaySound Sound = new();
    public readonly MusicPlayInput Input = new();
    public readonly MusicNoteController Controller;
    public readonly int FrameMs;

    /// <summary>Queues hits just before the frame's hit dispatch (after the clock update).</summary>
    public Action<PlayHarness>? BeforeDispatch;

    public bool IsPause { get; private set; }
    public bool ResultReached { get; private set; }
    /// <summary>Frames run since the song started.</summary>
    public int Frame { get; private set; }

    public PlayHarness(MasterMusicScore? chart, int musicId, MusicDifficulty difficulty, int scoreBase, int scoreStep,
        int frameMs = 16, IRandomSource? random = null, IMusicPlayUI? ui = null, Action<OptionData>? options = null)
    {
        FrameMs = frameMs;
        Time = new SimulatedTimeSource(frameMs / 1000f);
        TempData._selectMusicId = musicId;
        TempData._selectDifficulty = difficulty;
        MusicData = new MusicData { _musicId = musicId };
        for (int d = 0; d < 4; d++)
        {
            MusicData._syokou.Add(scoreBase);
            MusicData._kousa.Add(scoreStep);
        }
        options?.Invoke(OptionData);

        var master = new MasterDataManager();
        var source = new InMemoryMasterDataSource();
        master.SetSource(source);
        if (chart is not null) master.PreloadMusicScore(musicId + 1, (int)difficulty + 1, chart);

        Controller = new MusicNoteController(TempData, OptionData, UserData, MusicData, Time,
            random ?? new SeededRandomSource(0), Sound, master, RealClock);
        Controller.SetInstance(this, ui);
        Controller.Initialize();
        TempData.InitMusicPlay();
        Input.Initialize((type, time, sounded) => Controller.HitDrum(type, time, sounded), Controller);
    }

    public MusicScoreData Chart => Controller._musicScoreData;

    /// <summary>Starts the song; its playback time is <paramref name="songTimeMs"/> in the first frame.</summary>
    public void StartMusic(long songTimeMs = 0)
    {
        Sound.PlaybackTime = songTimeMs;
        Controller.StartMusic(0);
        Frame = 0;
    }

    /// <summary>One frame: fixed step, clock, queued hits, note pass. The song time then moves on one frame unless paused.</summary>
    public void Step() => Step(FrameMs);

    /// <summary>One frame after which <paramref name="frameMs"/> pass (a slow or fast frame).</summary>
    public void Step(int frameMs)
    {
        Input.FixedUpdate();
        Controller.FixedUpdate();
        Controller.UpdateMusicTime();
        BeforeDispatch?.Invoke(this);
        Input.Update();
        Controller.UpdateNote();
        Time.FrameSeconds = frameMs / 1000f;
        Time.Advance();
        RealClock.AdvanceMilliseconds(frameMs);
        if (!IsPause) Sound.PlaybackTime += frameMs;
        Frame++;
    }

    public void Pause()
    {
        if (IsPause) return;
        IsPause = true;
        Input.Pause();
        Controller.Pause();
    }

    public void Resume()
    {
        if (!IsPause) return;
        IsPause = false;
        Input.Resume();
        Controller.Resume();
    }

    public void GotoResult()
    {
        if (ResultReached) return;
        ResultReached = true;
        TempData._hitRatio = Controller.GetHitRatio();
    }

    /// <summary>Runs frames until the chart's end row hands the result over, or <paramref name="maxFrames"/> pass.</summary>
    public bool RunToResult(int maxFrames)
    {
        for (int i = 0; i < maxFrames && !ResultReached; i++) Step();
        return ResultReached;
    }
}
