/*
 * Counts up the hits on a drumroll. The play root calls SetAppear and then HitDrum on each roll
 * hit; a different note restarts the count at zero even while the bubble is open. Closing goes
 * through IsShowing, so the end of an older roll cannot close the bubble of a newer one.
 */
namespace Rondu;

/// <summary>
/// The drumroll bubble: counts the hits of the drumroll now being played, with the digits centred for one, two
/// or three places, and closes half a second after the roll has left the lane.
/// </summary>
public sealed class UI_HukidashiRenda : RollCountBubble, IRendaBubble
{
    public const int NumberCount = 3;
    private const float Hidden = 9999f;

    public float[] _singlePosX = new float[NumberCount];
    public float[] _doublePosX = new float[NumberCount];
    public float[] _triplePosX = new float[NumberCount];

    public UI_HukidashiRenda() : base(Hidden) { }

    public override void Initialize()
    {
        base.Initialize();
        _defaultPos = Transform.LocalPosition;
        // With fewer than three digit transforms the column arrays keep their zeros and _defaultY
        // is left alone.
        if (_numberTransformList.Count >= NumberCount)
        {
            float t0 = _numberTransformList[0].LocalPosition.X, t1 = _numberTransformList[1].LocalPosition.X, t2 = _numberTransformList[2].LocalPosition.X;
            _triplePosX = [t0, t1, t2];
            // Digits at x 0, 30 and 60 give two-digit columns at 15 and 45, and a lone digit at
            // 30.
            _doublePosX = [(t0 + t1) / 2f, (t1 + t2) / 2f, Hidden];
            _singlePosX = [t1, Hidden, Hidden];
            _defaultY = _numberTransformList[0].LocalPosition.Y;
        }
        SceneObject.SetActive(true);
        ResetUI();
    }

    public bool IsShowing(MusicNoteData noteData) => _appear && ReferenceEquals(_noteData, noteData);

    public void SetAppear(MusicNoteData noteData)
    {
        // Repeated hits on the same roll stop here, which keeps the count running and the appear
        // animation from restarting.
        if (_appear && ReferenceEquals(_noteData, noteData)) return;
        _state = 1;
        _hitCount = 0;
        _noteData = noteData;
        _appear = true;
        Transform.LocalPosition = _defaultPos;
        _animator?.SetTrigger("Appear");
    }

    public void HitDrum()
    {
        _hitCount++;
        // 9 uses one column, 10 two and 100 three; past 999 the print stays at 999 while _hitCount
        // goes on.
        Place(_hitCount < 10 ? _singlePosX : _hitCount < 100 ? _doublePosX : _triplePosX);
        GameUtility.SetNumber(Math.Min(_hitCount, 999), _numberList, _numberSpriteList, _numberTransformList, true);
        _animator?.SetTrigger("Hit");
    }

    public void FinishRenda(MusicNoteData noteData)
    {
        if (IsShowing(noteData)) Close(0.5f);
    }

    public void Close(float checkTime)
    {
        _state = 2;
        _checkTime = checkTime;
        _animator?.SetTrigger("Close");
    }
}
