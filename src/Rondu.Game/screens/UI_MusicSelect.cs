/*
 * Drives the song carousel and keeps the selection in TempData in step with what is shown.
 * Initialize reads the template's layout, fits it to the canvas height, wires the buttons and
 * places the first page. After that SetPage does the moving: it lays out the jackets and updates
 * the chosen song id, and with fix set it also settles the page, where ChangePage refreshes the
 * song's details and SelectDifficulty those that depend on difficulty. Start, paging and ranking
 * requests go out through _ui, while the option and ranking panels are instantiated on first use
 * and kept.
 */
using System.Globalization;
using System.Numerics;
using Lumo;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>One song's jacket picture.</summary>
public sealed class JacketInfo
{
    public int _musicId;
    public Sprite? _texture;
}

/// <summary>
/// The music select panel: the carousel of jackets, the chosen song's title, best score, clear marks and level
/// marks, the difficulty buttons, the arrow, start, options and ranking buttons, and the panels it opens
/// (options, ranking, the hidden-chart announcement).
/// </summary>
public sealed class UI_MusicSelect : UI_Base, IMusicSelectPager
{
    public const int DrawJacketCount = 5;
    public const int DifficultyMarkMax = 10;
    public const float HeaderHeight = 92f;
    public const float FooterHeight = 390f;
    public const string OptionPath = "Prefab/MusicSelect/MusicSelectOption";
    public const string RankingPath = "Prefab/MusicSelect/Ranking";

    public MusicSelectUI? _ui;
    /// <summary>
    /// Extra scale for the jackets, 1 unless the canvas is shorter than BaseHeight.
    /// </summary>
    public float _panelCross = 1f;
    public readonly List<JacketInfo> _haveJacketList = [];
    /// <summary>
    /// The song ChangePage was last run for by SetPage; -1 matches no song, so the first settled
    /// page counts as a change.
    /// </summary>
    public int _lastSelectMusicId = -1;
    /// <summary>
    /// True from a SetPage call until the page settles. Difficulty changes are refused meanwhile,
    /// because the chosen song may still change.
    /// </summary>
    public bool _isScrolling;
    public UI_MusicSelectOption? _option;
    public UI_Ranking? _ranking;
    public UI_AllClear? _allClear;

    // Set by the template.
    public RectTransform? _jacketParent;
    public RectTransform[] _jackets = [];
    public Image[] _jacketImages = [];
    public Image[] _jacketFrames = [];
    public Image[] _jacketGlows = [];
    public Text? _titleText;
    public Image? _difficultyBg;
    public Image[] _levelMarks = [];
    public Image[] _levelSlots = [];
    public Button[] _difficultyButtons = [];
    public Image[] _difficultyFaces = [];
    public Text[] _difficultyLevelTexts = [];
    public Image[] _clearMarks = [];
    public Button? _leftButton;
    public Button? _rightButton;
    public Button? _playButton;
    public Button? _optionButton;
    public Button? _rankingButton;
    public Button? _storeButton;
    public Button? _backButton;
    public Text? _scoreText;
    public Text? _fullComboText;
    public Text? _userTitleText;
    public Transform? _panelParent;

    /// <summary>
    /// Button positions as the template set them. They are read before the first SetPage, because
    /// ChangePage moves the buttons and works out every new place from these.
    /// </summary>
    public readonly Vector2[] _difficultyHomes = new Vector2[MusicSelectRules.DifficultyButtonCount];
    /// <summary>
    /// One buffer, refilled by CarouselLayout.Place on each SetPage call, so that scrolling
    /// allocates no new array.
    /// </summary>
    private readonly JacketPlace[] _places = new JacketPlace[CarouselLayout.JacketCount];
    private float _carouselCentreFromTop;
    private bool _wired;

    private DataManager? Data => _ui?._view?.Data ?? DataManager.Instance;
    private TempData? Temp => Data?._tempData;
    public int MusicIdMax => _ui?._view?._musicIdMax ?? 2;

    public void Initialize(MusicSelectUI ui)
    {
        _ui = ui;
        base.Initialize();
        var height = _baseRectTransform?.Size.Y ?? BaseHeight;
        for (var i = 0; i < _difficultyButtons.Length; i++)
            _difficultyHomes[i] = _difficultyButtons[i].RectTransform!.AnchoredPosition;

        // Cleared so that another Initialize does not list songs twice. Songs without data are
        // skipped, so a list position is not a song id and JacketOf has to search by id.
        _haveJacketList.Clear();
        var resources = SceneObject.Engine.Resources;
        for (var id = 0; id < GameUtility.MusicCount; id++)
        {
            if (Data?.GetMusicData(id) is not { } song) continue;
            _haveJacketList.Add(new JacketInfo { _musicId = id, _texture = MusicPictures.Jacket(resources, song) });
        }

        var carouselHeight = height - (HeaderHeight + FooterHeight);
        // The scale falls by 0.1 for every 283 units the canvas is short of BaseHeight: 283 short
        // gives 0.9.
        if (height < BaseHeight) _panelCross = 1f - (BaseHeight - height) / 283f * 0.1f;
        // Centre of the space between header and footer, raised by 20. A height of 1000 leaves
        // 1000 - 482 = 518, so the centre is 92 + 259 - 20 = 331 below the top, used as a negative
        // Y.
        _carouselCentreFromTop = HeaderHeight + carouselHeight * 0.5f - 20f;
        if (_jacketParent is not null) _jacketParent.AnchoredPosition = new Vector2(0f, -_carouselCentreFromTop);
        foreach (var arrow in new[] { _leftButton, _rightButton })
            if (arrow?.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -_carouselCentreFromTop);

        // With a single song there is nowhere to page to, so the arrows and all jackets but the
        // centre one are hidden.
        if (MusicIdMax <= 1)
        {
            _leftButton?.SceneObject.SetActive(false);
            _rightButton?.SceneObject.SetActive(false);
            for (var i = 0; i < _jackets.Length; i++) if (i != CarouselLayout.CentreJacket) _jackets[i].SceneObject.SetActive(false);
        }
        Wire();
        _optionButton?.SceneObject.SetActive(true);
        _storeButton?.SceneObject.SetActive(false);
        _allClear?.Show(false, null);
        // The page is the stored song id less 2, so song 0 asks for page -2. forceChange makes
        // ChangePage run even if this song was the last one settled, as when Initialize runs
        // again.
        SetPage(0f, (Temp?._selectMusicId ?? 0) - 2, fix: true, forceChange: true);

        if (_fullComboText is not null && Data is { } data)
            _fullComboText.Value = string.Format(CultureInfo.InvariantCulture, "フルコンボ×{0}", data.GetFullComboCount());
        if (_userTitleText is not null && Data is { } d2)
            _userTitleText.Value = UserTitle(d2.GetTitleRank());
    }

    /// <summary>The player's title, by rank (twenty ranks, one per few full combos).</summary>
    public static string UserTitle(int rank) =>
        string.Format(CultureInfo.InvariantCulture, "たたき手 {0}段", Math.Max(0, rank) + 1);

    /// <summary>The carousel's top and bottom, measured down from the top of the canvas, where drags count.</summary>
    public (float Top, float Bottom) DragBand
    {
        get
        {
            var height = _baseRectTransform?.Size.Y ?? BaseHeight;
            // A height of 1000 gives a band from 92 to 610.
            return (HeaderHeight, height - FooterHeight);
        }
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        _playButton?.OnClick.AddListener(OnButtonDown);
        _leftButton?.OnClick.AddListener(OnButtonLeft);
        _rightButton?.OnClick.AddListener(OnButtonRight);
        _optionButton?.OnClick.AddListener(OnButtonOption);
        _rankingButton?.OnClick.AddListener(OnButtonRanking);
        _storeButton?.OnClick.AddListener(OnButtonStore);
        _backButton?.OnClick.AddListener(() => _ui?._view?.OnBackButton());
        for (var i = 0; i < _difficultyButtons.Length; i++)
        {
            var d = i;
            _difficultyButtons[i].OnClick.AddListener(() => OnButtonDifficult(d));
        }
    }

    // ---- carousel ----

    public void SetPage(float animationPage, int page, bool fix, bool forceChange = false)
    {
        _isScrolling = true;
        // Keeps the count given to Place and Wrap at 1 or more.
        var max = Math.Max(1, MusicIdMax);
        // Place fills _places and returns the index of the entry whose song becomes the chosen
        // one.
        var top = CarouselLayout.Place(animationPage, page, max, _places);
        for (var i = 0; i < _jackets.Length && i < _places.Length; i++)
        {
            ref readonly var p = ref _places[i];
            var rt = _jackets[i];
            rt.AnchoredPosition = new Vector2(p.Point.X, 0f);
            var s = p.Point.Scale * _panelCross;
            rt.LocalScale = new Vector3(s, s, 1f);
            var colour = new Color(p.Point.Bright, p.Point.Bright, p.Point.Bright, p.Point.Alpha);
            if (i < _jacketImages.Length)
            {
                _jacketImages[i].Color = colour;
                _jacketImages[i].Sprite = JacketOf(p.MusicId);
            }
            if (i < _jacketFrames.Length) _jacketFrames[i].Color = colour;
            // The glow fades in with size: scale 0.85 or less gives 0, 0.925 gives 0.5 and 1 gives
            // full strength, times the jacket's alpha. It uses the scale before _panelCross, so a
            // short canvas does not dim it.
            if (i < _jacketGlows.Length)
                _jacketGlows[i].Color = new Color(1f, 1f, 1f, Math.Clamp((p.Point.Scale - 0.85f) / 0.15f, 0f, 1f) * p.Point.Alpha);
        }
        // Ranks are applied from 0 upward, so that moving one jacket does not displace those
        // already set at lower indices.
        for (var rank = 0; rank < _places.Length; rank++)
            for (var i = 0; i < _jackets.Length && i < _places.Length; i++)
                if (_places[i].DrawOrder == rank) _jackets[i].SetSiblingIndex(rank);

        var temp = Temp;
        var chosen = MusicSelectRules.Wrap(_places[top].MusicId, max);
        // The selection changes as soon as another song takes the lead, before the page settles.
        // The tick is left out while _autoPageScroll is above 0.
        if (temp is not null && temp._selectMusicId != chosen)
        {
            temp._selectMusicId = chosen;
            if (_ui?._input is not { _autoPageScroll: > 0 }) _ui?.Sound.PlayKaSound();
        }
        if (!fix) return;
        // Scrolling away and back to the same song does not run ChangePage, so its preview is not
        // started again.
        if (forceChange || chosen != _lastSelectMusicId)
        {
            _lastSelectMusicId = chosen;
            ChangePage();
        }
        _isScrolling = false;
    }

    private Sprite? JacketOf(int musicId)
    {
        foreach (var j in _haveJacketList) if (j._musicId == musicId) return j._texture;
        return null;
    }

    /// <summary>Shows the chosen song: its difficulties, marks, title and background, and starts its preview.</summary>
    public void ChangePage()
    {
        _isScrolling = false;
        if (Temp is not { } temp || Data is not { } data) return;
        var id = temp._selectMusicId;
        // An id outside the play data list gives no record, which shows as no clear marks and a
        // score of 0.
        var record = id >= 0 && id < data._musicPlayDataList.Count ? data._musicPlayDataList[id] : null;
        // The difficulty carried over from the last song is limited to this one first, because
        // SelectDifficulty below takes the stored value as it is.
        temp._selectDifficulty = MusicSelectRules.LimitDifficulty(id, temp._selectDifficulty, record);

        var hide = data._userData._hideMusicFlag;
        Span<MusicDifficulty> offered = stackalloc MusicDifficulty[MusicSelectRules.DifficultyButtonCount];
        // Example for the shift: with homes at -180, 0 and 180 and two difficulties offered, it is
        // -(0 + 180) * 0.5 + 180 = 90, which puts the buttons at -90 and 90.
        var count = MusicSelectRules.OfferedDifficulties(id, hide, offered);
        // The row of buttons a song offers stands centred under the title.
        var shift = count > 0 ? -(_difficultyHomes[count - 1].X - _difficultyHomes[0].X) * 0.5f - _difficultyHomes[0].X : 0f;
        for (var b = 0; b < _difficultyButtons.Length; b++)
        {
            // The slot is the button's place in the offered row, so offered buttons close up
            // without gaps. A negative slot means the song does not offer it, and the button is
            // moved off screen and switched off.
            var slot = MusicSelectRules.ButtonSlot(id, b, hide);
            var rt = _difficultyButtons[b].RectTransform!;
            rt.AnchoredPosition = slot < 0 ? GameUtility.OutOfScreen2D : _difficultyHomes[slot] + new Vector2(shift, 0f);
            _difficultyButtons[b].SceneObject.SetActive(slot >= 0);
            if (b < _difficultyLevelTexts.Length)
            {
                var level = LevelOf(id, (MusicDifficulty)b);
                _difficultyLevelTexts[b].Value = level > 0 ? string.Format(CultureInfo.InvariantCulture, "★{0}", level) : "";
            }
        }
        _storeButton?.SceneObject.SetActive(false);
        SelectDifficulty(temp._selectDifficulty);

        for (var d = 0; d < _clearMarks.Length; d++)
        {
            var clear = record?.GetClear((MusicDifficulty)d) ?? 0;
            // The first song shows no mark at positions 1 and 2, whatever its record holds.
            if (id == (int)MusicId.Music01 && d is 1 or 2) clear = 0;
            _clearMarks[d].SceneObject.SetActive(clear > 0);
            // A clear value of 0 means no mark, so value 1 uses picture 0.
            if (clear > 0) _clearMarks[d].Sprite = MusicSelectArt.ClearMark(clear - 1);
        }
        if (_titleText is not null) _titleText.Value = data.GetMusicData(id)?._title ?? "";
        _ui?._view?.SelectMusicId(id);
        _ui?.ChangeBackground(id);
    }

    private int LevelOf(int musicId, MusicDifficulty difficulty)
    {
        var levels = Data?.GetMusicData(musicId)?._difficulty;
        var d = (int)difficulty;
        // Missing song data or a short level list counts as level 0, which leaves the button text
        // empty and lights no level marks.
        return levels is not null && d >= 0 && d < levels.Count ? levels[d] : 0;
    }

    public void SelectDifficulty(MusicDifficulty difficulty)
    {
        // Does not check that the song offers the difficulty: ChangePage passes a limited one, and
        // OnButtonDifficult tests the slot first.
        if (Temp is not { } temp || Data is not { } data) return;
        temp._selectDifficulty = difficulty;
        var id = temp._selectMusicId;
        var first = id == (int)MusicId.Music01;
        for (var b = 0; b < _difficultyFaces.Length; b++)
            _difficultyFaces[b].Sprite = MusicSelectArt.DifficultyButton(b, b == (int)difficulty, first);
        var record = id >= 0 && id < data._musicPlayDataList.Count ? data._musicPlayDataList[id] : null;
        if (_scoreText is not null) _scoreText.Value = ScoreText(record?.GetScore(difficulty) ?? 0);
        if (_difficultyBg is not null) _difficultyBg.Sprite = MusicSelectArt.TitleBand(difficulty == MusicDifficulty.Maniac ? 1 : 0);
        if (_titleText is not null)
            _titleText.Color = difficulty == MusicDifficulty.Maniac ? Color.White : ShellTemplates.TextColour;
        var n = LevelOf(id, difficulty);
        // Up to level 10 the marks use one star picture, above it the other. Level 7 lights marks
        // 0 to 6; a level beyond the number of marks lights them all.
        var star = MusicSelectArt.Star(n > DifficultyMarkMax);
        for (var i = 0; i < _levelMarks.Length; i++)
        {
            _levelMarks[i].SceneObject.SetActive(i < n);
            _levelMarks[i].Sprite = star;
        }
    }

    private static string ScoreText(int score) => string.Format(CultureInfo.InvariantCulture, "ハイスコア {0:N0}", score);

    // ---- buttons ----

    public void OnButtonDown() => _ui?._view?.PlayStart();

    public void OnButtonLeft() => _ui?.LeftPage();

    public void OnButtonRight() => _ui?.RightPage();

    public void OnButtonDifficult(int difficulty)
    {
        if (_isScrolling || Temp is not { } temp || Data is not { } data) return;
        // Only a difficulty the song offers (a button that shows) can be chosen.
        if (MusicSelectRules.ButtonSlot(temp._selectMusicId, difficulty, data._userData._hideMusicFlag) < 0) return;
        SelectDifficulty((MusicDifficulty)difficulty);
        _ui?.Sound.PlayKaSound();
    }

    /// <summary>Steps to the next harder (+1) or easier (−1) difficulty the song offers.</summary>
    public void StepDifficulty(int direction)
    {
        if (_isScrolling || Temp is not { } temp || Data is not { } data) return;
        Span<MusicDifficulty> offered = stackalloc MusicDifficulty[MusicSelectRules.DifficultyButtonCount];
        var count = MusicSelectRules.OfferedDifficulties(temp._selectMusicId, data._userData._hideMusicFlag, offered);
        var at = offered[..count].IndexOf(temp._selectDifficulty);
        // A current difficulty that is not in the offered list counts as index 0. At either end
        // the clamp gives the same entry again, so the step does nothing and makes no sound.
        var next = Math.Clamp((at < 0 ? 0 : at) + direction, 0, count - 1);
        if (count == 0 || offered[next] == temp._selectDifficulty) return;
        // Going through OnButtonDifficult gives a step the same offered check and sound as a
        // press.
        OnButtonDifficult((int)offered[next]);
    }

    public void OnButtonOption()
    {
        // After a failed load _option stays null, so the next press tries again. The input gets
        // the panel's tutorial only when the panel is created.
        if (_option is null)
        {
            var obj = SceneObject.Engine.Resources.Instantiate(OptionPath, _panelParent ?? Transform);
            _option = obj?.GetComponent<UI_MusicSelectOption>();
            if (_option is null)
            {
                RonduLog.LogError("UI_MusicSelect: no options panel template");
                return;
            }
            obj!.RectTransform?.StretchToParent();
            _option.Initialize(_ui!);
            if (_ui?._input is { } input) input.HowToPlay = _option._tutorial;
        }
        _option.Show(true);
        _optionButton?.SceneObject.SetActive(false);
        _option.OpenOptionA();
    }

    public void CloseOption()
    {
        // If the panel was never made, nothing is saved and no sound plays. Otherwise closing is
        // what saves the options and brings back the option button that opening hid.
        if (_option is null) return;
        _option.StopRepeat();
        _option.Show(false);
        _optionButton?.SceneObject.SetActive(true);
        if (Data is { } data) data.Save(data._option);
        _ui?.Sound.PlayDonSound();
    }

    public void OnButtonRanking() => _ui?._view?.Ranking();

    /// <summary>Off on every song: no store links are set up.</summary>
    public void OnButtonStore() => RonduLog.Log("UI_MusicSelect: the store button has no link");

    /// <summary>Opens the ranking popup, making it the first time; without an answer it shows the last one.</summary>
    public void OpenRanking(API_RankingRecvData? answer)
    {
        if (_ranking is null)
        {
            var obj = SceneObject.Engine.Resources.Instantiate(RankingPath, _panelParent ?? Transform);
            _ranking = obj?.GetComponent<UI_Ranking>();
            if (_ranking is null)
            {
                RonduLog.LogError("UI_MusicSelect: no ranking popup template");
                return;
            }
            obj!.RectTransform?.StretchToParent();
            // The sound is set before Initialize, so the popup already has it there.
            _ranking.Sound = _ui?.Sound;
            _ranking.Initialize();
        }
        // Runs on every call, so a kept popup gets the new answer, or null when there is none.
        _ranking.OpenPopup(answer, false);
    }

    /// <summary>
    /// These three read false while their panel does not exist, so callers need no null check.
    /// </summary>
    public bool IsOptionShown => _option is { IsShown: true };
    public bool IsRankingShown => _ranking is { IsShown: true };
    public bool IsAllClearShown => _allClear is { IsShown: true };
}
