/*
 * Fills one row per opened drum set and plays the sets, either in turn as a demo or singly from a
 * test button. StartDemo runs PlayAll, which starts a PlaySet routine for each set, and OnPushTest
 * starts one PlaySet by itself. Both go through StopDemo first, so an earlier demo or test is
 * ended before new sound begins.
 */
using System.Collections;
using System.Globalization;
using Rondu.Platform.Animation;
using Rondu.Platform.Routines;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The drum sound sets a result opened: an icon, name and description per set, a demo that plays each set in
/// turn, and a test button per set that stops the demo and plays that set.
/// </summary>
public sealed class UI_ResultPopupSound : Rondu.Platform.Components.Component
{
    /// <summary>
    /// Longer than RimDelay, so a set's second sound at 1 second is out before the next set starts
    /// at 2.
    /// </summary>
    public const float DemoInterval = 2f;
    public const float RimDelay = 1f;
    public const string SoundOnTrigger = "SoundOn";
    public const string SoundOffTrigger = "SoundOff";

    /// <summary>How many sets this panel shows (2 or 4).</summary>
    public int _setCount = 2;
    /// <summary>
    /// Set numbers in row order: entry i belongs to icon, name, description and button i.
    /// </summary>
    public List<int> _openIdList = [];
    public int _currentSelectSound = -1;
    public bool _isPlayAllTest;
    public List<Image> _iconList = [];
    public List<Text> _nameList = [];
    public List<Text> _descriptionList = [];
    public List<Animator> _buttonAnimatorList = [];
    public List<Button> _testButtonList = [];

    private RoutineHandle? _demo;
    private RoutineHandle? _single;

    private static IScreenSound Sound => ScreenSound.Current;

    /// <summary>
    /// Set numbers count from 0 and cue names from 1, so set 0 gives "se_play01_drum_1".
    /// </summary>
    public static string CentreCue(int set) => string.Format(CultureInfo.InvariantCulture, "se_play{0:D2}_drum_1", set + 1);
    public static string RimCue(int set) => string.Format(CultureInfo.InvariantCulture, "se_play{0:D2}_drum_2", set + 1);

    public void Initialize(int musicId, MusicDifficulty difficulty)
    {
        _openIdList = [.. ResultReward.AnnouncedDrumSets(musicId, difficulty)];
        var icons = GameManager.Instance?._seIconSpriteList;
        for (int i = 0; i < _openIdList.Count && i < _setCount; i++)
        {
            int set = _openIdList[i];
            if (i < _iconList.Count)
                _iconList[i].Sprite = icons is not null && set < icons.Count ? icons[set] : MusicSelectArt.DrumSetIcon(set);
            if (i < _nameList.Count) _nameList[i].Value = set < GameUtility.DrumSeNames.Count ? GameUtility.DrumSeNames[set] : "";
            if (i < _descriptionList.Count) _descriptionList[i].Value = set < GameUtility.DrumSeInfos.Count ? GameUtility.DrumSeInfos[set] : "";
            if (i < _testButtonList.Count)
            {
                // A copy per pass: the listener would otherwise share the loop's i and see its
                // final value when pressed.
                int index = i;
                _testButtonList[i].OnClick.AddListener(() => OnPushTest(index));
            }
        }
    }

    public void StartDemo()
    {
        StopDemo();
        _isPlayAllTest = true;
        _demo = StartRoutine(PlayAll());
    }

    public void StopDemo()
    {
        _isPlayAllTest = false;
        _demo?.Stop();
        _single?.Stop();
        _demo = null;
        _single = null;
        // A PlaySet stopped halfway never reaches its own off trigger, so each button is switched
        // off here.
        foreach (var animator in _buttonAnimatorList) animator.SetTrigger(SoundOffTrigger);
    }

    public void OnPushTest(int index)
    {
        if (index < 0 || index >= _openIdList.Count) return;
        StopDemo();
        _single = StartRoutine(PlaySet(index));
    }

    private IEnumerator PlayAll()
    {
        while (_isPlayAllTest)
            for (int i = 0; i < _openIdList.Count && _isPlayAllTest; i++)
            {
                // Runs beside this loop, not inside it, so the wait below is measured from the
                // set's first sound. The handle is kept so that StopDemo can end the set as well
                // as the loop.
                _single = StartRoutine(PlaySet(i));
                yield return new WaitForSeconds(DemoInterval);
            }
    }

    private IEnumerator PlaySet(int index)
    {
        int set = _openIdList[index];
        _currentSelectSound = set;
        // A set without a button animator still plays its two sounds.
        var animator = index < _buttonAnimatorList.Count ? _buttonAnimatorList[index] : null;
        animator?.SetTrigger(SoundOnTrigger);
        Sound.PlaySe(CentreCue(set));
        yield return new WaitForSeconds(RimDelay);
        Sound.PlaySe(RimCue(set));
        animator?.SetTrigger(SoundOffTrigger);
    }
}
