/*
 * Initialize prepares a panel: it loads a random controller, learns from the clip names how many
 * joins and actions that panel has, sets the combo interval by difficulty and shuffles the
 * captions. After that two independent paths fire animator triggers: Tick watches the song time
 * for joins, and SetCombo answers combo counts with actions. SetInstance belongs before
 * Initialize, since without a note controller the interval falls back to Normal's 30 and Tick does
 * nothing.
 */
using System.Globalization;
using System.Text;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// The battle log panel of a boss stage: party members join every two seconds from the fifth on, and every so
/// many combo an action caption from a shuffled list shows. Which of the ten panels a play gets is drawn at set-up.
/// </summary>
public sealed class UI_BattleLog : Component
{
    public const string ControllerFormat = "Animation/MusicPlay/BattleLog/BattleLog{0:D2}";
    internal static readonly CompositeFormat ControllerFormatParsed = CompositeFormat.Parse(ControllerFormat);
    public const int PanelCount = 10;
    public const int ActionListCount = 15;
    public const string JoinPrefix = "Join";
    public const string ActionPrefix = "Action";

    private static readonly string[] JoinTriggers = ["Join01", "Join02", "Join03", "Join04", "Join05", "Join06"];
    private static readonly string[] ActionTriggers = MakeActionTriggers();

    public MusicNoteController? _noteController;
    public Animator? _animator;
    public List<int> _actionIndexList = new(ActionListCount);
    public int _joinMemberMax;
    public int _actionMax;
    public int _joinCount;
    public int _comboTiming = 30;
    public int _actionCount;

    private static string[] MakeActionTriggers()
    {
        var names = new string[ActionListCount];
        for (int i = 0; i < names.Length; i++) names[i] = string.Format(CultureInfo.InvariantCulture, "Action{0:D2}", i + 1);
        return names;
    }

    public void SetInstance(MusicNoteController? noteController) => _noteController = noteController;

    public void Initialize()
    {
        var engine = SceneObject.Engine;
        // The upper bound is exclusive, so n runs from 1 to 10; 3 loads the panel ending in
        // BattleLog03.
        int n = engine.Random.Range(1, PanelCount + 1);
        var controller = engine.Resources.Load<AnimatorController>(string.Format(CultureInfo.InvariantCulture, ControllerFormatParsed, n));
        if (_animator is not null && controller is not null) _animator.Controller = controller;
        _joinMemberMax = 0;
        _actionMax = 0;
        if (_animator is not null)
            foreach (var clip in _animator.Clips)
            {
                // Keeps the highest number found, not a count of clips: Join01 and Join04 alone
                // give 4.
                if (TryNumber(clip.Name, JoinPrefix, out int j)) _joinMemberMax = Math.Max(_joinMemberMax, j);
                else if (TryNumber(clip.Name, ActionPrefix, out int a)) _actionMax = Math.Max(_actionMax, a);
            }
        _comboTiming = (_noteController?._tempData._selectDifficulty ?? MusicDifficulty.Normal) switch
        {
            MusicDifficulty.Normal => 30,
            MusicDifficulty.Hard => 50,
            _ => 100,
        };
        // A random order of the fifteen captions: each position swaps with one drawn from those left.
        _actionIndexList.Clear();
        for (int i = 0; i < ActionListCount; i++) _actionIndexList.Add(i);
        // Walks down from the last position. k may equal i, which leaves that entry in place, and
        // every index from 0 to 14 stays in the list exactly once.
        for (int i = ActionListCount - 1; i > 0; i--)
        {
            int k = engine.Random.Range(0, i + 1);
            (_actionIndexList[i], _actionIndexList[k]) = (_actionIndexList[k], _actionIndexList[i]);
        }
    }

    private static bool TryNumber(string name, string prefix, out int number)
    {
        number = 0;
        // NumberStyles.None accepts digits only, so "Action07" gives 7, while a bare "Action" or a
        // suffix such as "07b" is rejected.
        return name.StartsWith(prefix, StringComparison.Ordinal) &&
               int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    public void ResetUI()
    {
        // Only the counters rewind. The shuffled order stays until Initialize runs again, so a
        // restart repeats the same captions.
        _joinCount = 0;
        _actionCount = 0;
        _animator?.SetTrigger(UI_ActorController.TriggerNone);
    }

    public void MusicStart() { }

    public void Pause()
    {
        if (_animator is not null) _animator.Speed = 0f;
    }

    public void Resume()
    {
        if (_animator is not null) _animator.Speed = 1f;
    }

    public void SetCombo(int combo)
    {
        // Zero needs its own test because 0 % 30 is also 0. On Normal, captions come at 30, 60, 90
        // and so on.
        if (combo == 0 || _actionMax <= 0 || _comboTiming <= 0 || combo % _comboTiming != 0) return;
        // Entries beyond this panel's captions are passed over; at most one round of the list is looked at.
        for (int n = 0; n < ActionListCount; n++)
        {
            // The count carries over between calls, so each caption continues where the last
            // search stopped. With _actionMax at 6, entry 5 fires Action06 and entry 9 is skipped.
            int entry = _actionIndexList[_actionCount % ActionListCount];
            _actionCount++;
            if (entry >= _actionMax) continue;
            _animator?.SetTrigger(ActionTriggers[entry]);
            return;
        }
    }

    protected override void Tick()
    {
        if (_noteController is null || _joinCount >= _joinMemberMax) return;
        // The first member is due at 5000 ms, the second at 7000 and the sixth at 15000. One joins
        // per tick, so after a jump in song time the overdue ones follow on successive ticks.
        if (_noteController._musicTime < 5000 + 2000L * _joinCount) return;
        // A panel numbered past the six triggers still counts up, without firing anything.
        if (_joinCount < JoinTriggers.Length) _animator?.SetTrigger(JoinTriggers[_joinCount]);
        _joinCount++;
    }
}
