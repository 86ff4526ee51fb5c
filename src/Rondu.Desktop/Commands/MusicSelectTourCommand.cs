/*
 * Photographs the music select screen by driving it from inside the engine loop. The option stores
 * the folder and replaces the run's start with Build, which forces the first screen, runs the
 * default start and adds a component to the engine's root object. That component's Tick edits the
 * loaded play data, then starts one coroutine when the view is ready. The coroutine calls the
 * screen's own handlers, waits some frames so each change is drawn, and captures. Its steps depend
 * on their order, because each picture starts from the state the previous step left.
 */
using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu.Desktop.Commands;

/// <summary>
/// <c>--music-select-tour DIR</c>: opens music select with every song open and the hidden chart just opened,
/// walks through its states (the announcement, the carousel sliding and settled, each difficulty, both option
/// pages, the drum set chooser's pages, the ranking from the server in both modes, the way back to the title)
/// and saves each as a PNG in DIR, then quits. For looking at the screen and for the end-to-end test.
/// </summary>
public static class MusicSelectTourCommand
{
    public const string Key = "--music-select-tour";

    public static readonly HostOption Option = new(Key, "DIR",
        "Open music select, save a PNG of each of its states into DIR, then quit.",
        (run, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{Key} needs a folder");
            run.Values[Key] = v;
            run.Start = Build;
            run.StartName = "music select tour";
        });

    public static void Build(HostContext context)
    {
        // Set ahead of the default start, so the override is already in place while that start
        // builds the scene.
        GameStartup.FirstScreenOverride = ViewId.MusicSelect;
        DefaultStart.Build(context);
        // Without a root object nothing can carry the component, so no tour is added.
        if (context.Engine.RootObject is not { } root) return;
        var tour = root.AddComponent<MusicSelectTour>();
        tour.Backend = context.Backend;
        tour.Folder = context.Run.Values[Key];
        tour.Quit = context.Engine.Quit;
    }
}

/// <summary>Drives the music select screen through its states and saves a picture of each.</summary>
public sealed class MusicSelectTour : Component
{
    public IRenderBackend? Backend { get; set; }
    public string Folder { get; set; } = ".";
    public Action? Quit { get; set; }
    private bool _progressSet;
    private bool _started;

    /// <summary>
    /// Polls, because the data and the view appear in some later frame. Each step has its own flag,
    /// since Tick keeps being called and both must happen once.
    /// </summary>
    protected override void Tick()
    {
        // Every song open, two with clear marks, and the hidden chart open but not yet announced.
        if (!_progressSet && DataManager.Instance is { } data && data._musicPlayDataList.Count == 15)
        {
            _progressSet = true;
            // The count check above guarantees entries 0 to 14; entry 0 keeps its loaded state.
            for (var id = 1; id < 15; id++) data._musicPlayDataList[id]._normalClearCount = 1;
            data._musicPlayDataList[1]._normalClear = 2;
            data._musicPlayDataList[1]._hardClear = 1;
            data._musicPlayDataList[1]._hardScore = 812340;
            data._musicPlayDataList[13]._extremeClear = 1;
            data._musicPlayDataList[14]._extremeClear = 1;
            data._userData._hideMusicFlag = 0;
        }
        if (!_started && MusicSelectView.Active is { IsReady: true })
        {
            _started = true;
            StartRoutine(Tour());
        }
    }

    /// <summary>
    /// Waits by frames, not by time, so the real length follows the frame rate.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    /// <summary>
    /// A missing backend or a failed capture only leaves out the log line; the tour goes on to its
    /// next state.
    /// </summary>
    private void Shot(string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        if (Backend is not null && ScreenCapture.CaptureToPng(Backend, path))
            Platform.Diagnostics.Log.Info($"tour: {Path.GetFullPath(path)}");
    }

    private Platform.Time.ITimeSource Time => SceneObject.Engine.Time;

    private IEnumerator Tour()
    {
        // Tick starts this routine only after seeing an active, ready view, which is why these
        // three are taken without null checks.
        var view = MusicSelectView.Active!;
        var ui = view._ui!;
        var panel = ui._uiMusicSelect!;
        yield return Frames(40);
        // Must come before the wait below, which lasts until the announcement is gone.
        Shot("01_hidden_chart");
        while (view._isAnnouncing) yield return null;
        yield return Frames(30);
        Shot("02_maniac");

        // Scrolls by a fraction of a page and captures three frames later, before FixPage settles
        // the carousel, so the picture shows it between two songs.
        view._input.AddScroll(-0.62f);
        yield return Frames(3);
        Shot("03_carousel_sliding");
        view._input.FixPage();
        yield return Frames(20);
        Shot("04_carousel_song2");
        // The settled song's preview is heard: its playback runs on the sound layer.
        var waitFrom = Time.RealtimeSinceStartup;
        // Playing alone is not enough: the playback time must also have moved past 0. The wait
        // gives up after 3 seconds, and ends at once when there is no sound manager.
        while (SoundManager.Instance is { } facade && !(facade.IsPlaying(view._playback) && view._playback.Time > 0)
               && Time.RealtimeSinceStartup - waitFrom < 3) yield return null;
        Platform.Diagnostics.Log.Info($"tour: preview {view._playback.CueName} at {view._playback.Time} ms");
        panel.OnButtonDifficult(1);
        yield return Frames(10);
        Shot("05_difficulty_hard");
        // Lets each slide finish before asking for the next page.
        for (var i = 0; i < 2; i++)
        {
            ui.LeftPage();
            while (view._input.IsMoving) yield return null;
        }
        panel.OnButtonDifficult(2);
        yield return Frames(30);
        Shot("06_difficulty_extreme");
        panel.OnButtonDifficult(0);
        yield return Frames(10);
        Shot("07_difficulty_normal");

        panel.OnButtonOption();
        yield return Frames(20);
        Shot("08_options_a");
        panel._option!.OnButtonHowToPlay();
        yield return Frames(20);
        Shot("08b_how_to_play");
        panel._option.CloseHowToPlay();
        panel._option.OpenOptionB();
        // The log line below reads the volume back from the sound manager, so it shows what the
        // slider did to the music group.
        panel._option._bgmSlider!.Value = 0.3f;
        Platform.Diagnostics.Log.Info($"tour: music volume {SoundManager.Instance?.GetCategoryVolume(Lumo.SoundGroup.Bgm):F2}");
        yield return Frames(10);
        Shot("09_options_b");
        panel._option.OnButtonDrumSound();
        // Pages count from 0 but the pictures from 1: page 0 is saved as 10_drum_page1 and page 2
        // as 12_drum_page3.
        for (var page = 0; page < 3; page++)
        {
            panel._option._uiDrumSound!.OnButtonPage(page);
            yield return Frames(10);
            Shot($"1{page}_drum_page{page + 1}");
        }
        panel._option._uiDrumSound!.OnButtonCancel();
        panel._option.OnButtonTwitter();
        yield return Frames(10);
        Shot("13_post_panel");
        panel._option.OnButtonTwitter();
        ui.CloseOption();

        view.Ranking();
        // The ranking comes from the server, so this waits at most 600 frames and takes the
        // picture either way.
        for (var i = 0; i < 600 && !panel.IsRankingShown; i++) yield return null;
        yield return Frames(20);
        Shot("14_ranking");
        panel._ranking?.ClosePopup();

        API_RankingRecvData? all = null;
        // Kept apart from the answer, which may be null: a failed request then ends the wait at
        // once instead of using up all 600 frames.
        var answered = false;
        NetworkManager.Instance?.RankingAll((code, answer) =>
        {
            answered = true;
            all = answer;
        });
        for (var i = 0; i < 600 && !answered; i++) yield return null;
        if (all is not null && panel._ranking is { } popup)
        {
            // The mode and the selected chart are set first, so both are in place when the popup
            // opens.
            popup.SetMode(true);
            DataManager.Instance!._tempData._selectMusicId = 14;
            DataManager.Instance._tempData._selectDifficulty = MusicDifficulty.Extreme;
            popup.OpenPopup(all, false);
            yield return Frames(20);
            Shot("15_ranking_final");
            popup.ClosePopup();
        }
        else Platform.Diagnostics.Log.Warning("tour: no all-charts ranking came back");
        yield return Frames(30);

        view.OnBackButton();
        yield return Frames(20);
        Shot("16_back_prompt");
        // Dismisses the prompt through its own back handler before the engine is told to quit.
        GameManager.Instance?._popup?.OnBackButton();
        yield return Frames(10);
        Quit?.Invoke();
    }
}
