using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// One note view of the lane's ring of 40: shows a note, bar line or roll at the x the controller gives it, and
/// flies a struck note along an arc into the clear gauge.
/// </summary>
public sealed class UI_Note : UI_MusicPlayBase, IMusicNoteView
{
    public enum Status
    {
        None = 0,
        Ready = 1,
        Play = 2,
        Clear = 3,
    }

    public const int SortOrder = 2200;
    public const int SortOrderBarLine = 210;
    public const float NotePositionY = -333f;
    public const float NoteStartX = MusicNoteController.NoteStartX;
    public const float NoteCheckX = MusicNoteController.NoteCheckX;
    public const int NoteRadius = NoteRemoveDelay.NoteRadius;
    public const int BigNoteRadius = NoteRemoveDelay.BigNoteRadius;
    public const int HusenNoteRadius = NoteRemoveDelay.HusenNoteRadius;
    public const int BarRadius = NoteRemoveDelay.BarRadius;
    public const float ClearNoteSpeed = 400f;

    private const float OffScreen = 9999f;
    /// <summary>The lane's visible left edge, which a drumroll's letters do not pass while its bar is still on the lane.</summary>
    private const float LetterLeftLimit = 6f;
    private const float SyllableY = -58f;

    /// <summary>The syllable shown, as an index of <see cref="_textSpriteList"/>; −1 for none.</summary>
    public int _syllableIndex = -1;

    public SpriteRenderer? _image;
    public SpriteRenderer? _text;
    public List<Sprite> _imageSpriteList = new();
    public List<Sprite> _textSpriteList = new();
    public float _noteRadius = NoteRadius;
    public Vector2 _pos;
    public Status _status = Status.None;
    public MusicNoteData? _noteData;
    public NoteType _noteType;
    public Transform? _imageTransform;
    public Transform? _textTransform;
    public long _clearTime;
    public float _clearAng;
    public float _clearAngStart;
    public float _clearAngEnd;
    public Vector2 _clearCenter;
    public float _clearLength;

    public override void Initialize()
    {
        base.Initialize();
        _imageTransform = _image?.Transform;
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _pos = new Vector2(OffScreen, NotePositionY);
        MoveBody();
        _status = Status.Ready;
        _noteData = null;
        if (_image is not null) _image.Enabled = false;
        if (_text is not null) _text.Enabled = false;
        _textTransform = _text?.Transform;
    }

    /// <summary>Binds the view to a note and sets the delay after which the controller removes it.</summary>
    public void SetNoteData(MusicNoteData noteData, float noteLifeTime)
    {
        _noteData = noteData;
        noteData._note = this;
        _noteType = noteData._noteType;
        SetNoteData(noteData._noteType, noteData._textType);
        noteData._noteRemoveTime = NoteRemoveDelay.For(_noteType, _noteRadius, noteLifeTime);
    }

    /// <summary>Applies the look of a note type and syllable.</summary>
    public void SetNoteData(NoteType noteType, TextType textType)
    {
        _noteType = noteType;
        int body, syllable = -1;
        bool sliced = false;
        switch (noteType)
        {
            case NoteType.Don:
                body = 0; syllable = textType == TextType.Do ? 7 : 0; _noteRadius = NoteRadius; break;
            case NoteType.Ka:
                body = 2; syllable = textType switch { TextType.Ka => 8, TextType.Ko => 9, _ => 2 }; _noteRadius = NoteRadius; break;
            case NoteType.DonBig:
                body = 1; syllable = 1; _noteRadius = BigNoteRadius; break;
            case NoteType.KaBig:
                body = 3; syllable = 3; _noteRadius = BigNoteRadius; break;
            case NoteType.Renda:
                body = 4; syllable = 4; sliced = true; _noteRadius = NoteRadius; break;
            case NoteType.RendaBig:
                body = 5; syllable = 5; sliced = true; _noteRadius = BigNoteRadius; break;
            case NoteType.HusenRenda:
                body = 6; syllable = 6; _noteRadius = NoteRadius; break;
            case NoteType.Timing:
                body = 8; _noteRadius = BigNoteRadius; break;
            case NoteType.BarLine:
                body = 7; _noteRadius = BarRadius; break;
            default:
                RonduLog.LogError($"A {noteType} row has no look on the lane", this);
                body = 7; _noteRadius = BarRadius; break;
        }
        if (_image is not null)
        {
            _image.Sprite = Pick(_imageSpriteList, body);
            _image.DrawMode = sliced ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
        }
        if (_text is not null)
        {
            _text.Sprite = syllable >= 0 ? Pick(_textSpriteList, syllable) : null;
            _text.DrawMode = sliced ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
            _text.Enabled = syllable >= 0;
            _text.Alpha = 1f;
        }
        _syllableIndex = syllable;
        if (_textTransform is not null) _textTransform.LocalPosition = new Vector3(0f, SyllableY, 0f);
        SetRendaLength(noteType);
        _status = Status.Play;
        if (_imageTransform is not null) _imageTransform.LocalScale = Vector3.One;
        if (_textTransform is not null) _textTransform.LocalScale = Vector3.One;
        if (_image is not null) _image.Enabled = true;
    }

    private static Sprite? Pick(List<Sprite> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    public void SetRendaLength(NoteType noteType)
    {
        if (noteType is not (NoteType.Renda or NoteType.RendaBig) || _noteData is null || _noteController is null) return;
        float w = _noteController._msPerLength * (_noteData._endTime - _noteData._startTime) + 2f * _noteRadius;
        if (_image is not null) _image.Size = new Vector2(w, noteType == NoteType.Renda ? 64f : 96f);
        if (_text is not null)
        {
            float h = _text.Size.Y != 0 ? _text.Size.Y : _text.Sprite?.Size.Y ?? 0f;
            _text.Size = new Vector2(w, h);
        }
    }

    public void SetSortOrder(int order)
    {
        int value = _noteType == NoteType.BarLine ? SortOrderBarLine : SortOrder + order;
        if (_image is not null) _image.SortingOrder = value;
        if (_text is not null) _text.SortingOrder = value;
    }

    public void SetPosX(float x)
    {
        if (_status == Status.Clear) return; // the flight owns the position now
        _pos = new Vector2(x - _noteRadius, NotePositionY);
        MoveBody();
    }

    private void MoveBody()
    {
        if (_imageTransform is not null) _imageTransform.LocalPosition = new Vector3(_pos.X, _pos.Y, 0f);
        if (_noteType is NoteType.Renda or NoteType.RendaBig && _textTransform is not null && _status == Status.Play)
            _textTransform.LocalPosition = new Vector3(RollLetterShift(), SyllableY, 0f);
    }

    /// <summary>
    /// How far a drumroll's letters are moved right of their place under its head: once the head has left the lane
    /// at the left, the letters stay at the lane's edge while the bar still runs under them.
    /// </summary>
    private float RollLetterShift()
    {
        var letters = PlayArt.SyllableLetters;
        if (_syllableIndex < 0 || _syllableIndex >= letters.Length || _image is null) return 0f;
        var (centre, half) = letters[_syllableIndex];
        float shift = LetterLeftLimit - (_pos.X + centre - half);
        if (shift <= 0f) return 0f;
        float room = _image.Size.X - _noteRadius - (centre + half);
        return MathF.Max(0f, MathF.Min(shift, room));
    }

    /// <summary>The lane x span of the syllable's letters now; false when the note shows none.</summary>
    public bool SyllableSpan(out float left, out float right)
    {
        left = right = 0f;
        var letters = PlayArt.SyllableLetters;
        if (_status != Status.Play || _text is null || !_text.Enabled || _syllableIndex < 0 || _syllableIndex >= letters.Length) return false;
        var (centre, half) = letters[_syllableIndex];
        float x = _pos.X + centre + (_textTransform?.LocalPosition.X ?? 0f);
        left = x - half;
        right = x + half;
        return true;
    }

    /// <summary>Hides the syllable while an earlier note's letters stand where it would print.</summary>
    public void SetSyllableCovered(bool covered)
    {
        if (_text is not null) _text.Alpha = covered ? 0f : 1f;
    }

    /// <summary>Starts the flight to the gauge from where the note is now.</summary>
    public void Clear(long clearTime)
    {
        if (_status == Status.Clear) return; // the second hand of a big note: the flight is already on its way
        float r = _noteRadius;
        var g = new Vector2(MusicNoteController.NoteClearGoalX - r, MusicNoteController.NoteClearGoalY);
        if (_text is not null) _text.Enabled = false;
        _status = Status.Clear;
        _clearTime = clearTime;
        float d = g.X - _pos.X;
        float theta = GameMath.GetAng(new Vector2(d, 80f)) + 90f;
        const float deg = MathF.PI / 180f;
        float midY = (NotePositionY + MusicNoteController.NoteClearGoalY) / 2f;
        _clearCenter = new Vector2(_pos.X + d * 0.5f + 64f * MathF.Sin(theta * deg), midY + 64f * MathF.Cos(theta * deg));
        _clearAngStart = GameMath.GetAng(new Vector2(_pos.X - _clearCenter.X, NotePositionY - _clearCenter.Y)) - 360f;
        _clearAngEnd = GameMath.GetAng(new Vector2(g.X - _clearCenter.X, MusicNoteController.NoteClearGoalY - _clearCenter.Y));
        _clearAng = _clearAngStart;
        _clearLength = Vector2.Distance(_clearCenter, g);
    }

    /// <summary>The note is done with: off the lane and free for the next one.</summary>
    public void Release()
    {
        if (_status == Status.Clear) return; // a flying note finishes its flight first
        _status = Status.Ready;
        if (_image is not null) _image.Enabled = false;
        if (_text is not null) _text.Enabled = false;
        _noteData = null;
    }

    protected override void Tick()
    {
        if (_status != Status.Clear) return;
        if (_clearAng >= _clearAngEnd)
        {
            _pos = new Vector2(OffScreen, OffScreen);
            MoveBody();
            if (_image is not null) _image.Enabled = false;
            _status = Status.Ready;
            if (_noteData is not null && ReferenceEquals(_noteData._note, this)) _noteData._note = null;
            _noteData = null;
            _ui?.NoteClear();
            return;
        }
        float q = (_clearAng - _clearAngStart) / (_clearAngEnd - _clearAngStart);
        float k = MathF.Pow(MathF.Min(1.75f - q, 1f), 4f);
        const float deg = MathF.PI / 180f;
        var p = _clearCenter + new Vector2(_clearLength * MathF.Sin(_clearAng * deg), _clearLength * MathF.Cos(_clearAng * deg));
        if (_imageTransform is not null) _imageTransform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        _clearAng += GameSpeed(k * DeltaTime * ClearNoteSpeed);
    }
}
