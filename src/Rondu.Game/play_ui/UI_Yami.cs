/*
 * Picks the named animation state a figure plays as combos, misses, go-go time, the gauge and the
 * beat change. Each of these event methods tests the current state's name, then starts another
 * state, swaps the end action of the one-shot now running so that the change waits for its end, or
 * does nothing. Loop and Once start the states, under the name listed for the beat of that moment.
 * _isMax remembers a full gauge across those changes. Initialize has to run first, because it
 * stores the home position and builds the end actions the event methods hand over.
 */
using System.Numerics;

namespace Rondu;

/// <summary>
/// The dark figure by the gauge: it sways with the bars, cheers at combo milestones, droops after a miss, dances
/// in go-go time and celebrates a full gauge. Its looping states have a 3/4 form used in three-beat passages.
/// </summary>
public sealed class UI_Yami : UI_AnimatorBase, IPlayYami
{
    /// <summary>
    /// The values are indexes into both name lists, so a new state needs an entry at the same
    /// position in each.
    /// </summary>
    public enum State
    {
        YamiDefault = 0, YamiCombo = 1, YamiGogoNormal = 2, YamiGogoNormalLoop = 3, YamiMissNormal = 4, YamiMax = 5,
        YamiMaxLoop = 6, YamiGogoMax = 7, YamiGogoMaxLoop = 8, YamiMaxFail = 9, YamiMaxFailLoop = 10,
    }

    public string[] _stateNameList =
    [
        "YamiDefault", "YamiCombo", "YamiGogoNormal", "YamiGogoNormalLoop", "YamiMissNormal", "YamiMax",
        "YamiMaxLoop", "YamiGogoMax", "YamiGogoMaxLoop", "YamiMaxFail", "YamiMaxFailLoop",
    ];
    /// <summary>
    /// Same order as _stateNameList. Only the looping states have a name of their own here, ending
    /// in _3; the one-shots share theirs with the other list.
    /// </summary>
    public string[] _stateNameList_3 =
    [
        "YamiDefault_3", "YamiCombo", "YamiGogoNormal", "YamiGogoNormalLoop_3", "YamiMissNormal_3", "YamiMax",
        "YamiMaxLoop_3", "YamiGogoMax", "YamiGogoMaxLoop_3", "YamiMaxFail", "YamiMaxFailLoop_3",
    ];
    public Vector3 _defaultPos;
    /// <summary>
    /// Set when a celebration starts outside go-go time, cleared by NormaFail or ResetUI. While it
    /// is true, Miss and NormalLoop do nothing.
    /// </summary>
    public bool _isMax;

    // End actions made once; each looks the state's name up when it runs, for the beat of that moment.
    private Action? _toDefault;
    private Action? _toGogoNormalLoop;
    private Action? _toGogoMaxLoop;
    private Action? _toMaxLoop;
    private Action? _toMaxFailLoop;
    /// <summary>
    /// A chain of two: run at the end of YamiMax, it plays YamiGogoMax once and gives that shot
    /// _toGogoMaxLoop as its own end action.
    /// </summary>
    private Action? _gogoMaxThenLoop;
    private Action? _maxThenGogoMaxLoop;
    private Action? _maxFailThenLoop;

    /// <summary>
    /// A beat other than 3, or no note controller, gives the ordinary list.
    /// </summary>
    private string[] CurrentList => (_noteController?._beat ?? 4) == 3 ? _stateNameList_3 : _stateNameList;

    public override void Initialize()
    {
        base.Initialize();
        InitAnimator();
        Stop();
        // Read before ResetUI, whose Appear call moves the figure to this position; left at zero,
        // it would send the figure to the parent's origin.
        _defaultPos = Transform.LocalPosition;
        _toDefault = () => Loop(State.YamiDefault);
        _toGogoNormalLoop = () => Loop(State.YamiGogoNormalLoop);
        _toGogoMaxLoop = () => Loop(State.YamiGogoMaxLoop);
        _toMaxLoop = () => Loop(State.YamiMaxLoop);
        _toMaxFailLoop = () => Loop(State.YamiMaxFailLoop);
        _gogoMaxThenLoop = () => Once(State.YamiGogoMax, _toGogoMaxLoop);
        _maxThenGogoMaxLoop = () => Once(State.YamiMax, _toGogoMaxLoop);
        _maxFailThenLoop = () => Once(State.YamiMaxFail, _toMaxFailLoop);
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _isMax = false;
        Appear();
        Play();
        Loop(State.YamiDefault);
    }

    /// <summary>
    /// Hiding only moves the figure out of view and starts no other state, so Appear needs only to
    /// put the position back.
    /// </summary>
    public void Hide() => Transform.LocalPosition = new Vector3(GameUtility.OutOfScreen2D.X, GameUtility.OutOfScreen2D.Y, 0f);

    public void Appear() => Transform.LocalPosition = _defaultPos;

    public void SetVisible(bool visible)
    {
        if (visible) Appear();
        else Hide();
    }

    /// <summary>
    /// With a beat of 3, YamiMaxLoop (6) gives "YamiMaxLoop_3"; with 4 it gives "YamiMaxLoop".
    /// </summary>
    public string GetStateName(State state) => CurrentList[(int)state];

    /// <summary>Whether the current state has that state's name in either time signature.</summary>
    public bool IsStateName(State state) =>
        string.Equals(_stateName, _stateNameList[(int)state], StringComparison.Ordinal) ||
        string.Equals(_stateName, _stateNameList_3[(int)state], StringComparison.Ordinal);

    private bool IsNone => _stateName.Length == 0;

    private void Loop(State state) => MakeStateStartTime(GetStateName(state), true, null, -1);

    private void Once(State state, Action? then) => MakeStateStartTime(GetStateName(state), false, then, -1);

    /// <summary>
    /// Restarts a looping state under its name for the new beat, so the controller's _beat must
    /// change before this call. From "YamiDefault" with _beat now 3, index 0 is found and
    /// "YamiDefault_3" starts.
    /// </summary>
    public void ChangeBeat()
    {
        // One-shots play on: their names suit both beats, and their end actions look up the loop's
        // name only when they run.
        if (IsStateName(State.YamiCombo) || IsStateName(State.YamiGogoNormal) || IsStateName(State.YamiMax) ||
            IsStateName(State.YamiGogoMax) || IsStateName(State.YamiMaxFail)) return;
        int index = Array.IndexOf(_stateNameList, _stateName);
        if (index < 0) index = Array.IndexOf(_stateNameList_3, _stateName);
        if (index < 0)
        {
            RonduLog.LogError("ChangeBeat Error");
            return;
        }
        Loop((State)index);
    }

    /// <summary>
    /// Goes back to the default loop at once from a miss, the fail loop or no state. Normal, combo,
    /// go-go and full-gauge states are left as they are.
    /// </summary>
    public void NormalLoop()
    {
        if (_isMax) return;
        if (IsStateName(State.YamiDefault) || IsStateName(State.YamiCombo) || IsStateName(State.YamiGogoNormal) ||
            IsStateName(State.YamiGogoNormalLoop) || IsStateName(State.YamiMax) || IsStateName(State.YamiMaxLoop) ||
            IsStateName(State.YamiGogoMax) || IsStateName(State.YamiGogoMaxLoop)) return;
        if (IsStateName(State.YamiMaxFail))
        {
            // The fail shot plays to its end, which now leads to the default loop instead of
            // YamiMaxFailLoop.
            SetEndAction(_toDefault);
            return;
        }
        Play();
        Loop(State.YamiDefault);
    }

    /// <summary>
    /// Starts only from no state, the default loop or a miss, so a combo already playing is not
    /// restarted and go-go or gauge states are not broken off.
    /// </summary>
    public void Combo()
    {
        if (!(IsNone || IsStateName(State.YamiDefault) || IsStateName(State.YamiMissNormal))) return;
        Once(State.YamiCombo, _toDefault);
    }

    public void Miss()
    {
        if (_isMax) return;
        if (!(IsNone || IsStateName(State.YamiDefault) || IsStateName(State.YamiCombo))) return;
        Loop(State.YamiMissNormal);
    }

    public void Gogo(bool flag)
    {
        if (IsStateName(State.YamiGogoNormal) || IsStateName(State.YamiGogoNormalLoop) ||
            IsStateName(State.YamiGogoMax) || IsStateName(State.YamiGogoMaxLoop)) return;
        // A celebration in progress finishes first, and the go-go form follows from its end
        // action; the settled YamiMaxLoop can be left at once.
        if (IsStateName(State.YamiMax)) SetEndAction(_gogoMaxThenLoop);
        else if (IsStateName(State.YamiMaxLoop)) Once(State.YamiGogoMax, _toGogoMaxLoop);
        else Once(State.YamiGogoNormal, _toGogoNormalLoop);
    }

    public void SetNormaGauge(int norma, NormaState normaState)
    {
        if (normaState == NormaState.MaxNorma)
        {
            if (_isMax) return;
            // In go-go time the celebration leads to the go-go full-gauge loop. The entry shot is
            // allowed to finish, while its loop is cut short.
            if (IsStateName(State.YamiGogoNormal)) SetEndAction(_maxThenGogoMaxLoop);
            else if (IsStateName(State.YamiGogoNormalLoop)) Once(State.YamiMax, _toGogoMaxLoop);
            else if (IsStateName(State.YamiMax) || IsStateName(State.YamiMaxLoop) || IsStateName(State.YamiGogoMax) ||
                     IsStateName(State.YamiGogoMaxLoop)) { }
            else
            {
                _isMax = true;
                Once(State.YamiMax, _toMaxLoop);
            }
        }
        else if (normaState == NormaState.NormaFail)
        {
            if (!_isMax) return;
            _isMax = false;
            // If the gauge drops during the celebration, the fail shot waits for its end instead
            // of cutting in.
            if (IsStateName(State.YamiMax)) SetEndAction(_maxFailThenLoop);
            else if (IsStateName(State.YamiGogoMax)) { }
            else Once(State.YamiMaxFail, _toMaxFailLoop);
        }
    }
}
