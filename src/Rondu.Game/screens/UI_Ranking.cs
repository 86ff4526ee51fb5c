using System.Globalization;
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The ranking of one chart: its three entries with scores and player counts, the player's own score and
/// rank, and the time of the last update. Music select opens it with the one-chart answer; the end-of-event
/// screen opens it in its final mode with the all-charts answer, stepping through every song and difficulty.
/// An answer that holds less than the popup reads shows what it has and leaves the rest blank.
/// </summary>
public sealed class UI_Ranking : Component
{
    public const int EntryCount = 3;
    public const string OutState = "MusicSelectRankingOut";
    public const string InTrigger = "In";
    public const string FinalTitle = "最終ランキング";
    public const string FinalRankTitle = "自分の最終順位";
    public const string Title = "ランキング";
    public const string RankTitle = "自分の順位";
    public const string OutOfRank = "圏外";

    public bool _commitRanking;
    public bool _isEndGame;
    public API_RankingRecvData? _recvData;

    // Set by the template.
    public Animator? _animator;
    public Text? _titleText;
    public Image? _difficultyImage;
    public Text? _difficultyText;
    public List<Image>[] _scoreNumberList = [];
    public List<Sprite> _numberSprites = [];
    public Text[] _rankTexts = [];
    public Text[] _userCountTexts = [];
    public Text? _userRankText;
    public Text? _userScoreText;
    public Text? _updateTimeText;
    public Text? _popupTitleText;
    public Text? _rankTitleText;
    public Text? _rankDetailText;
    public Transform? _arrowParent;
    public Button? _leftButton;
    public Button? _rightButton;
    public Button[] _difficultyButtons = [];
    public Image[] _difficultyFaces = [];
    public Button? _nextButton;
    public Button? _closeButton;

    public readonly Vector2[] _difficultyHomes = new Vector2[MusicSelectRules.DifficultyButtonCount];
    private bool _wired;

    /// <summary>The taps of the popup; the music select screen's sounds when it opens the popup.</summary>
    public IMusicSelectSound? Sound { get; set; }

    /// <summary>What the next button does in the final mode (the end-of-event screen's own step); closing otherwise.</summary>
    public Action? OnNext { get; set; }

    private IMusicSelectSound Sounds => Sound ?? SoundManagerMusicSelectSound.Instance;
    private static DataManager? Data => DataManager.Instance;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Initialize()
    {
        for (var i = 0; i < _difficultyButtons.Length && i < _difficultyHomes.Length; i++)
            _difficultyHomes[i] = _difficultyButtons[i].RectTransform!.AnchoredPosition;
        if (!_wired)
        {
            _wired = true;
            _leftButton?.OnClick.AddListener(OnButtonLPage);
            _rightButton?.OnClick.AddListener(OnButtonRPage);
            for (var i = 0; i < _difficultyButtons.Length; i++)
            {
                var d = i;
                _difficultyButtons[i].OnClick.AddListener(() => OnButtonDifficulty(d));
            }
            _nextButton?.OnClick.AddListener(() =>
            {
                if (_isEndGame && OnNext is { } next) next();
                else ClosePopup();
            });
            _closeButton?.OnClick.AddListener(ClosePopup);
        }
        _arrowParent?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>The final mode: arrows and all four difficulty buttons, the final titles, no detail line.</summary>
    public void SetMode(bool isEndGame)
    {
        if (!isEndGame) return;
        _isEndGame = true;
        _arrowParent?.SceneObject.SetActive(true);
        foreach (var b in _difficultyButtons) b.SceneObject.SetActive(true);
        if (_nextButton?.RectTransform is { } rt) rt.AnchoredPosition -= new Vector2(0, 70);
        if (_popupTitleText is not null) _popupTitleText.Value = FinalTitle;
        if (_rankTitleText is not null) _rankTitleText.Value = FinalRankTitle;
        _rankDetailText?.SceneObject.SetActive(false);
    }

    /// <summary>Shows the ranking of the chosen chart; without an answer the remembered one is shown.</summary>
    public void OpenPopup(API_RankingRecvData? recvData, bool commitRanking)
    {
        if (Data is not { } data) return;
        var temp = data._tempData;
        var id = temp._selectMusicId;
        if (_titleText is not null) _titleText.Value = data.GetMusicData(id)?._title ?? "";
        if (recvData is not null) _recvData = recvData;
        var record = id >= 0 && id < data._musicPlayDataList.Count ? data._musicPlayDataList[id] : null;
        temp._selectDifficulty = MusicSelectRules.LimitDifficulty(id, temp._selectDifficulty, record);
        var difficulty = temp._selectDifficulty;

        ShowDifficulty(id, difficulty);
        var chart = ChartOf(_recvData, id, difficulty);
        ShowEntries(chart?.ranking);
        if (_userScoreText is not null) _userScoreText.Value = chart is null ? "" : chart.user_score.ToString("N0", CultureInfo.InvariantCulture);
        if (_userRankText is not null) _userRankText.Value = chart is null ? "" : RankText(chart.user_rank);
        if (_updateTimeText is not null)
            _updateTimeText.Value = _recvData is null ? "" : UpdateTimeText(_recvData.ranking_updated_hours, _recvData.ranking_updated_minutes);

        _commitRanking = commitRanking;
        ChangePage(id);
        SelectDifficulty(difficulty);
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            Transform.SetAsLastSibling();
            _animator?.SetTrigger(InTrigger);
        }
    }

    /// <summary>
    /// The chart's ranking in an answer: the only one of a one-chart answer, else the chart's place in the
    /// all-charts order; null when the answer does not reach it.
    /// </summary>
    public static Rankings? ChartOf(API_RankingRecvData? answer, int musicId, MusicDifficulty difficulty)
    {
        var rankings = answer?.rankings;
        if (rankings is null || rankings.Length == 0) return null;
        if (rankings.Length == 1) return rankings[0];
        var index = ChartIndex(musicId, difficulty);
        return index >= 0 && index < rankings.Length ? rankings[index] : null;
    }

    /// <summary>The chart's index in the all-charts order: 2 × song, one more for the last song, then the difficulty (Maniac counts as 1).</summary>
    public static int ChartIndex(int musicId, MusicDifficulty difficulty) =>
        2 * musicId + (musicId == (int)MusicId.Music15 ? 1 : 0) + (difficulty == MusicDifficulty.Maniac ? 1 : (int)difficulty);

    private void ShowEntries(Ranking[]? entries)
    {
        for (var i = 0; i < EntryCount; i++)
        {
            var entry = entries is not null && i < entries.Length ? entries[i] : null;
            if (i < _scoreNumberList.Length)
            {
                var digits = _scoreNumberList[i];
                if (entry is null) foreach (var d in digits) d.SceneObject.SetActive(false);
                else
                {
                    foreach (var d in digits) d.SceneObject.SetActive(true);
                    GameUtility.SetNumber(Math.Max(0, entry.score), digits, _numberSprites, false);
                }
            }
            if (i < _userCountTexts.Length) _userCountTexts[i].Value = entry is null ? "" : CountText(entry.user_count) + "人";
            // The medals stand for the first three places, whether or not anyone holds them yet.
            if (i < _rankTexts.Length) _rankTexts[i].Value = RankText(i + 1);
        }
    }

    /// <summary>"1万" for 12345 (whole ten-thousands above 9999), the plain number otherwise.</summary>
    public static string CountText(int count) => count > 9999
        ? string.Format(CultureInfo.InvariantCulture, "{0}万", count / 10000)
        : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>"3位", or "圏外" for rank 0 (no score on the chart).</summary>
    public static string RankText(int rank) => rank == 0 ? OutOfRank : string.Format(CultureInfo.InvariantCulture, "{0}位", rank);

    public static string UpdateTimeText(string hours, string minutes) =>
        string.Format(CultureInfo.InvariantCulture, "※{0}:{1} 時点のランキングになります", hours, minutes);

    private void ShowDifficulty(int id, MusicDifficulty difficulty)
    {
        var picture = id == (int)MusicId.Music01 && difficulty == MusicDifficulty.Normal ? 4 : (int)difficulty;
        if (_difficultyImage is not null && (int)difficulty is >= 0 and < 4)
            _difficultyImage.Sprite = MusicSelectArt.DifficultyButton((int)difficulty, true, picture == 4);
        if (_difficultyText is not null) _difficultyText.Value = "";
    }

    /// <summary>Lays the difficulty buttons out for the song, as music select does.</summary>
    public void ChangePage(int musicId)
    {
        var hide = Data?._userData._hideMusicFlag ?? 0;
        for (var b = 0; b < _difficultyButtons.Length; b++)
        {
            // In the final mode every chart is listed, the first song's Maniac too.
            var slot = MusicSelectRules.ButtonSlot(musicId, b, _isEndGame ? 1 : hide);
            _difficultyButtons[b].RectTransform!.AnchoredPosition = slot < 0 ? GameUtility.OutOfScreen2D : _difficultyHomes[slot];
        }
    }

    public void SelectDifficulty(MusicDifficulty difficulty)
    {
        var first = Data?._tempData._selectMusicId == (int)MusicId.Music01;
        for (var b = 0; b < _difficultyFaces.Length; b++)
            _difficultyFaces[b].Sprite = MusicSelectArt.DifficultyButton(b, b == (int)difficulty, first);
    }

    public void OnButtonLPage() => Step(-1);

    public void OnButtonRPage() => Step(+1);

    private void Step(int direction)
    {
        if (Data is not { } data) return;
        data._tempData._selectMusicId = MusicSelectRules.Wrap(data._tempData._selectMusicId + direction, GameUtility.MusicCount);
        OpenPopup(null, _commitRanking);
        Sounds.PlayKaSound();
    }

    public void OnButtonDifficulty(int difficulty)
    {
        if (Data is not { } data) return;
        data._tempData._selectDifficulty = (MusicDifficulty)difficulty;
        OpenPopup(null, _commitRanking);
        Sounds.PlayKaSound();
    }

    public void ClosePopup()
    {
        if (_animator is not null && _animator.GetCurrentStateInfo(0).IsName(OutState)) return;
        SceneObject.SetActive(false);
        Sounds.PlayDonSound();
    }
}
