using System.Globalization;

namespace Rondu.Desktop.Commands;

/// <summary>
/// --demo-result SONG:DIFFICULTY:NORMA[:fc]: once the title is up, a made-up play of that chart is kept as the
/// pending result and the result screen opens on it (for looking at the screen; the result goes to the server
/// like any other when next is pressed).
/// </summary>
public static class ResultDemoCommand
{
    public const string Key = "--demo-result";

    public static readonly HostOption Option = new(Key, "SONG:DIFFICULTY:NORMA",
        "After start-up show the result screen for a made-up play (song 1-15, Normal..Maniac, gauge 0-10000, ':fc' for a full combo).",
        (run, v) =>
        {
            var play = Parse(v);
            run.Values[Key] = v!;
            run.Setup.Add(_ => new Rondu.Platform.Scene.SceneObject("DemoResult").AddComponent<DemoResult>().Play = play);
        });

    public readonly record struct DemoPlay(int MusicId, MusicDifficulty Difficulty, int Norma, bool FullCombo, bool Post = false);

    public static DemoPlay Parse(string? text)
    {
        var all = (text ?? "").Split(':').ToList();
        bool post = all.Count > 3 && all[^1] == "post";
        if (post) all.RemoveAt(all.Count - 1);
        var parts = all.ToArray();
        if (parts.Length is < 3 or > 4
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var song) || song is < 1 or > 15
            || !Enum.TryParse<MusicDifficulty>(parts[1], out var difficulty) || difficulty is MusicDifficulty.Max
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var norma) || norma > TempData.NormaMax
            || parts.Length == 4 && parts[3] != "fc")
            throw new UsageException($"--demo-result needs SONG:DIFFICULTY:NORMA[:fc][:post], for example 3:Hard:8200, not '{text}'");
        return new DemoPlay(song - 1, difficulty, norma, parts.Length == 4, post);
    }

    /// <summary>Fills the temporary record with the play and backs it up, as the end of a song does.</summary>
    public static void Fill(DataManager data, DemoPlay play)
    {
        const int notes = 420;
        var temp = data._tempData;
        temp.InitMusicPlay();
        temp._selectMusicId = play.MusicId;
        temp._selectDifficulty = play.Difficulty;
        temp._musicScoreData = new MusicScoreData { _maxComboCount = notes };
        int good = play.FullCombo ? notes : notes * play.Norma / TempData.NormaMax;
        int ok = play.FullCombo ? 0 : (notes - good) * 2 / 3;
        int bad = notes - good - ok;
        temp._judgeCountList[(int)JudgeType.Good] = good;
        temp._judgeCountList[(int)JudgeType.Ok] = ok;
        temp._judgeCountList[(int)JudgeType.Miss] = bad;
        temp._maxComboPlayer = play.FullCombo ? notes : Math.Max(good / 3, 1);
        temp._norma = play.Norma;
        temp._score = good * 2210 + ok * 1105;
        temp._hitRatio = (good + ok) * 100 / notes;
        var record = data._musicPlayDataList[play.MusicId];
        temp._updateScore = temp._score > record.GetScore(play.Difficulty);
        temp._skipPlay = false;
        data.BackUpResultData();
    }
}

/// <summary>Waits for the title, then opens the result screen on the made-up play.</summary>
public sealed class DemoResult : Rondu.Platform.Components.Component
{
    public ResultDemoCommand.DemoPlay Play { get; set; }
    private bool _done;
    private bool _posted;

    protected override void LateTick()
    {
        // ":post" presses the post button once the count has ended.
        if (_done && Play.Post && !_posted && ViewManager.Instance?._currentViewInfo?._viewClass is ResultView { _ui._uiResult.IsCountFinished: true } result)
        {
            _posted = true;
            result._ui._uiResult!.OnPushTwitter();
        }
        if (_done || ViewManager.Instance is not { } views || DataManager.Instance is not { } data) return;
        if (views.CurrentViewId != ViewId.Title || views._isChangeView || NetworkManager.Instance is not { IsBusy: false } network) return;
        _done = true;
        // Announced like a real play, so the server takes its result.
        data._tempData._selectMusicId = Play.MusicId;
        data._tempData._selectDifficulty = Play.Difficulty;
        network.MusicReady((_, _) =>
        {
            ResultDemoCommand.Fill(data, Play);
            views.ChangeView(ViewId.Result, true, null);
        });
    }
}
