using System.Numerics;
using Rondu.Game.Tests.Shell;
using Rondu.Platform.Input;

namespace Rondu.Game.Tests.screens;

/// <summary>
/// The play screen inside the whole game root on a headless engine (frames of 1/64 s, so half a second is
/// exactly 32 frames): the chart is preloaded, the song clock runs on frame time, and the presentation is
/// the pause menu alone unless a test asks for the drawn one.
/// </summary>
internal sealed class PlayScreenRig : IDisposable
{
    public readonly GameHarness Game = new();
    public readonly SimulatedPlaySound Sound = new();
    private readonly Func<MusicPlayView, IPlayPresentation> _savedUI = MusicPlayView.CreateUI;
    private readonly Func<IPlaySound> _savedSound = MusicPlayView.Sound;
    private readonly AutoplayBotKind? _savedBot = MusicPlayView.Autoplay;

    public PauseOnlyMusicPlayUI? UI;

    public PlayScreenRig(MasterMusicScore chart, int musicId = 1, int tutorial = 1, AutoplayBotKind? bot = null, bool drawn = false)
    {
        MusicPlayView.Sound = () => Sound;
        MusicPlayView.Autoplay = bot;
        if (!drawn) MusicPlayView.CreateUI = view => UI = new PauseOnlyMusicPlayUI(view);
        Game.Input.SetScreenSize(640, 1280);
        Game.Start();
        var data = DataManager.Instance!;
        data._userData._tutorial = tutorial;
        data._userData._latancy = 0;
        data._tempData._selectMusicId = musicId;
        data._tempData._selectDifficulty = MusicDifficulty.Normal;
        var song = new MusicData { _musicId = musicId };
        for (int d = 0; d < 4; d++)
        {
            song._syokou.Add(1000);
            song._kousa.Add(100);
        }
        data.SetMusicDataList([song]);
        MasterDataManager.Instance!.PreloadMusicScore(musicId + 1, 1, chart);
        Game.Views.ChangeView(ViewId.MusicPlay, true, null);
        Game.StepUntil(() => View is { IsStarted: true } && !Game.Views._isChangeView);
    }

    public MusicPlayView View => (Game.Views._currentViewInfo?._viewClass as MusicPlayView)!;
    public MusicNoteController Controller => View._noteController!;
    public MusicPlayOption Menu => UI!._option!;
    public TempData Temp => DataManager.Instance!._tempData;
    public OptionData Options => DataManager.Instance!._option;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A touch that goes down and up inside the next frame, at a point given in units from the top-left.</summary>
    public void Tap(int finger, float x, float yFromTop) => Game.Input.Tap(finger, new Vector2(x, 1280f - yFromTop));

    public void Dispose()
    {
        MusicPlayView.CreateUI = _savedUI;
        MusicPlayView.Sound = _savedSound;
        MusicPlayView.Autoplay = _savedBot;
        Game.Dispose();
        TouchManager.ClearInstance();
    }
}
