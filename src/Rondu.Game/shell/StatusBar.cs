using System.Text;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The event-time clock: "Opens In" before the event opens, "Limited Time" while it runs. It takes the server's
/// remaining time when there is one, else counts down from the device's date, and refreshes every 5 s of real
/// time by itself (also while the game is paused).
/// </summary>
public sealed class StatusBar : Component
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Yellow = new(0.964f, 0.824f, 0.042f, 1f);
    public static readonly Color Red = new(0.933f, 0.089f, 0.093f, 1f);
    public const float UpdateTime = 5.0f;

    public Text? _clockText;
    public double _lastTime;
    private readonly LimitedTimeClock _clock = new();
    public StringBuilder _sb = new(32);

    // Words already made, by connection state, hour and minute: a minute change finds its string here.
    private readonly Dictionary<long, string> _texts = new();
    private const int MaxKeptTexts = 256;
    private const string ClockGlyphs = "Limited TimeOpens In 0123456789:-";

    public int _hour => _clock.Hour;
    public int _min => _clock.Min;
    public float _sec => _clock.Sec;

    protected override void Awake() => UpdateLimitedTime();

    private static ConectServer ConnectState => DataManager.Instance?._tempData._connect ?? ConectServer.None;

    /// <summary>Takes the remaining time: the server's when it sent one (and the event is not pre-open), else the date's.</summary>
    public void UpdateLimitedTime()
    {
        var network = NetworkManager.Instance;
        if (network is not null && !string.IsNullOrEmpty(network._limitedHour) && !string.IsNullOrEmpty(network._limitedMinuite)
            && ConnectState != ConectServer.PreOpen)
        {
            if (!_clock.TrySetFromServer(network._limitedHour, network._limitedMinuite))
                RonduLog.LogWarning($"StatusBar: remaining time '{network._limitedHour}:{network._limitedMinuite}' is not a number; kept the previous time");
            UpdateStatusBar();
            return;
        }
        _clock.SetFromSeconds(LimitedTimeClock.SecondsLeftFromDate(Now()));
    }

    private DateTime Now() => SceneObject.Engine.Time.Now;

    public void DecTime(float pastTime) => _clock.DecTime(pastTime);

    public void UpdateStatusBar()
    {
        if (_clockText is null) return;
        _clockText.SceneObject.SetActive(true);
        _clock.ClampForDisplay();
        var colour = StatusBarText.Compose(ConnectState, _clock.Hour, _clock.Min, _sb);
        // The words change once a minute at most; a refresh that changes nothing makes no new string.
        if (!SameText(_clockText.Value, _sb)) _clockText.Value = TextFor(ConnectState, _clock.Hour, _clock.Min);
        switch (colour)
        {
            case StatusBarColour.White: _clockText.Color = White; break;
            case StatusBarColour.Yellow: _clockText.Color = Yellow; break;
            case StatusBarColour.Red: _clockText.Color = Red; break;
        }
    }

    /// <summary>
    /// Makes the words for the coming minutes now, at a screen change, so that the minutes turning over during
    /// a song find their strings made and the frame allocates nothing.
    /// </summary>
    public void PrepareTextsAhead(int minutes)
    {
        if (_clockText is not null) _clockText.GlyphsToPrepare = ClockGlyphs;
        var state = ConnectState;
        int hour = _clock.Hour, min = _clock.Min;
        if (hour >= 100) { hour = 99; min = 59; }
        if (_texts.Count + minutes + 1 > MaxKeptTexts) _texts.Clear();
        for (int total = hour * 60 + min, k = 0; k <= minutes && total - k >= 0; k++)
        {
            int left = total - k;
            TextFor(state, left / 60, left % 60);
        }
    }

    private string TextFor(ConectServer state, int hour, int min)
    {
        long key = ((long)state << 40) | ((long)(hour & 0xFFFFF) << 20) | (uint)(min & 0xFFFFF);
        if (_texts.TryGetValue(key, out var text)) return text;
        StatusBarText.Compose(state, hour, min, _sb);
        text = _sb.ToString();
        if (_texts.Count >= MaxKeptTexts) _texts.Clear();
        _texts[key] = text;
        return text;
    }

    private static bool SameText(string current, StringBuilder sb)
    {
        if (current.Length != sb.Length) return false;
        for (var i = 0; i < current.Length; i++)
            if (current[i] != sb[i]) return false;
        return true;
    }

    protected override void Tick()
    {
        if (ConnectState == ConectServer.EndOfGame) return;
        var now = SceneObject.Engine.Time.RealtimeSinceStartup;
        var elapsed = now - _lastTime;
        if (elapsed <= UpdateTime) return;
        DecTime((float)elapsed);
        UpdateStatusBar();
        _lastTime = now;
    }
}
