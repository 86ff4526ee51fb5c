using System.Globalization;
using System.Text;

namespace Rondu;

/// <summary>
/// One actor of the stage, on the song clock: it walks on once the gauge reaches its norma, idles in step with
/// the bars (livelier past the clear line and in go-go time), strikes the chart's poses and walks off when the
/// gauge drops. A child actor (one with a parent animation) only follows its parent.
/// </summary>
public sealed class UI_Actor : UI_AnimatorBase
{
    public const string StateName_Appear = "Appear";
    public const string StateName_Exit = "Exit";
    public const string StateName_NormalIdle01_01 = "NormalIdle01_01";
    public const string StateName_NormalIdle01_02 = "NormalIdle01_02";
    public const string StateName_GogoIdle01_01 = "GogoIdle01_01";
    public const string StateName_GogoIdle01_02 = "GogoIdle01_02";
    public const string StateName_Pose = "Pose01_{0:D2}";
    private static readonly CompositeFormat StateName_PoseParsed = CompositeFormat.Parse(StateName_Pose);

    private const int ManiacClearLine = 8000;
    private const int ClearLine = 7000;

    // Pose names made once, so a pose cue during the song formats nothing.
    private static readonly string[] PoseNames = MakePoseNames(100);

    public int _needNorma;
    public bool _isGogo;
    public bool _pose;
    public string _poseReserve = "";
    public long _poseReserveTime = -1;
    public int _currentNorma;
    public readonly List<UI_Actor> _childActorList = new();

    private Action? _appearEnd;
    private Action? _exitEnd;
    private Action? _poseEnd;

    private bool IsChild => _parentAnime is not null;

    public static string PoseName(int poseId) =>
        poseId >= 0 && poseId < PoseNames.Length ? PoseNames[poseId] : string.Format(CultureInfo.InvariantCulture, StateName_PoseParsed, poseId);

    private static string[] MakePoseNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = string.Format(CultureInfo.InvariantCulture, StateName_PoseParsed, i);
        return names;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (_parentAnime is UI_Actor parent) parent.SetChild(this);
        InitAnimator();
        _appearEnd = OnAppearEnd;
        _exitEnd = OnExitEnd;
        _poseEnd = OnPoseEnd;
        var difficulty = _noteController?._tempData._selectDifficulty ?? MusicDifficulty.Normal;
        int clearLine = difficulty == MusicDifficulty.Maniac ? ManiacClearLine : ClearLine;
        _needNorma = (int)(clearLine * _needNorma * 0.0001f);
        ResetUI();
    }

    public void SetChild(UI_Actor childActor) => _childActorList.Add(childActor);

    public override void ResetUI()
    {
        base.ResetUI();
        _poseReserve = "";
        _poseReserveTime = -1;
        _isGogo = false;
        _pose = false;
        Stop();
    }

    private bool IsState(string name) => string.Equals(_stateName, name, StringComparison.Ordinal);

    public void SetNormaGauge(int norma, NormaState normaState)
    {
        _currentNorma = norma;
        if (norma < _needNorma)
        {
            Exit();
            return;
        }
        if (!_isPlay) Appear();
        else if (normaState is NormaState.NormaClear or NormaState.NormaFail) Idle(true);
    }

    public void Appear()
    {
        Play();
        _pose = false;
        if (!MakeStateStartTime(StateName_Appear, false, _appearEnd, -1)) OnAppearEnd();
    }

    private void OnAppearEnd()
    {
        _stateName = "";
        if (_poseReserve.Length > 0) Pose(_poseReserve, _poseReserveTime, true, null);
        else Idle(true);
    }

    public void Exit()
    {
        if (!_isPlay || IsState(StateName_Exit)) return;
        _pose = false;
        if (!MakeStateStartTime(StateName_Exit, false, _exitEnd, -1)) OnExitEnd();
    }

    private void OnExitEnd()
    {
        Stop();
        if (_currentNorma >= _needNorma) Appear();
    }

    public void Idle(bool paseMusic)
    {
        if (IsChild || !_isPlay || _pose || IsState(StateName_Exit) || IsState(StateName_Appear)) return;
        var temp = _noteController?._tempData;
        bool cleared = temp is not null && temp._norma >= temp.GetNeedNorma();
        string name;
        if (!_isGogo) name = cleared && HasAnimatorState(StateName_NormalIdle01_02) ? StateName_NormalIdle01_02 : StateName_NormalIdle01_01;
        else name = cleared && HasAnimatorState(StateName_GogoIdle01_02) ? StateName_GogoIdle01_02 : StateName_GogoIdle01_01;
        if (IsState(name)) return;
        MakeStateStartTime(name, paseMusic, null, -1);
    }

    public void Gogo()
    {
        _isGogo = true;
        Idle(true);
    }

    public void Pose(int poseId, long animeStartTime) => Pose(PoseName(poseId), animeStartTime, true, null);

    /// <summary>
    /// Plays a pose from the cue's time, so a late start joins it at the right frame. An actor that is walking
    /// keeps it for the end of its entrance; a pose the actor does not have is dropped and it goes on idling.
    /// </summary>
    public void Pose(string pose, long animeStartTime, bool paseMusic, Action? endAction)
    {
        _poseReserve = pose;
        _poseReserveTime = animeStartTime;
        if (IsChild)
        {
            ClearReserve();
            return;
        }
        if (!_isPlay || IsState(StateName_Exit) || IsState(StateName_Appear)) return;
        ClearReserve();
        if (MakeStateStartTime(pose, false, endAction ?? _poseEnd, animeStartTime))
        {
            _pose = true;
            return;
        }
        Idle(paseMusic);
    }

    private void ClearReserve()
    {
        _poseReserve = "";
        _poseReserveTime = -1;
    }

    private void OnPoseEnd()
    {
        _pose = false;
        Idle(true);
    }

    protected override void Tick()
    {
        if (!_isPlay) return;
        if (_parentAnime is not null)
        {
            var parentState = _parentAnime._stateName;
            bool own = IsState(StateName_Appear) || IsState(StateName_Exit);
            if (_stateName.Length == 0 || (!own && !string.Equals(_stateName, parentState, StringComparison.Ordinal)))
            {
                if (parentState.Length > 0) MakeStateStartTime(parentState, _parentAnime._timeInterval, null, _parentAnime._stateStartTime);
            }
        }
        SetAnimatorTime();
    }
}
