/*
 * Turns judgements and gauge changes into a two-actor fight. SetJudge takes a hit point, calls
 * UpdateGauge to refresh both bars and move the drive mode on, then AttackAndDamage, which plays a
 * swing and lets EnemyDamage choose the flinch. The clips hand back to idle through the cached
 * actions _enemyIdle and _attackerIdle. Initialize sets _lifeMax from the chart and ResetUI copies
 * it into _life, so Initialize has to come first; MusicStart then sets the paused actors going.
 */
using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A battle stage: the player's character attacks the boss on every good hit, left and right in turn; the boss
/// flinches, loses a hit point per note and dies when they are gone (never on the first song's Normal chart); as
/// the gauge climbs it turns into its over-drive and then its break form, shown by the drive bar and caption.
/// </summary>
public class UI_ActorControllerWithBoss : UI_ActorController
{
    /// <summary>
    /// The numeric values index DamageByMode and IdleByMode, so they must stay in step with those
    /// arrays.
    /// </summary>
    public enum DriveMode { Normal = 0, OverDrive = 1, Break = 2 }

    public const string TriggerDead = "Dead";
    public const string TriggerChange01 = "Change01";
    public const string TriggerChange02 = "Change02";
    public const string TriggerIdle01 = "NormalIdle01_01";

    private static readonly string[] RendaLeft = ["RendaL01_01", "RendaL01_02", "RendaL01_03"];
    private static readonly string[] RendaRight = ["RendaR01_01", "RendaR01_02", "RendaR01_03"];
    private static readonly string[] HitLeft = ["HitL01_01", "HitL01_02", "HitL01_03"];
    private static readonly string[] HitRight = ["HitR01_01", "HitR01_02", "HitR01_03"];
    private static readonly string[] DamageLeft = ["DamageL01_01", "DamageL02_01", "DamageL03_01"];
    private static readonly string[] DamageRight = ["DamageR01_01", "DamageR02_01", "DamageR03_01"];
    private static readonly string[] DamageByMode = ["Damage01_01", "Damage01_02", "Damage01_03"];
    private static readonly string[] IdleByMode = ["NormalIdle01_01", "NormalIdle01_02", "NormalIdle01_03"];

    /// <summary>
    /// Order matters: entry 0 is the attacker and entry 1 the boss; with fewer entries, Attacker or
    /// Boss is null and its triggers are skipped.
    /// </summary>
    public List<UI_ActorAnimetorController> _actorAnimatorList = new();
    public SpriteRenderer? _hpGauge;
    public SpriteRenderer? _hpGaugeFrame;
    public List<Sprite> _hpGaugeFrameSpriteList = new();
    public SpriteRenderer? _modeGauge;
    public SpriteRenderer? _modeGaugeText;
    public List<Sprite> _modeGaugeTextSpriteList = new();
    public UI_BattleLog? _battleLog;
    public bool _isLeft;
    /// <summary>
    /// Last swing drawn, 0 to 2; −1 means none yet, so the first draw is never rejected.
    /// </summary>
    public int _hitNo = -1;
    public int _lifeMax;
    public int _life;
    public float _gaugeLv;
    /// <summary>
    /// Highest gauge value handled so far; UpdateGauge moves the drive mode and bar on only when
    /// the gauge passes it.
    /// </summary>
    public int _drive;
    public bool _isDead;
    public DriveMode _driveMode = DriveMode.Normal;
    /// <summary>
    /// ResetUI leaves this alone, so a replay on the same stage starts without the entrance.
    /// </summary>
    public bool _firstAppear = true;

    private Action? _enemyIdle;
    private Action? _attackerIdle;

    protected UI_ActorAnimetorController? Attacker => _actorAnimatorList.Count > 0 ? _actorAnimatorList[0] : null;
    protected UI_ActorAnimetorController? Boss => _actorAnimatorList.Count > 1 ? _actorAnimatorList[1] : null;

    private TempData? Temp => _noteController?._tempData;

    /// <summary>The first song's Normal chart is a practice fight: the boss never dies and flinches left and right.</summary>
    protected bool IsPracticeFight => Temp is { _selectMusicId: 0, _selectDifficulty: MusicDifficulty.Normal };

    public override void SetInstance(MusicPlayUI? ui, MusicNoteController? noteController)
    {
        base.SetInstance(ui, noteController);
        _battleLog?.SetInstance(noteController);
    }

    public override void Initialize()
    {
        base.Initialize();
        _enemyIdle = EnemyIdle;
        _attackerIdle = AttackerIdle;
        foreach (var actor in _actorAnimatorList) actor.Initialize();
        // One hit point per note of a full combo; without a controller it is 0 and the bar stays
        // empty.
        _lifeMax = _noteController?._musicScoreData._maxComboCount ?? 0;
        _battleLog?.Initialize();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        if (_hpGauge is not null) SetScaleX(_hpGauge, 1f);
        if (_hpGaugeFrame is not null && _hpGaugeFrameSpriteList.Count > 0) _hpGaugeFrame.Sprite = _hpGaugeFrameSpriteList[0];
        if (_modeGauge is not null) SetScaleX(_modeGauge, 0f);
        if (_modeGaugeText is not null)
        {
            if (_modeGaugeTextSpriteList.Count > 0) _modeGaugeText.Sprite = _modeGaugeTextSpriteList[0];
            _modeGaugeText.Enabled = false;
        }
        _battleLog?.ResetUI();
        _isDead = false;
        _drive = 0;
        _life = _lifeMax;
        _gaugeLv = 0f;
        _driveMode = DriveMode.Normal;
        _hitNo = -1;
        _isLeft = false;
        foreach (var actor in _actorAnimatorList)
        {
            actor.Trigger(TriggerIdle01, null);
            actor.Pause();
        }
        // Comes after the fields are reset, because it redraws the bars from _life, _drive and
        // _gaugeLv.
        UpdateGauge();
    }

    public override void MusicStart()
    {
        base.MusicStart();
        foreach (var actor in _actorAnimatorList)
        {
            // The trigger comes before Resume, so the actor wakes into its entrance rather than
            // the idle left by ResetUI.
            if (_firstAppear) actor.Trigger(TriggerAppear, _enemyIdle);
            actor.Resume();
        }
        _firstAppear = false;
    }

    public override void Pause()
    {
        base.Pause();
        foreach (var actor in _actorAnimatorList) actor.Pause();
        _battleLog?.Pause();
    }

    public override void Resume()
    {
        base.Resume();
        foreach (var actor in _actorAnimatorList) actor.Resume();
        _battleLog?.Resume();
    }

    public override void SetJudge(MusicNoteData noteData, JudgeType judgeType)
    {
        if (judgeType is JudgeType.Miss or JudgeType.Bad) return;
        // Rolls and balloons cost no hit points; their swings come through HitRenda and
        // HitHusenRenda instead.
        if (noteData._noteType is NoteType.Renda or NoteType.RendaBig or NoteType.HusenRenda) return;
        // The flag lives on the chart note, so a note costs the boss one point at most. A second
        // judgement is logged but still plays the swing.
        if (noteData._damaged)
        {
            RonduLog.LogError($"WDamage:{noteData._noteType}:{judgeType}");
        }
        else
        {
            noteData._damaged = true;
            _life = Math.Max(0, _life - 1);
            // _life stays at 0 on later hits, so _isDead keeps the death clip from being triggered
            // again. In a practice fight the bar empties but the boss goes on flinching.
            if (_life == 0 && !_isDead && !IsPracticeFight)
            {
                _isDead = true;
                Boss?.Trigger(TriggerDead, null);
            }
        }
        // Comes before the attack, so that EnemyDamage picks its flinch by the drive mode this
        // very hit has brought about.
        UpdateGauge();
        AttackAndDamage(false);
    }

    public virtual void AttackAndDamage(bool isRenda)
    {
        int k;
        var random = SceneObject.Engine.Random;
        // Redraws until the swing differs from the last one: after 1, only 0 or 2 can follow.
        do k = random.Range(0, 3); while (k == _hitNo);
        _hitNo = k;
        var names = isRenda ? (_isLeft ? RendaLeft : RendaRight) : (_isLeft ? HitLeft : HitRight);
        Attacker?.Trigger(names[k], _attackerIdle);
        // Must run before _isLeft flips, since a practice-fight flinch uses the side and _hitNo of
        // the current swing.
        EnemyDamage();
        _isLeft = !_isLeft;
    }

    private void AttackerIdle() => Attacker?.Trigger(TriggerIdle01, null);

    public void EnemyDamage()
    {
        var boss = Boss;
        if (boss is null || _isDead) return;
        // Entrance and form-change clips are not cut short by a flinch; the hit itself still
        // counts.
        if (boss.IsState(TriggerAppear) || boss.IsState(TriggerChange01) || boss.IsState(TriggerChange02)) return;
        // In practice, a left swing with _hitNo 2 gives DamageL03_01; elsewhere the drive mode
        // alone decides. Math.Max covers a call made before any swing, when _hitNo is −1.
        string name = IsPracticeFight ? (_isLeft ? DamageLeft : DamageRight)[Math.Max(0, _hitNo)] : DamageByMode[(int)_driveMode];
        boss.Trigger(name, _enemyIdle);
    }

    /// <summary>
    /// Reads the mode when the clip ends, not when it starts, so a boss that changed form meanwhile
    /// settles into the new idle.
    /// </summary>
    public void EnemyIdle()
    {
        if (_isDead) return;
        Boss?.Trigger(IdleByMode[(int)_driveMode], null);
    }

    public void UpdateGauge()
    {
        var temp = Temp;
        int norma = temp?._norma ?? 0;
        int clear = temp?.GetNeedNorma() ?? 0;
        if (_hpGauge is not null) SetScaleX(_hpGauge, _life == 0 || _lifeMax <= 0 ? 0f : (float)_life / _lifeMax);
        // Without a mode bar the drive mode never advances either, as the steps below are skipped.
        if (_modeGauge is null) return;
        // A falling or unchanged gauge does nothing here, so a form once reached lasts until
        // ResetUI.
        if (norma > _drive)
        {
            _drive = norma;
            if (_driveMode == DriveMode.Normal)
            {
                if (temp is not null && temp.IsClearGame())
                {
                    _driveMode = DriveMode.OverDrive;
                    ShowCaption(0);
                    if (_hpGaugeFrame is not null && _hpGaugeFrameSpriteList.Count > 1) _hpGaugeFrame.Sprite = _hpGaugeFrameSpriteList[1];
                    // A boss without this clip still changes mode, only without the transition.
                    if (Boss is { } boss && boss.HasAnimatorState(TriggerChange01)) boss.Trigger(TriggerChange01, _enemyIdle);
                }
                else
                {
                    // The bar fills towards the clear line: a gauge of 30 with 60 needed gives
                    // 0.5.
                    _gaugeLv = clear > 0 ? (float)norma / clear : 0f;
                }
            }
            // Not an else branch: one large rise can pass from Normal through OverDrive to Break
            // in a single call.
            if (_driveMode == DriveMode.OverDrive)
            {
                if (temp is not null && temp.IsMaxNorma())
                {
                    _driveMode = DriveMode.Break;
                    ShowCaption(1);
                    if (Boss is { } boss && boss.HasAnimatorState(TriggerChange02)) boss.Trigger(TriggerChange02, _enemyIdle);
                }
                else
                {
                    int span = TempData.NormaMax - clear;
                    // Past the clear line the bar drains towards the maximum: with clear at 60 and
                    // a span of 40, a gauge of 70 gives 1 − 10/40 = 0.75.
                    _gaugeLv = norma == clear || span <= 0 ? 1f : 1f - (float)(norma - clear) / span;
                }
            }
            if (_driveMode == DriveMode.Break) _gaugeLv = 0f;
        }
        // Height and depth are copied from the hit point bar, so both bars keep the same
        // thickness.
        var hpScale = _hpGauge?.Transform.LocalScale ?? Vector3.One;
        _modeGauge.Transform.LocalScale = new Vector3(_gaugeLv, hpScale.Y, hpScale.Z);
    }

    private void ShowCaption(int sprite)
    {
        if (_modeGaugeText is null) return;
        // If the list is too short, the caption is still shown with the sprite it already has.
        if (sprite < _modeGaugeTextSpriteList.Count) _modeGaugeText.Sprite = _modeGaugeTextSpriteList[sprite];
        _modeGaugeText.Enabled = true;
    }

    private static void SetScaleX(SpriteRenderer r, float x)
    {
        var s = r.Transform.LocalScale;
        r.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public override void HitRenda(MusicNoteData noteData)
    {
        AttackAndDamage(true);
        DrawRendaEffect();
    }

    public override void HitHusenRenda(MusicNoteData noteData) => AttackAndDamage(true);

    public override void SetCombo(int combo) => _battleLog?.SetCombo(combo);
}
