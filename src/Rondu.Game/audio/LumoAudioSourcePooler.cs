/*
 * Chooses which source pair plays a request, within a fixed count and optional limits per
 * priority. GetSourceIndex scans the list once, lets CheckPriority refuse the play or stop a
 * sounding pair, then settles on an index. The Find methods go the other way, from a cue or
 * playback to the pair whose current source holds it. An index of -1 means no pair, and the
 * indexer turns it into null.
 */
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>A group's fixed list of source pairs and the rule that picks one for each play.</summary>
public sealed class LumoAudioSourcePooler
{
    private readonly AudioEngine _engine;
    private readonly List<LumoAudioSource> _sourceList = [];
    private List<PrioritySetting> _prioritySettingList = [];

    public LumoAudioSourcePooler(AudioEngine engine, string parentName, int sourceCountMax)
    {
        _engine = engine;
        ParentName = parentName;
        for (var i = 0; i < sourceCountMax; i++) _sourceList.Add(new LumoAudioSource(engine));
    }

    public string ParentName { get; }
    public int Count => _sourceList.Count;
    public LumoAudioSource? this[int index] => index >= 0 && index < _sourceList.Count ? _sourceList[index] : null;
    public IReadOnlyList<PrioritySetting> PrioritySettingList => _prioritySettingList;

    public void SetSourceCountMax(int n)
    {
        while (_sourceList.Count < n) _sourceList.Add(new LumoAudioSource(_engine));
        // Runs from the end so that RemoveAt never shifts an index still to be visited: going from
        // 4 to 2 removes 3, then 2. A negative n empties the list.
        for (var i = _sourceList.Count - 1; i >= Math.Max(n, 0); i--)
        {
            _sourceList[i].Stop(0);
            _sourceList[i].Destroy();
            _sourceList.RemoveAt(i);
        }
    }

    public void SetPrioritySettingList(List<PrioritySetting>? list) => _prioritySettingList = list ?? [];

    /// <summary>
    /// The first matching entry wins if a priority is listed twice; null means that priority has no
    /// limit.
    /// </summary>
    public PrioritySetting? GetPriorityGroup(int priority)
    {
        foreach (var s in _prioritySettingList)
            if (s.Priority == priority) return s;
        return null;
    }

    /// <summary>False refuses the play; at a limit that does not prefer the first, the newest is stopped.</summary>
    public bool CheckPriority(int priority, int playingCountOnSamePriority, int firstPlayIndexOnSamePriority)
    {
        var setting = GetPriorityGroup(priority);
        if (setting is null || playingCountOnSamePriority < setting.LimitNum) return true;
        if (setting.IsPreferFirst) return false;
        // GetSourceIndex passes the most recently started pair of this priority here, whatever the
        // parameter's name suggests.
        this[firstPlayIndexOnSamePriority]?.Stop(0);
        return true;
    }

    /// <summary>Picks the source for a play: a divertible one, a free one, or the newest (stopped).</summary>
    public int GetSourceIndex(RequestCueInfo info, ref PlayParameters param)
    {
        int diverted = -1, free = -1, newest = -1, sameCount = 0, sameNewest = -1;
        float newestTime = 0, sameTime = 0;
        for (var i = 0; i < _sourceList.Count; i++)
        {
            var s = _sourceList[i];
            if (param.Priority > 0 && s.Param.Priority == param.Priority && s.IsPlaying && s.IsAnyInUse)
            {
                sameCount++;
                // With >= a tie goes to the higher index: start times 3, 5, 5 pick index 2.
                if (s.AtPlayStartTime >= sameTime) { sameTime = s.AtPlayStartTime; sameNewest = i; }
            }
            if (diverted == -1 && s.IsDivertibleCue(info)) diverted = i;
            if (free == -1 && !s.IsPlaying && !s.IsAnyInUse) free = i;
            if (s.AtPlayStartTime >= newestTime) { newestTime = s.AtPlayStartTime; newest = i; }
        }
        // Comes before any choice, so a full priority group can refuse a play even while free
        // pairs remain. With a limit of 2 and two sounding, a prefer-first setting returns -1.
        if (param.Priority > 0 && !CheckPriority(param.Priority, sameCount, sameNewest)) return -1;
        if (diverted >= 0)
        {
            param.IsDiversionCue = true;
            return diverted;
        }
        if (free >= 0) return free;
        this[newest]?.Stop(0);
        return newest;
    }

    /// <summary>
    /// Compares the cue name alone, without the sheet, and returns the lowest matching index.
    /// </summary>
    public int FindSourceIndex(string cueName)
    {
        for (var i = 0; i < _sourceList.Count; i++)
            if (_sourceList[i].CueName == cueName) return i;
        return -1;
    }

    public int FindSourceIndex(RequestCueInfo info)
    {
        for (var i = 0; i < _sourceList.Count; i++)
            if (_sourceList[i].IsSameCue(info)) return i;
        return -1;
    }

    public int FindSourceIndex(AudioPlayback playback)
    {
        for (var i = 0; i < _sourceList.Count; i++)
            if (_sourceList[i].IsSamePlaybackId(playback)) return i;
        return -1;
    }
}
