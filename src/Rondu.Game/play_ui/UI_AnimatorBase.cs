using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A component whose animation follows the song clock instead of wall time: every frame the state's position
/// is recomputed from the clock, so pausing the clock freezes it and a restart moves it back with the song.
/// Animations are authored at 120 BPM and play faster or slower with the chart's tempo.
/// </summary>
public class UI_AnimatorBase : UI_MusicPlayBase
{
    public List<SpriteRenderer>? _imageList;
    public Animator? _animator;
    public UI_AnimatorBase? _parentAnime;
    public Dictionary<string, AnimationClip> _animatorClipDict = new(StringComparer.Ordinal);
    public long _stateStartTime;
    public int _stateLengthTime;
    public Action? _endAction;
    public bool _isPlay;
    public bool _timeInterval;
    public string _stateName = "";
    public float _time;
    public bool _endAnime;

    public void InitAnimator()
    {
        if (_imageList is null || _imageList.Count == 0)
        {
            _imageList ??= new List<SpriteRenderer>();
            var own = GetComponent<SpriteRenderer>();
            if (own is not null) _imageList.Add(own);
            var below = new List<SpriteRenderer>();
            SceneObject.GetComponentsInChildren(below, includeInactive: true);
            foreach (var r in below)
                if (!ReferenceEquals(r, own)) _imageList.Add(r);
        }
        _animatorClipDict.Clear();
        if (_animator is null) return;
        foreach (var clip in _animator.Clips) _animatorClipDict.TryAdd(clip.Name, clip);
        // Positions are set from the song clock; the state machine must not run on by itself.
        _animator.Speed = 0f;
    }

    private long MusicTimeNow => MusicTime;

    private int Tempo(long ms) => (int)(_noteController?.GetBPMCross(ms) ?? ms);

    /// <summary>
    /// Starts a state at <paramref name="startTime"/> (−1: now). A state on the bar grid starts in phase with
    /// the chart's first bar. False when no clip of that name exists.
    /// </summary>
    public virtual bool MakeStateStartTime(string stateName, bool timeInterval, Action? endAction, long startTime)
    {
        if (!_animatorClipDict.TryGetValue(stateName, out var clip)) return false;
        _timeInterval = timeInterval;
        _stateLengthTime = (int)(clip.Length * 1000f);
        float position = 0f;
        if (timeInterval)
        {
            int firstBar = _noteController?._musicScoreData._firstBar ?? 0;
            _stateStartTime = firstBar;
            int e = Tempo(MusicTimeNow - firstBar);
            if (e != 0 && _stateLengthTime != 0) position = (e % _stateLengthTime) * 0.001f;
        }
        else
        {
            _stateStartTime = startTime == -1 ? MusicTimeNow : startTime;
        }
        PlayAt(stateName, position);
        _stateName = stateName;
        _endAction = endAction;
        return true;
    }

    public virtual bool HasAnimatorState(string stateName) => _animatorClipDict.ContainsKey(stateName);

    public void SetEndAction(Action? endAction) => _endAction = endAction;

    public void SetAnimatorTime()
    {
        if (_stateName.Length == 0 || !_isPlay) return;
        _time = 0f;
        _endAnime = false;
        if (_parentAnime is null || !string.Equals(_parentAnime._stateName, _stateName, StringComparison.Ordinal))
        {
            int e = Tempo(MusicTimeNow - _stateStartTime);
            if (e != 0 && _stateLengthTime != 0)
            {
                _time = (e % _stateLengthTime) * 0.001f;
                _endAnime = e / _stateLengthTime > 0;
            }
        }
        else
        {
            _time = _parentAnime._time;
            _endAnime = _parentAnime._endAnime;
        }
        if (_endAnime && _endAction is not null)
        {
            PlayAt(_stateName, _stateLengthTime * 0.001f);
            EndAction();
        }
        else
        {
            PlayAt(_stateName, _time);
        }
    }

    private void PlayAt(string stateName, float seconds)
    {
        if (_animator is null) return;
        var state = _animator.Controller?.GetState(stateName);
        if (state is null) return;
        _animator.Play(stateName, 0, seconds / state.Length);
    }

    public void EndAction()
    {
        var action = _endAction;
        _endAction = null;
        action?.Invoke();
    }

    public virtual void Stop()
    {
        _stateName = "";
        _stateStartTime = 0;
        _endAction = null;
        _isPlay = false;
        if (_imageList is not null)
            foreach (var r in _imageList) r.Enabled = false;
        if (_animator is not null) _animator.Speed = 0f;
    }

    public virtual void Play()
    {
        _isPlay = true;
        if (_imageList is not null)
            foreach (var r in _imageList) r.Enabled = true;
        // The clock places the state every frame; the machine itself stands still (see InitAnimator).
        if (_animator is not null) _animator.Speed = 0f;
    }

    protected override void Tick() => SetAnimatorTime();
}
