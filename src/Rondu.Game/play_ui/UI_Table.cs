/*
 * Initialize builds pools of effects from templates, then the gauge, then calls ResetUI, which
 * needs the gauge's segment list. During play each event takes the next pool entry and moves that
 * pool's index on, so the oldest effect is reused once the ring is full. The hit panes work
 * differently: ShowHitDrumArea arms a timer and Tick shows or hides the pane from it. Score
 * amounts go to the pop-ups, which are given the score read-out at set-up, so nothing here adds to
 * the score itself.
 */
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The lane and its immediate feedback: the hit panes, judgement words and bursts (rings of five), the score
/// read-out with its pop-ups (a ring of ten and the +10000 one), the 50-segment clear gauge with its face, and
/// the effect where a flying note lands on the gauge.
/// </summary>
public sealed class UI_Table : UI_MusicPlayBase
{
    public const int NormaGaugeCount = 50;
    public const int NormaGaugeSmallCount = 39;
    public const int NormaGaugeBigCount = 21;
    public const int NormaNormalCount = 34;
    public const int NormaHardCount = 34;
    public const int NormaManiacCount = 39;
    public const int JudgeTextCount = 5;
    public const int AddScoreCount = 10;
    public const int FaceIconEffectCount = 40;
    public const string NoteEffectState = "MusicPlay_NoteEffect";

    public UI_Score? _score;
    public SpriteRenderer? _hitRed;
    public SpriteRenderer? _hitBlue;
    public SpriteRenderer? _faceIcon;
    public SpriteRenderer? _gaugeBgImage;
    public Transform? _dummy_HitEffect;
    public Transform? _dummy_JudgeText;
    public Transform? _dummy_AddScore;
    public List<Sprite> _gaugeBgSpriteList = new();
    public Transform? _normaGaugeBaseSmall;
    public Transform? _normaGaugeBaseBig;
    public SpriteRenderer? _normaGaugeMax;
    public Animator? _normaGaugeMaxAnimator;
    public Animator? _normaGaugeFaceAnimator;

    public List<SpriteRenderer> _normaGaugeSmallList = new();
    public List<SpriteRenderer> _normaGaugeBigList = new();
    /// <summary>
    /// The segments in use for the current difficulty, in lighting order: small ones first, then
    /// big ones. SetNormaGauge touches only these.
    /// </summary>
    public List<SpriteRenderer> _normaGaugeList = new(NormaGaugeCount);
    /// <summary>
    /// Entry 0 times the red pane and entry 1 the blue one; a pane is lit while its entry is above
    /// 0.
    /// </summary>
    public List<float> _animationTimeList = new();
    public List<Animator> _hitEffectAnimatorList = new();
    public int _hitEffecIndex;
    public List<UI_JudgeText> _judgeTextList = new();
    public int _judgeTextIndex;
    public List<UI_AddScore> _addScoreList = new();
    public int _addScoreIndex;
    public UI_AddScore? _addScoreHundred;
    public List<UI_AnimatorBase> _faceIconEffectList = new();
    public int _faceIconEffectIndex;

    /// <summary>
    /// Entry i is the Stop of _faceIconEffectList[i], made once at set-up so that NoteClear doesn't
    /// create a delegate for each note.
    /// </summary>
    private readonly Action[] _faceEffectStops = new Action[FaceIconEffectCount];

    public override void Initialize()
    {
        base.Initialize();
        var resources = SceneObject.Engine.Resources;
        _animationTimeList.Clear();
        _animationTimeList.Add(-1f);
        _animationTimeList.Add(-1f);
        // Both panes start from the red pane's colour, or white without one, and are made
        // transparent until the first hit.
        var paneColour = _hitRed?.Color ?? Color.White;
        if (_hitRed is not null) _hitRed.Color = paneColour.WithAlpha(0f);
        if (_hitBlue is not null) _hitBlue.Color = paneColour.WithAlpha(0f);

        _hitEffectAnimatorList.Clear();
        for (int i = 0; i < JudgeTextCount; i++)
        {
            var effect = resources.Instantiate(PlayTemplates.HitEffect, _dummy_HitEffect);
            if (effect?.GetComponent<Animator>() is { } animator) _hitEffectAnimatorList.Add(animator);
        }
        _judgeTextList.Clear();
        for (int i = 0; i < JudgeTextCount; i++)
        {
            var judge = resources.Instantiate(PlayTemplates.JudgeText, _dummy_JudgeText)?.GetComponent<UI_JudgeText>();
            // A template that gives no component is skipped, so a pool can be shorter than its
            // constant. The ring indices therefore wrap on the list's Count.
            if (judge is null) continue;
            judge.SetInstance(_ui, _noteController);
            judge.Initialize();
            _judgeTextList.Add(judge);
        }
        _addScoreList.Clear();
        for (int i = 0; i < AddScoreCount; i++)
        {
            var pop = resources.Instantiate(PlayTemplates.AddScore, _dummy_AddScore)?.GetComponent<UI_AddScore>();
            if (pop is null) continue;
            pop.SetInstance(_ui, _noteController, _score);
            pop.Initialize();
            _addScoreList.Add(pop);
        }
        _addScoreHundred = resources.Instantiate(PlayTemplates.AddScoreHundred, _dummy_AddScore)?.GetComponent<UI_AddScore>();
        if (_addScoreHundred is not null)
        {
            _addScoreHundred.SetInstance(_ui, _noteController, _score);
            _addScoreHundred.Initialize();
        }
        _faceIconEffectList.Clear();
        for (int i = 0; i < FaceIconEffectCount; i++)
        {
            var effect = resources.Instantiate(PlayTemplates.NoteEffect, _faceIcon?.Transform)?.GetComponent<UI_AnimatorBase>();
            if (effect is null) continue;
            effect.SetInstance(_ui, _noteController);
            effect.Initialize();
            effect.InitAnimator();
            effect.Stop();
            // The count is read before Add, so the delegate lands at the index its effect is about
            // to get, even when earlier effects were skipped.
            _faceEffectStops[_faceIconEffectList.Count] = effect.Stop;
            _faceIconEffectList.Add(effect);
        }
        _score?.SetInstance(_ui, _noteController);
        _score?.Initialize();
        // Must run before ResetUI, whose SetNormaGauge call goes through the segment list built
        // here.
        InitNormaGauge();
        ResetUI();
    }

    public void InitNormaGauge()
    {
        // The note controller's difficulty comes first, then the DataManager's, then Normal when
        // neither exists.
        var difficulty = _noteController?._tempData._selectDifficulty ?? DataManager.Instance?._tempData._selectDifficulty
            ?? MusicDifficulty.Normal;
        InitNormaGauge(difficulty);
    }

    /// <summary>Chooses the 50 segments for a difficulty: the clear line falls on the first big segment.</summary>
    public void InitNormaGauge(MusicDifficulty difficulty)
    {
        bool maniac = difficulty == MusicDifficulty.Maniac;
        int bg = maniac ? 2 : 1;
        if (_gaugeBgImage is not null && bg < _gaugeBgSpriteList.Count) _gaugeBgImage.Sprite = _gaugeBgSpriteList[bg];
        _normaGaugeMaxAnimator?.SetTrigger(maniac ? "GaugeMax3" : "GaugeMax2");

        // Both source lists are emptied and collected again, so the gauge can be set up again for
        // another difficulty without doubling its segments.
        _normaGaugeSmallList.Clear();
        _normaGaugeBigList.Clear();
        Collect(_normaGaugeBaseSmall, _normaGaugeSmallList);
        Collect(_normaGaugeBaseBig, _normaGaugeBigList);
        int n = difficulty switch
        {
            MusicDifficulty.Maniac => NormaManiacCount,
            MusicDifficulty.Hard => NormaHardCount,
            _ => NormaNormalCount,
        };
        _normaGaugeList.Clear();
        for (int i = 0; i < n && i < _normaGaugeSmallList.Count; i++) _normaGaugeList.Add(_normaGaugeSmallList[i]);
        // 29 is 50 - 21, so the big segments always fill the gauge up to 50. Normal and Hard take
        // 34 small ones and big ones 5 to 20, which is 34 + 16; Maniac takes 39 and big ones 10 to
        // 20, which is 39 + 11. The i >= 0 test would matter only for a count below 29.
        for (int i = n - 29; i < NormaGaugeBigCount && i < _normaGaugeBigList.Count; i++)
            if (i >= 0) _normaGaugeList.Add(_normaGaugeBigList[i]);
        // This covers the segments left out of _normaGaugeList too; SetNormaGauge never reaches
        // those, so they stay dark.
        foreach (var s in _normaGaugeSmallList) s.Enabled = false;
        foreach (var s in _normaGaugeBigList) s.Enabled = false;
    }

    private static void Collect(Transform? parent, List<SpriteRenderer> into)
    {
        // Segments are taken in child order, so the order of the children in the scene decides the
        // order in which the gauge lights.
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.GetComponent<SpriteRenderer>() is { } r) into.Add(r);
    }

    public override void ResetUI()
    {
        base.ResetUI();
        if (_score is not null)
        {
            // The read-out's fields are set directly, since SetScore would also fire the "Up"
            // animation.
            _score._score = 0;
            GameUtility.SetNumber(0, _score._numberList, _score._numberSpriteList, _score._numberTransformList, false);
        }
        // Nothing matches no case in SetNormaGauge, so this only darkens the segments. The
        // full-gauge image and the face have to be put back separately below.
        SetNormaGauge(0, NormaState.Nothing);
        if (_normaGaugeMax is not null) _normaGaugeMax.Enabled = false;
        _normaGaugeFaceAnimator?.SetTrigger("Before");
        foreach (var judge in _judgeTextList) judge.ResetUI();
        foreach (var effect in _hitEffectAnimatorList) effect.SetTrigger("Idle");
        foreach (var pop in _addScoreList) pop.ResetUI();
        _addScoreHundred?.ResetUI();
    }

    public override void Pause()
    {
        foreach (var effect in _hitEffectAnimatorList) effect.Speed = 0f;
        if (_normaGaugeMaxAnimator is not null) _normaGaugeMaxAnimator.Speed = 0f;
        if (_normaGaugeFaceAnimator is not null) _normaGaugeFaceAnimator.Speed = 0f;
        foreach (var judge in _judgeTextList) judge.Pause();
        foreach (var pop in _addScoreList) pop.Pause();
        _addScoreHundred?.Pause();
        base.Pause();
    }

    public override void Resume()
    {
        // Speeds go back to 1, not to a remembered value, so a different speed given to one of
        // these animators would be lost after a pause.
        foreach (var effect in _hitEffectAnimatorList) effect.Speed = 1f;
        if (_normaGaugeMaxAnimator is not null) _normaGaugeMaxAnimator.Speed = 1f;
        if (_normaGaugeFaceAnimator is not null) _normaGaugeFaceAnimator.Speed = 1f;
        foreach (var judge in _judgeTextList) judge.Resume();
        foreach (var pop in _addScoreList) pop.Resume();
        _addScoreHundred?.Resume();
        base.Resume();
    }

    /// <summary>Flashes the red pane for a face hit, the blue one for a rim hit.</summary>
    public void ShowHitDrumArea(HitAreaType type)
    {
        // Writes straight into the two timers, so Initialize must have run. Hitting again while a
        // pane is lit restarts its time at 1.
        switch (type)
        {
            case HitAreaType.L_Don:
            case HitAreaType.R_Don:
                _animationTimeList[0] = 1f;
                break;
            case HitAreaType.L_Ka:
            case HitAreaType.R_Ka:
                _animationTimeList[1] = 1f;
                break;
        }
    }

    public void SetJudge(MusicNoteData noteData, JudgeType judge)
    {
        if (_judgeTextList.Count == 0) return;
        // With five words in the ring, the sixth judgement reuses the first one.
        _judgeTextList[_judgeTextIndex].Appear(judge);
        _judgeTextIndex = (_judgeTextIndex + 1) % _judgeTextList.Count;
    }

    public void SetJudgeMark(MusicNoteData noteData, JudgeType judge)
    {
        if (_hitEffectAnimatorList.Count == 0) return;
        var effect = _hitEffectAnimatorList[_hitEffecIndex];
        // The ring moves on before the trigger is looked up, so a judgement without a burst still
        // uses up a turn.
        _hitEffecIndex = (_hitEffecIndex + 1) % _hitEffectAnimatorList.Count;
        string? trigger = HitEffectTrigger(noteData._noteType, judge);
        if (trigger is not null) effect.SetTrigger(trigger);
    }

    /// <summary>The burst a judgement fires: none for misses and bad hits.</summary>
    public static string? HitEffectTrigger(NoteType noteType, JudgeType judge)
    {
        // The W_ judgements give a burst only on big notes: W_Good on KaBig gives "Hit3", but on a
        // small note it falls through to null. Ok and Good ignore the size.
        bool big = noteType is NoteType.DonBig or NoteType.KaBig;
        return judge switch
        {
            JudgeType.Ok => "Hit1",
            JudgeType.Good => "Hit2",
            JudgeType.W_Ok when big => "Hit1",
            JudgeType.W_Good when big => "Hit3",
            _ => null,
        };
    }

    /// <summary>Lights segment i when i &lt; (int)(norma ÷ 10000 × 50), then shows the face's mood.</summary>
    public void SetNormaGauge(int norma, NormaState normaState)
    {
        // The segments follow norma on every call, while the face and the full-gauge image change
        // only with the state passed in. Just MaxNorma and NotMaxNorma switch that image here.
        int lit = LitSegments(norma);
        for (int i = 0; i < _normaGaugeList.Count; i++) _normaGaugeList[i].Enabled = i < lit;
        switch (normaState)
        {
            case NormaState.NormaClear:
                _normaGaugeFaceAnimator?.SetTrigger("Clear");
                break;
            case NormaState.NormaFail:
                _normaGaugeFaceAnimator?.SetTrigger("Before");
                break;
            case NormaState.MaxNorma:
                if (_normaGaugeMax is not null) _normaGaugeMax.Enabled = true;
                _normaGaugeFaceAnimator?.SetTrigger("Max");
                break;
            case NormaState.NotMaxNorma:
                if (_normaGaugeMax is not null) _normaGaugeMax.Enabled = false;
                _normaGaugeFaceAnimator?.SetTrigger("Clear");
                break;
        }
    }

    /// <summary>
    /// The cast drops the fraction: 199 lights 0 segments, 5000 lights 25 and 9999 lights 49, so
    /// the last one needs the full 10000. The first big segment lights at 7000 on Normal and Hard,
    /// and at 8000 on Maniac.
    /// </summary>
    public static int LitSegments(int norma) => (int)(norma / 10000f * NormaGaugeCount);

    public void AddScore(int add)
    {
        if (_addScoreList.Count == 0) return;
        // Each amount gets its own pop-up, so up to ten can be on their way at once before one is
        // reused.
        _addScoreList[_addScoreIndex].AddScore(add);
        _addScoreIndex = (_addScoreIndex + 1) % _addScoreList.Count;
    }

    /// <summary>
    /// Uses the single separate pop-up, so the bonus takes no turn in the ring of ten.
    /// </summary>
    public void AddScoreHundred() => _addScoreHundred?.AddScore(MusicNoteController.HundredComboBonus);

    /// <summary>A flying note reached the gauge: the face flashes.</summary>
    public void NoteClear()
    {
        if (_faceIconEffectList.Count == 0) return;
        // The index is kept because the field moves on before the matching Stop is looked up
        // below.
        int index = _faceIconEffectIndex;
        var effect = _faceIconEffectList[index];
        _faceIconEffectIndex = (index + 1) % _faceIconEffectList.Count;
        // Set-up left the effect stopped, so it is started again before its state is chosen; its
        // own Stop goes along as the callback.
        effect.Play();
        effect.MakeStateStartTime(NoteEffectState, false, _faceEffectStops[index], -1);
    }

    protected override void Tick()
    {
        // Until the play screen's set-up there are no pane timers; a tick then has nothing to fade.
        if (_animationTimeList.Count < 2) return;
        float dt = DeltaTime;
        TickPane(_hitRed, 0, dt);
        TickPane(_hitBlue, 1, dt);
    }

    private void TickPane(SpriteRenderer? pane, int index, float dt)
    {
        float t = _animationTimeList[index];
        if (t > 0f)
        {
            // The pane doesn't fade: it stays at full alpha until the timer runs out, then drops
            // to 0. If GameSpeed returns 0.16 each tick, it is lit for seven ticks and off on the
            // eighth. The timer runs down even without a pane.
            if (pane is not null) pane.Alpha = 1f;
            _animationTimeList[index] = t - GameSpeed(dt * 10f);
        }
        else if (pane is not null)
        {
            pane.Alpha = 0f;
        }
    }
}
