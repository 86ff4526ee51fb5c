/*
 * Moves one credit name by the music clock and reports through _status whether it can be reused.
 * The ending's controller picks a Ready note and calls SetNoteData, which puts it in Play; Tick
 * then places it from the time left until its chart note. Clear stops the movement and lets the
 * clip finish, after which Free makes it Ready again, as does running off the left side.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A staff name of the ending that travels across the stage like a note: it enters 2 s before its time at
/// x 606, reaches x 46 on time and is free again at x −514 (a balloon waits at 46 until it ends).
/// </summary>
public sealed class UI_ActorNote : UI_MusicPlayBase
{
    public enum Status { None = 0, Ready = 1, Play = 2, Clear = 3 }

    public const float NoteMoveLength = 560f;
    public const float NotePositionY = 150f;
    public const float NoteStartX = 700f;
    public const float NoteCheckX = 59f;
    /// <summary>
    /// Despite its name this is distance per millisecond: 560 units over 2000 ms is 0.28.
    /// </summary>
    public const float MsPerLengh = 0.28f;
    public const float PositionOffsetX = 46f;

    public const string TriggerIdle = "Idle";
    public const string TriggerHusenIdle = "HusenIdle";
    public const string TriggerRenda = "Renda";
    public const string TriggerClear = "Clear";
    public const string TriggerHusenClear = "HusenClear";

    public SpriteRenderer? _image;
    public Animator? _animator;
    public Vector2 _pos;
    public Status _status = Status.Ready;
    public MusicNoteData? _noteData;
    public int _noteLifeTime;

    public override void ResetUI()
    {
        base.ResetUI();
        _pos = new Vector2(GameUtility.OutOfScreen2D.X, NotePositionY);
        Transform.LocalPosition = new Vector3(_pos, 0f);
        _status = Status.Ready;
        _noteData = null;
        if (_image is not null) _image.Enabled = false;
    }

    /// <summary>
    /// Expects a note in the Ready state, since whatever it was showing is overwritten.
    /// </summary>
    public void SetNoteData(MusicNoteData noteData, int noteLifeTime, Sprite? nameSprite)
    {
        if (_image is not null)
        {
            _image.Sprite = nameSprite;
            _image.DrawMode = SpriteDrawMode.Simple;
            _image.Enabled = true;
        }
        _noteData = noteData;
        _noteLifeTime = noteLifeTime;
        _status = Status.Play;
        Transform.LocalScale = Vector3.One;
        _animator?.SetTrigger(noteData._noteType == NoteType.HusenRenda ? TriggerHusenIdle : TriggerIdle);
        // Only a first position; the next Tick recomputes it from the clock, so a name brought on
        // late jumps to where it should be.
        SetPosX(NoteMoveLength);
    }

    public void Renda() => _animator?.SetTrigger(TriggerRenda);

    public void Clear()
    {
        // From here Tick no longer moves the name, so it plays its clip where it was struck.
        _status = Status.Clear;
        _animator?.SetTrigger(_noteData?._noteType == NoteType.HusenRenda ? TriggerHusenClear : TriggerClear);
    }

    public override void Pause()
    {
        base.Pause();
        // Only the clip needs freezing, because the position is worked out afresh from the music
        // time.
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        base.Resume();
        if (_animator is not null) _animator.Speed = 1f;
    }

    public void SetPosX(float x)
    {
        _pos = new Vector2(x + PositionOffsetX, NotePositionY);
        Transform.LocalPosition = new Vector3(_pos, 0f);
    }

    protected override void Tick()
    {
        if (_status == Status.Clear)
        {
            // With no clip to wait for, the note is released at once.
            if (_animator is null)
            {
                Free();
                return;
            }
            // A trigger still set has not been taken up yet, so the state read below would be the
            // previous one.
            if (_animator.IsTriggerSet(TriggerClear) || _animator.IsTriggerSet(TriggerHusenClear)) return;
            var info = _animator.GetCurrentStateInfo(0);
            if (info.IsName(TriggerClear) && info.NormalizedTime >= 1f) Free();
            return;
        }
        if (_status != Status.Play || _noteData is null || _noteController is null) return;
        long now = _noteController._musicTimeFix;
        float d = _noteData._startTime - now;
        // A balloon stands at x 46 from its start to its end time. After that, d counts from the
        // end time, so it moves off smoothly: 1000 ms later x is −280, drawn at −234.
        if (_noteData._noteType == NoteType.HusenRenda && d < 0f)
        {
            if (now <= _noteData._endTime)
            {
                SetPosX(0f);
                return;
            }
            d = _noteData._endTime - now;
        }
        // Recomputed from the clock, so no error builds up: 1000 ms early gives 280, drawn at 326,
        // and 2000 ms late gives −560, where the note is freed.
        float x = d * MsPerLengh;
        SetPosX(x);
        if (x <= -NoteMoveLength) Free();
    }

    /// <summary>
    /// Leaves _noteData in place, so only _status tells whether the note is in use.
    /// </summary>
    private void Free()
    {
        _status = Status.Ready;
        if (_image is not null) _image.Enabled = false;
        Transform.LocalPosition = new Vector3(GameUtility.OutOfScreen2D.X, NotePositionY, 0f);
    }
}
