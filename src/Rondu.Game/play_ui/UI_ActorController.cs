/*
 * Passes song events on to the actors, the drumroll effects and the stage images. Initialize
 * collects the actors and builds the effect pool, and ResetUI returns everything to the default
 * look. SetNormaGauge updates the actors and may start a look change, which UpdateStage then
 * advances by one state per tick through _stageState and _fadeParam. A norma result that arrives
 * during a change is held in the reserve fields and replayed by CheckReserveNormaState when the
 * change ends.
 */
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The root of a song's actor set: its actors follow the norma gauge, the stage switches between its default and
/// its clear look with a white-in or a cross-fade, drumroll hits burst on the stage and go-go time lights the
/// flames. Boss and ending stages derive from it and fill in the operations that do nothing here.
/// </summary>
public class UI_ActorController : UI_MusicPlayBase
{
    public enum StageChangeType { None = 0, WhiteIn = 1, OverLap = 2 }

    public enum StageChangeState { None = 0, WhiteIn_1 = 1, WhiteIn_2 = 2, WhiteIn_3 = 3, OverLap_1 = 4, OverLap_2 = 5, OverLap_3 = 6 }

    /// <summary>
    /// Names the direction of the latest change, and so the look shown or on its way:
    /// ClearToDefault stands for the default look.
    /// </summary>
    public enum StageChangeMode { DefaultToClear = 0, ClearToDefault = 1 }

    public const string TriggerNone = "None";
    public const string TriggerGogoFire = "GogoFire";
    public const string TriggerAppear = "Appear";

    public List<UI_Actor> _actorList = new();
    public SpriteRenderer? _fadeImage;
    public StageChangeType _stageChangeTypeToClear = StageChangeType.WhiteIn;
    /// <summary>
    /// Milliseconds for one fade. A white-in fades twice, up and down, so it takes about double.
    /// </summary>
    public int _stageChangeTypeToClearTime = 250;
    public StageChangeType _stageChangeTypeToDefault = StageChangeType.OverLap;
    public int _stageChangeTypeToDefaultTime = 250;
    public List<SpriteRenderer> _stageImageDefaultList = new();
    public List<SpriteRenderer> _stageImageClearList = new();
    public Transform? _dummyRenda;
    public UI_RendaEffect? _rendaImageAnimator;
    /// <summary>
    /// Pool size including the template's own effect. Initialize sets it to 0 when there is no
    /// effect.
    /// </summary>
    public int _rendaEffectCount = 10;
    public int _rendaMillSec = 100;
    public Animator? _gogoFire;
    public Animator? _animationBg;

    /// <summary>
    /// Far enough in the past that the first hit passes the interval test in DrawRendaEffect.
    /// </summary>
    public long _rendaLastTime = -999999;
    public List<UI_RendaEffect> _rendaEffectList = new();
    public int _rendaEffectIndex;
    public StageChangeState _stageState = StageChangeState.None;
    /// <summary>
    /// A divisor in FadeStep, so it must not be 0.
    /// </summary>
    public int _stageStateTime = 1;
    /// <summary>
    /// Room for one result only: a newer one replaces it. Nothing means empty.
    /// </summary>
    public NormaState _normaStateReserve = NormaState.Nothing;
    public int _normaReserve;
    public StageChangeMode _stageChangeMode = StageChangeMode.ClearToDefault;
    public readonly List<SpriteRenderer> _stageImageOverLapList = new(4);
    public float _fadeParam;

    public override void Initialize()
    {
        base.Initialize();
        // Actors assigned beforehand are kept; the search runs only for an empty list and also
        // finds inactive ones.
        if (_actorList.Count == 0) SceneObject.GetComponentsInChildren(_actorList, includeInactive: true);
        foreach (var actor in _actorList)
        {
            // SetInstance must come first: the actor's Initialize reads the difficulty through the
            // note controller to work out its norma, and without one it assumes Normal.
            actor.SetInstance(_ui, _noteController);
            actor.Initialize();
        }
        _rendaEffectList.Clear();
        if (_rendaImageAnimator is null)
        {
            _rendaEffectCount = 0;
            return;
        }
        _rendaEffectList.Add(_rendaImageAnimator);
        // The copies come from the effect's own template, placed where the template's effect sits.
        var resources = SceneObject.Engine.Resources;
        // Starts at 1 because the template's effect is already entry 0, so a count of 10 makes
        // nine copies. If a copy fails the pool is just shorter, as DrawRendaEffect goes by the
        // list's own count.
        for (int i = 1; i < _rendaEffectCount; i++)
        {
            var copy = resources.Instantiate(PlayTemplates.RendaEffect, _dummyRenda ?? Transform);
            if (copy is null) break;
            copy.Transform.LocalPosition = _rendaImageAnimator.Transform.LocalPosition;
            var effect = copy.GetComponent<UI_RendaEffect>();
            if (effect is not null) _rendaEffectList.Add(effect);
        }
        foreach (var effect in _rendaEffectList)
        {
            effect.SetInstance(_ui, _noteController);
            effect.Initialize();
        }
    }

    public override void ResetUI()
    {
        base.ResetUI();
        foreach (var actor in _actorList) actor.ResetUI();
        foreach (var effect in _rendaEffectList) effect.ResetUI();
        _rendaEffectIndex = 0;
        _rendaLastTime = -999999;
        // Set before StageEnable, which reads the mode to choose the images.
        _stageChangeMode = StageChangeMode.ClearToDefault;
        StageEnable();
        // Drops a change in progress together with any held result, so neither carries over into
        // the next run.
        _stageState = StageChangeState.None;
        _normaStateReserve = NormaState.Nothing;
        _normaReserve = 0;
        _fadeParam = 0f;
        if (_fadeImage is not null)
        {
            _fadeImage.Color = new Color(1f, 1f, 1f, 0f);
            _fadeImage.Enabled = false;
        }
        _gogoFire?.SetTrigger(TriggerNone);
    }

    public virtual void MusicStart() => _animationBg?.SetTrigger(TriggerAppear);

    public virtual void AppearNote(MusicNoteData noteData) { }
    public virtual void SetJudge(MusicNoteData noteData, JudgeType judgeType) { }
    /// <summary>
    /// The one note hook with work of its own; an override that skips the base call loses the
    /// bursts.
    /// </summary>
    public virtual void HitRenda(MusicNoteData noteData) => DrawRendaEffect();
    public virtual void HitHusenRenda(MusicNoteData noteData) { }
    public virtual void SuccessHusenRenda(MusicNoteData? noteData) { }
    public virtual void FailHusenRenda(MusicNoteData? noteData) { }
    public virtual void SetCombo(int combo) { }

    public void Gogo()
    {
        foreach (var actor in _actorList) actor.Gogo();
        _gogoFire?.SetTrigger(TriggerGogoFire);
    }

    public void SetPose(int poseId, long animeStartTime)
    {
        // An actor that is off stage or walking keeps the cue until its entrance ends, while a
        // child actor discards it.
        foreach (var actor in _actorList) actor.Pose(poseId, animeStartTime);
    }

    public void DrawRendaEffect()
    {
        if (_rendaEffectList.Count == 0) return;
        long now = MusicTime;
        // Limits bursts by song time. With 100 ms, hits at 1000, 1060 and 1110 burst at 1000 and
        // 1110; the skipped hit does not move _rendaLastTime.
        if (now - _rendaLastTime < _rendaMillSec) return;
        _rendaLastTime = now;
        _rendaEffectList[_rendaEffectIndex].HitRenda();
        // Uses the pool as a ring, so a new burst takes the effect that has gone longest without
        // one. The empty check above also keeps this modulo from dividing by zero.
        _rendaEffectIndex = (_rendaEffectIndex + 1) % _rendaEffectList.Count;
    }

    public override void Pause()
    {
        base.Pause();
        if (_gogoFire is not null) _gogoFire.Speed = 0f;
        if (_animationBg is not null) _animationBg.Speed = 0f;
    }

    public override void Resume()
    {
        base.Resume();
        if (_gogoFire is not null) _gogoFire.Speed = 1f;
        if (_animationBg is not null) _animationBg.Speed = 1f;
    }

    /// <summary>Shows the look of the current mode: the default images, or the clear ones.</summary>
    public void StageEnable()
    {
        if (_stageImageDefaultList.Count == 0) return;
        bool toDefault = _stageChangeMode == StageChangeMode.ClearToDefault;
        // The first default image's tint is written to every image in both lists, and only alpha
        // tells the two looks apart. An image's own tint does not survive this.
        var c = _stageImageDefaultList[0].Color;
        foreach (var r in _stageImageDefaultList)
        {
            r.Enabled = toDefault;
            r.Color = new Color(c.R, c.G, c.B, toDefault ? 1f : 0f);
        }
        foreach (var r in _stageImageClearList)
        {
            r.Enabled = !toDefault;
            r.Color = new Color(c.R, c.G, c.B, toDefault ? 0f : 1f);
        }
    }

    public virtual void SetNormaGauge(int norma, NormaState normaState)
    {
        // While the look is changing, a clear or fail result is held back from the actors too.
        // Plain gauge updates (Nothing) still pass, so the actors keep following the gauge.
        if (_stageState != StageChangeState.None && normaState != NormaState.Nothing)
        {
            _normaStateReserve = normaState;
            _normaReserve = norma;
            return;
        }
        // Runs before the image check, so actors also react on a stage that has no clear look.
        foreach (var actor in _actorList) actor.SetNormaGauge(norma, normaState);
        if (_stageImageClearList.Count == 0) return;
        if (normaState == NormaState.NormaFail && _stageChangeMode != StageChangeMode.ClearToDefault)
        {
            // None means different things in the two directions. Here it keeps the clear look and
            // leaves the mode alone; towards clear, StartChange still runs and swaps the images at
            // once.
            if (_stageChangeTypeToDefault == StageChangeType.None) return;
            _stageChangeMode = StageChangeMode.ClearToDefault;
            StartChange(_stageChangeTypeToDefault, _stageChangeTypeToDefaultTime);
        }
        else if (normaState == NormaState.NormaClear && _stageChangeMode != StageChangeMode.DefaultToClear)
        {
            _stageChangeMode = StageChangeMode.DefaultToClear;
            StartChange(_stageChangeTypeToClear, _stageChangeTypeToClearTime);
        }
    }

    private void StartChange(StageChangeType type, int duration)
    {
        _stageStateTime = Math.Max(1, duration);
        _stageState = type switch
        {
            StageChangeType.WhiteIn => StageChangeState.WhiteIn_1,
            StageChangeType.OverLap => StageChangeState.OverLap_1,
            _ => StageChangeState.None,
        };
        // With no animated change the look switches at once.
        if (_stageState == StageChangeState.None) StageEnable();
    }

    protected override void Tick() => UpdateStage();

    public void UpdateStage()
    {
        if (_stageImageDefaultList.Count == 0) return;
        // A state set during one tick runs in the next. None matches no case, so an idle stage
        // does nothing.
        switch (_stageState)
        {
            case StageChangeState.WhiteIn_1: UpdateWhiteIn_1(); break;
            case StageChangeState.WhiteIn_2: UpdateWhiteIn_2(); break;
            case StageChangeState.WhiteIn_3: UpdateWhiteIn_3(); break;
            case StageChangeState.OverLap_1: UpdateOverLap_1(); break;
            case StageChangeState.OverLap_2: UpdateOverLap_2(); break;
            case StageChangeState.OverLap_3: UpdateOverLap_3(); break;
        }
    }

    /// <summary>
    /// The share of a fade covered in this tick, with seconds turned into milliseconds. If
    /// GameSpeed leaves the delta unchanged, 1/60 s against 250 ms gives about 0.067, or some 15
    /// ticks per fade.
    /// </summary>
    private float FadeStep => GameSpeed(DeltaTime) * 1000f / _stageStateTime;

    public void UpdateWhiteIn_1()
    {
        if (_fadeImage is not null) _fadeImage.Enabled = true;
        _fadeParam += FadeStep;
        if (_fadeParam > 1f)
        {
            _fadeParam = 1f;
            _stageState = StageChangeState.WhiteIn_2;
        }
        if (_fadeImage is not null) _fadeImage.Alpha = _fadeParam;
    }

    public void UpdateWhiteIn_2()
    {
        // The images swap while the fade image is at full alpha, which hides the cut. Without a
        // fade image the swap is visible.
        StageEnable();
        _stageState = StageChangeState.WhiteIn_3;
    }

    public void UpdateWhiteIn_3()
    {
        _fadeParam -= FadeStep;
        if (_fadeParam < 0f)
        {
            _fadeParam = 0f;
            // Must be None before CheckReserveNormaState, or SetNormaGauge would put the replayed
            // result straight back in reserve.
            _stageState = StageChangeState.None;
            if (_fadeImage is not null)
            {
                _fadeImage.Alpha = 0f;
                _fadeImage.Enabled = false;
            }
            CheckReserveNormaState();
            return;
        }
        if (_fadeImage is not null) _fadeImage.Alpha = _fadeParam;
    }

    public void UpdateOverLap_1()
    {
        foreach (var r in _stageImageDefaultList) r.Enabled = true;
        foreach (var r in _stageImageClearList) r.Enabled = true;
        bool toDefault = _stageChangeMode == StageChangeMode.ClearToDefault;
        var leaving = toDefault ? _stageImageClearList : _stageImageDefaultList;
        var entering = toDefault ? _stageImageDefaultList : _stageImageClearList;
        // Leaving images fill the first half and entering ones the second; UpdateOverLap_2 depends
        // on this split.
        _stageImageOverLapList.Clear();
        _stageImageOverLapList.AddRange(leaving);
        _stageImageOverLapList.AddRange(entering);
        var list = _stageImageOverLapList;
        if (list.Count == 2)
        {
            list[0].SortingOrder = 1; list[1].SortingOrder = 2;
            list[0].Alpha = 1f; list[1].Alpha = 0f;
        }
        else if (list.Count == 4)
        {
            // With two images per look, the order from back to front is leaving 1, entering 1,
            // leaving 2, entering 2 (1, 2, 20, 25). Each entering image thus fades in directly
            // over its counterpart, and the first pair stays behind the second.
            list[0].SortingOrder = 1; list[1].SortingOrder = 20; list[2].SortingOrder = 2; list[3].SortingOrder = 25;
            list[0].Alpha = 1f; list[1].Alpha = 1f; list[2].Alpha = 0f; list[3].Alpha = 0f;
        }
        else
        {
            _stageState = StageChangeState.None;
            return;
        }
        _fadeParam = 0f;
        _stageState = StageChangeState.OverLap_2;
    }

    public void UpdateOverLap_2()
    {
        _fadeParam += FadeStep;
        int half = _stageImageOverLapList.Count / 2;
        if (_fadeParam > 1f)
        {
            _fadeParam = 1f;
            // Leaving images stay opaque until the entering ones reach full alpha, so whatever
            // lies behind the stage does not show through mid-fade.
            for (int i = 0; i < half; i++) _stageImageOverLapList[i].Enabled = false;
            _stageState = StageChangeState.OverLap_3;
        }
        for (int i = half; i < _stageImageOverLapList.Count; i++) _stageImageOverLapList[i].Alpha = _fadeParam;
    }

    public void UpdateOverLap_3()
    {
        // No StageEnable is needed here: the previous state already disabled the leaving images
        // and left the entering ones at full alpha. The state is cleared first so that a held
        // result is acted on.
        _stageState = StageChangeState.None;
        CheckReserveNormaState();
    }

    public void CheckReserveNormaState()
    {
        if (_normaStateReserve == NormaState.Nothing) return;
        // Copied and emptied before the call, since SetNormaGauge may start another change and the
        // same result must not replay after it. If the held result matches the look already shown,
        // only the actors are updated.
        var state = _normaStateReserve;
        int norma = _normaReserve;
        _normaStateReserve = NormaState.Nothing;
        _normaReserve = 0;
        SetNormaGauge(norma, state);
    }
}
