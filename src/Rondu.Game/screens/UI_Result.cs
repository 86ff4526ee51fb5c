/*
 * Runs the result panel after a play on its own clock. Initialize copies the play's totals into
 * _values, gives each one a time window in _countTimes and sets _stateName, without which Tick
 * returns at once. Tick then advances _animeTime and moves _state from the count through the crown
 * and the clear or fail animation into a loop, while Count works out the numbers, gauge, sounds
 * and nod from that one time value. Skipping only raises _speed, so the phases still run in order.
 */
using System.Globalization;
using Lumo;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The counting panel: every number of the play revealed like a slot machine, lowest digit first, one after
/// another; the norma gauge filling; then the crown and the clear or fail animation, with their voices. Skip
/// runs it all out at once; next goes on to the rewards.
/// </summary>
public sealed class UI_Result : UI_Base
{
    public const float HeaderHeight = 92.0f;
    /// <summary>Seconds per decimal digit of a counted value.</summary>
    public const float CountTime = 0.4f;
    public const float SkipSpeed = 999f;
    /// <summary>
    /// Seconds one nod lasts. Nod places it at the end of a window, so it has to stay shorter than
    /// CountTime to fit a one-digit value.
    /// </summary>
    public const float NodLength = 0.333f;

    public const string CrownState = "MusicResult_UIAnimCrown";
    public const string SuccessState = "MusicResult_UIAnimSuccess";
    public const string FailState = "MusicResult_UIAnimFail";
    public const string SuccessLoopState = "MusicResult_UIAnimSuccessLoop";
    public const string FailLoopState = "MusicResult_UIAnimFailLoop";
    public const string NodState = "MusicResult_UIAnimYamiNod";
    public const string NoneState = "None";
    public const string GaugeSuccessTrigger = "Success";
    public const string GaugeMaxTrigger = "Max";

    public ResultUI? _ui;

    /// <summary>0 counting, 1 crown, 2 clear or fail, 3 loop.</summary>
    public int _state;
    public string _stateName = "";
    public float _totalAnimeTime;
    /// <summary>
    /// Seconds given to each item, in the order they are revealed: entries 0 to 5 match _values,
    /// entry 6 is the gauge.
    /// </summary>
    public readonly float[] _countTimes = new float[7];
    public float _animeTime;
    public float _speed = 1f;
    public int _se;
    public int _playedPage = -1;
    public bool _fullComboCheck;
    public bool _normaCheck;
    public bool _newRecordCheck;
    /// <summary>
    /// The latest clear or new-record voice, kept so that CheckNewRecord can wait for it and
    /// OnPushButton can stop it.
    /// </summary>
    public AudioPlayback _playback;
    public MusicPlayData? _musicPlayData;
    /// <summary>
    /// 0 below the clear line, 1 once the success trigger is sent, 2 once the max trigger is sent.
    /// It only rises, so each trigger goes out once.
    /// </summary>
    public int _normaGaugeStep;

    // Set by the template.
    public RectTransform? _popupArea;
    public Text? _scoreText, _maxComboText, _hitRatioText, _goodText, _okText, _badText, _titleText;
    public Image? _normaGauge, _normaGaugeBack, _difficultyImage, _clearEmblem;
    public RectTransform? _normaMarker;
    public Animator? _animator, _nodAnimator, _gaugeAnimator;
    public Button? _nextButton, _twitterButton, _skipButton;

    private readonly int[] _values = new int[6];
    private readonly string?[] _shown = new string?[6];
    private Text?[] _texts = [];
    private float _nodTime;
    private bool _skipped;

    private static IScreenSound Sound => ScreenSound.Current;

    public void SetInstance(ResultUI ui) => _ui = ui;

    public override void Initialize()
    {
        base.Initialize();
        var data = DataManager.Instance;
        var temp = data?._tempData ?? new TempData();
        if (_popupArea is not null)
        {
            var height = (GameManager.Instance?._canvasRectTransform?.Size.Y ?? BaseHeight) - HeaderHeight;
            _popupArea.SizeDelta = new System.Numerics.Vector2(_popupArea.SizeDelta.X, height);
        }
        var difficulty = temp._selectDifficulty;
        // Music01 on Normal has a picture of its own at index 4; the rest use the difficulty's
        // numeric value.
        int picture = temp._selectMusicId == (int)MusicId.Music01 && difficulty == MusicDifficulty.Normal ? 4 : (int)difficulty;
        if (_difficultyImage is not null) _difficultyImage.Sprite = ResultArt.Difficulty(picture);
        if (_clearEmblem is not null)
        {
            _clearEmblem.SceneObject.SetActive(temp.IsClearGame());
            _clearEmblem.Sprite = ResultArt.ClearStamp(temp.IsFullCombo() ? 1 : 0);
        }
        _musicPlayData = data is not null && temp._selectMusicId >= 0 && temp._selectMusicId < data._musicPlayDataList.Count
            ? data._musicPlayDataList[temp._selectMusicId]
            : null;

        int Count(JudgeType j) => (int)j < temp._judgeCountList.Count ? temp._judgeCountList[(int)j] : 0;
        _values[0] = temp._maxComboPlayer;
        _values[1] = temp._hitRatio;
        _values[2] = Count(JudgeType.Good) + Count(JudgeType.W_Good);
        _values[3] = Count(JudgeType.Ok) + Count(JudgeType.W_Ok);
        _values[4] = Count(JudgeType.Bad) + Count(JudgeType.Miss);
        _values[5] = temp._score;
        // A value of 345 gets 3 x 0.4 = 1.2 seconds, which is about when Reveal settles its last
        // digit. A value of 0 gets no time, and the next item starts at once.
        for (int i = 0; i < 6; i++) _countTimes[i] = Digits(_values[i]) * CountTime;
        _countTimes[6] = temp._norma > 0 ? 1.0f : 0f;
        _totalAnimeTime = 0.5f;
        foreach (var t in _countTimes) _totalAnimeTime += t;

        // The order must match _values. This also has to come before the first Show, which
        // remembers a text even without a label and would later skip writing the same one.
        _texts = [_maxComboText, _hitRatioText, _goodText, _okText, _badText, _scoreText];
        for (int i = 0; i < _texts.Length; i++) Show(i, "0");
        SetGaugeFill(0f);
        bool maniac = difficulty == MusicDifficulty.Maniac;
        if (_normaGaugeBack is not null) _normaGaugeBack.Sprite = ResultArt.GaugeBack(maniac ? 2 : 1, TempData.NeedNorma(difficulty) / (float)TempData.NormaMax);
        if (_normaMarker is not null)
            _normaMarker.AnchoredPosition = new System.Numerics.Vector2(MarkerX(difficulty), _normaMarker.AnchoredPosition.Y);
        if (_normaMarker?.SceneObject.GetComponent<Image>() is { } marker) marker.Sprite = ResultArt.Marker(maniac ? 80 : 70);
        if (_titleText is not null)
        {
            var song = data?.GetMusicData(temp._selectMusicId);
            _titleText.Value = song?._title ?? "";
        }
        _state = 0;
        _stateName = NoneState;
    }

    /// <summary>The clear line's place on the gauge, in the gauge row's units (the trough starts at x = -180).</summary>
    public static float MarkerX(MusicDifficulty difficulty) =>
        -ResultArt.GaugeWidth / 2 + 4 + (ResultArt.GaugeWidth - 8) * TempData.NeedNorma(difficulty) / TempData.NormaMax;

    public static int Digits(int value)
    {
        // Zero counts as no digits, so it takes no counting time. Widening to long below lets
        // Math.Abs take int.MinValue, which would overflow as an int.
        if (value == 0) return 0;
        int n = 0;
        for (long v = Math.Abs((long)value); v > 0; v /= 10) n++;
        return n;
    }

    protected override void Tick()
    {
        if (string.IsNullOrEmpty(_stateName)) return;
        var temp = DataManager.Instance?._tempData;
        if (temp is null) return;
        _animeTime += SceneObject.Engine.Time.DeltaTime * _speed;
        switch (_state)
        {
            case 0:
                Count(temp);
                break;
            case 1:
                PlayAt(CrownState, _animeTime);
                // Length gives 0 for a missing animator or state, so the phase passes on its first
                // tick instead of waiting forever.
                if (_animeTime >= Length(CrownState))
                {
                    _state = 2;
                    _animeTime = 0f;
                    _stateName = temp.IsClearGame() ? SuccessState : FailState;
                }
                break;
            case 2:
                PlayAt(_stateName, _animeTime);
                if (_animeTime >= Length(_stateName))
                {
                    _state = 3;
                    _animeTime = 0f;
                    _stateName = temp.IsClearGame() ? SuccessLoopState : FailLoopState;
                }
                break;
            case 3:
                _speed = 1f;
                var length = Length(_stateName);
                // With a length of 2, a time of 2.1 becomes 0.1; unwrapped, PlayAt would clamp it
                // to the last pose. The length test avoids a remainder by 0, which is NaN.
                if (length > 0f && _animeTime >= length) _animeTime %= length;
                PlayAt(_stateName, _animeTime);
                break;
        }
        CheckNewRecord(temp);
    }

    private void Count(TempData temp)
    {
        _nodTime = 0f;
        float start = 0f;
        bool gaugeDone = false, ratioDone = false;
        for (int i = 0; i < 7; i++)
        {
            float end = start + _countTimes[i];
            if (i < 6)
            {
                bool done = SetCountText(start, end, i);
                if (i == 1) ratioDone = done;
            }
            else gaugeDone = SetGauge(start, end, temp._norma / (float)TempData.NormaMax, temp.GetNeedNorma());
            start = end;
        }
        if (ratioDone && !_fullComboCheck && temp.IsFullCombo())
        {
            _fullComboCheck = true;
            Sound.PlayVoice(voice_common.V_RESULT2);
        }
        // SetGauge reports done only after more than a second, so the cheer follows the finished
        // gauge. _normaCheck is set with or without a clear, and CheckNewRecord waits for it.
        if (gaugeDone && !_normaCheck)
        {
            _normaCheck = true;
            if (temp.IsClearGame())
            {
                Sound.PlaySe(se_common.SE_RESULT_CHEERS_ST);
                _playback = Sound.PlayVoice(temp._selectDifficulty == MusicDifficulty.Maniac ? voice_common.V_RESULT5 : voice_common.V_RESULT3);
            }
        }
        TickSound();
        if (_nodAnimator is not null) PlayAt(_nodAnimator, NodState, _nodTime);
        // Tested last because a skip can jump past the total in a single tick: the final numbers,
        // gauge and voices must go out before the phase changes.
        if (_animeTime >= _totalAnimeTime)
        {
            _state = 1;
            _animeTime = 0f;
            PlayAt(CrownState, 0f);
        }
    }

    /// <summary>
    /// Finds the window that is open now and sounds for it: the gauge sound on every second tick
    /// for a number and every third for the gauge, plus one drum sound when a new item opens.
    /// Zero-length windows are passed over, and in the closing half second none is open, so it
    /// stays silent.
    /// </summary>
    private void TickSound()
    {
        float end = 0f;
        for (int i = 0; i < 7; i++)
        {
            end += _countTimes[i];
            if (end <= _animeTime) continue;
            if (_se == 0) Sound.PlaySe(se_common.SE_RESULT_GAUGE_1);
            _se++;
            if (_se >= (i == 6 ? 3 : 2)) _se = 0;
            if (i != _playedPage)
            {
                _playedPage = i;
                Sound.PlayDonSound();
            }
            return;
        }
    }

    /// <summary>The slot-machine reveal of item <paramref name="item"/>; true once its final value shows.</summary>
    private bool SetCountText(float start, float end, int item)
    {
        var (text, done) = Reveal(_animeTime - start, _values[item], () => SceneObject.Engine.Random.Range(1, 10));
        Show(item, text);
        if (_values[item] != 0) Nod(_animeTime - start, end - start);
        return done;
    }

    /// <summary>
    /// What a counted value shows <paramref name="elapsed"/> seconds into its window: the lowest digits settle one
    /// every 0.4 s with a random digit 1 to 9 running in front of them.
    /// </summary>
    public static (string Text, bool Done) Reveal(float elapsed, int value, Func<int> randomDigit)
    {
        float p = elapsed > 4f ? 1f : elapsed * 0.25f;
        if (p <= 0f) return ("0", false);
        if (value == 0 || p >= 1f) return (value.ToString(CultureInfo.InvariantCulture), true);
        // k digits have settled and one runs in front. For 345 at 0.5 seconds k is 1 and m is 10,
        // so 75 may show; at 0.9 seconds k is 2 and 745 may show; at 1.3 seconds m is 1000, above
        // the value, and 345 is final.
        int k = (int)(p * 10f);
        // A long, because at k = 9 the running digit can add 9,000,000,000, more than an int
        // holds.
        long m = 1;
        for (int i = 0; i < k; i++) m *= 10;
        if (value < m) return (value.ToString(CultureInfo.InvariantCulture), true);
        long shown = value % m + m * randomDigit();
        return (shown.ToString(CultureInfo.InvariantCulture), false);
    }

    private void Nod(float elapsed, float window)
    {
        // The nod fills the last NodLength seconds of the window: in one of 1.2 seconds it starts
        // at 0.867. Outside that span _nodTime is left alone.
        float t = elapsed - (window - NodLength);
        if (t >= 0f && t <= NodLength) _nodTime = t;
    }

    private bool SetGauge(float start, float end, float level, int needNorma)
    {
        float a = _animeTime - start;
        float fill = level * (a > 1f ? 1f : Math.Max(a, 0f));
        SetGaugeFill(fill);
        if (_normaGaugeStep == 0 && fill >= needNorma / (float)TempData.NormaMax && level > 0f)
        {
            _gaugeAnimator?.SetTrigger(GaugeSuccessTrigger);
            _normaGaugeStep = 1;
        }
        // Not an else: when one large time step fills the gauge, both triggers go out in this
        // call, success first.
        if (_normaGaugeStep == 1 && fill >= 1f)
        {
            _gaugeAnimator?.SetTrigger(GaugeMaxTrigger);
            _normaGaugeStep = 2;
        }
        if (level >= 0f) Nod(a, end - start);
        return a > 1f;
    }

    private void SetGaugeFill(float fill)
    {
        if (_normaGauge is null) return;
        _normaGauge.Transform.LocalScale = new System.Numerics.Vector3(Math.Clamp(fill, 0f, 1f), 1f, 1f);
    }

    private void Show(int item, string text)
    {
        if (_shown[item] == text) return;
        _shown[item] = text;
        if (item < _texts.Length && _texts[item] is { } t) t.Value = text;
    }

    private void CheckNewRecord(TempData temp)
    {
        // Holds back until the gauge is done and the clear voice has ended, so the two voices do
        // not overlap. A play that did not update the score stops here each time.
        if (!_normaCheck || _newRecordCheck || Sound.IsPlaying(_playback) || !temp._updateScore) return;
        var difficulty = temp._selectDifficulty;
        if (difficulty is MusicDifficulty.Normal or MusicDifficulty.Hard or MusicDifficulty.Extreme
            && _musicPlayData is { } record && record.GetClearCount(difficulty) >= 1 && temp.IsClearGame())
            _playback = Sound.PlayVoice(voice_common.V_RESULT4);
        _newRecordCheck = true;
    }

    private float Length(string state) => _animator?.Controller?.GetState(state)?.Length ?? 0f;

    private void PlayAt(string state, float time)
    {
        if (_animator is not null) PlayAt(_animator, state, time);
    }

    private static void PlayAt(Animator animator, string state, float time)
    {
        var length = animator.Controller?.GetState(state)?.Length ?? 0f;
        if (length <= 0f) return;
        // Play takes a fraction of the state's length, so 0.5 seconds into a 2 second state
        // becomes 0.25. Past the end, the clamp holds the last pose.
        animator.Play(state, 0, Math.Clamp(time / length, 0f, 1f));
    }

    /// <summary>The count-up and animations run out at once (not in the closing loop).</summary>
    public void OnPushSkip()
    {
        // Reads as "in the loop, or already skipping", since && binds tighter than ||; a repeated
        // tap makes no second sound.
        if (_state == 3 || _skipped && _speed == SkipSpeed) return;
        _skipped = true;
        _speed = SkipSpeed;
        Sound.PlayDonSound();
    }

    /// <summary>Next: no new-record voice after this, the voice stops, and the rewards follow.</summary>
    public void OnPushButton()
    {
        Sound.PlayDonSound();
        // Without this, CheckNewRecord could find the stopped voice silent on the next tick and
        // start the new-record voice.
        _newRecordCheck = true;
        Sound.Stop(_playback);
        _ui?._view?.CheckReward();
    }

    public void OnPushTwitter()
    {
        Sound.PlayDonSound();
        _ui?.OnPushTwitter();
    }

    /// <summary>The count has ended and the clear or fail animation has begun.</summary>
    public bool IsCountFinished => _state >= 2;
}
