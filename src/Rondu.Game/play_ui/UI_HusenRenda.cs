using System.Numerics;
using Rondu.Platform.Animation;

namespace Rondu;

/// <summary>
/// A balloon creature: it swells through three stages as the balloon is struck, leaning to the side of each
/// hit, bursts on the last hit needed, or gets away when the balloon passes unbroken. Reports its burst and the
/// end of its exit back to the play tree.
/// </summary>
public sealed class UI_HusenRenda : UI_MusicPlayBase, IBalloonAnime
{
    public const string EndState = "End";
    public const string CueSheet = voice_common.SheetName;
    public const int V_HIT_BAROON1 = voice_common.V_HIT_BAROON1;
    public const int V_HIT_BAROON2 = voice_common.V_HIT_BAROON2;
    public const int V_HIT_BAROON3 = voice_common.V_HIT_BAROON3;
    public const int V_HIT_BAROON4 = voice_common.V_HIT_BAROON4;
    private const float BurstVoiceDelay = 0.333f;
    private const float EscapeTime = 1f;

    // Per creature, made with it: a static table would be made at the first hit, during the song.
    private readonly string[] _leftHits = ["1L", "2L", "3L"];
    private readonly string[] _rightHits = ["1R", "2R", "3R"];

    public Animator? _animator;
    public Vector3 _defaultPos;
    public bool _appear;
    public bool _finish;
    public int _hitCount;
    public MusicNoteData? _noteData;
    /// <summary>Side of the next hit animation: left when set.</summary>
    public bool _hitLR;
    /// <summary>0 idle, 1 being hit, 2 burst, 3 escaped.</summary>
    public int _state;
    public float _checkTime;
    public float _finishTime;
    public bool _finishVoice;
    // A trigger is taken when the state machine next advances; until then it still reports the previous state.
    private long _burstFrame = -1;

    public MusicNoteData? NoteData => _noteData;

    public override void Initialize()
    {
        base.Initialize();
        _defaultPos = Transform.LocalPosition;
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        _appear = false;
        _finish = false;
        _finishVoice = false;
        _noteData = null;
        _hitCount = 0;
        _state = 0;
        _finishTime = 0f;
        _checkTime = 0f;
        Trigger("None");
    }

    // Only the state machine stops; the tree's pause does not travel further down from here.
    public override void Pause()
    {
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        if (_animator is not null) _animator.Speed = 1f;
    }

    public void SetAppear(MusicNoteData noteData)
    {
        if (_appear) return;
        _hitCount = 0;
        _noteData = noteData;
        Transform.LocalPosition = _defaultPos;
        _hitLR = noteData._lifeMax % 2 == 1;
        _appear = true;
        _finish = false;
        _finishVoice = false;
        _finishTime = 0f;
        _state = 1;
    }

    public void HitDrum()
    {
        if (_finish) return;
        _hitCount++;
        int needed = _noteData?._lifeMax ?? 0;
        if (_hitCount < needed)
        {
            Voice(_hitCount == 1 ? V_HIT_BAROON1 : V_HIT_BAROON2);
            float p = _hitCount / (float)needed;
            int stage = p < 0.333f ? 0 : p < 0.666f ? 1 : 2;
            Trigger(_hitLR ? _leftHits[stage] : _rightHits[stage]);
            _state = 1;
        }
        else
        {
            _finish = true;
            Trigger("End");
            Voice(V_HIT_BAROON2);
            _ui?.SuccessHusenRanda();
            _state = 2;
            _burstFrame = SceneObject.Engine.Time.FrameCount;
        }
        _hitLR = !_hitLR;
    }

    public void Fail()
    {
        if (_state == 3 || !_appear || _finish) return;
        _appear = false;
        _finish = true;
        Trigger("Fail");
        Voice(V_HIT_BAROON4);
        _state = 3;
        _checkTime = EscapeTime;
    }

    public void End()
    {
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        _appear = false;
        _finish = false;
        _state = 0;
        _ui?.FinishHusenRanda(this);
    }

    protected override void Tick()
    {
        if (_state == 2)
        {
            if (!_finishVoice)
            {
                _finishTime += DeltaTime;
                if (_finishTime > BurstVoiceDelay)
                {
                    _finishVoice = true;
                    Voice(V_HIT_BAROON3);
                }
            }
            if (_animator is not null && _burstFrame != SceneObject.Engine.Time.FrameCount)
            {
                var info = _animator.GetCurrentStateInfo(0);
                if (info.IsName(EndState) && info.NormalizedTime >= 1f) End();
            }
        }
        else if (_state == 3)
        {
            _checkTime -= GameSpeed(DeltaTime);
            if (_checkTime <= 0f) End();
        }
    }

    private void Trigger(string name)
    {
        if (_animator is null) return;
        _animator.ResetTrigger("None");
        _animator.SetTrigger(name);
    }

    private void Voice(int cue) => _ui?._sound.PlayVoice(CueSheet, cue);
}
