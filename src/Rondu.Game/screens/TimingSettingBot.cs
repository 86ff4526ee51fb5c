using NoteStatus = Rondu.MusicNoteData.Status;

namespace Rondu;

/// <summary>
/// The autoplay bot's hands on the calibration screen: presses start, strikes every calibration note
/// <see cref="LateMs"/> after its time (a face hit, left and right in turn, each stamped with that time), and presses
/// decide on the result, each button through the same button a player presses, a moment after its panel shows.
/// </summary>
public sealed class TimingSettingBot
{
    public const double ButtonDelaySeconds = 1.0;

    public readonly int LateMs;
    private bool[] _hit = [];
    private bool _left;
    private double _panelSince = double.NaN;
    private bool _decided;

    public TimingSettingBot(int lateMs) => LateMs = lateMs;

    /// <summary>Called every frame after the clock update and before the hit dispatch.</summary>
    public void Step(TimingSettingView view, double realTime)
    {
        var popup = view._ui._uiPopup;
        var controller = view._noteController;
        if (popup is null || controller is null) return;
        if (popup.IsStartShowing || popup.IsResultShowing)
        {
            if (double.IsNaN(_panelSince)) _panelSince = realTime;
            if (realTime - _panelSince < ButtonDelaySeconds) return;
            _panelSince = double.NaN;
            if (popup.IsStartShowing) popup._startButton?.OnClick.Invoke();
            else if (!_decided)
            {
                _decided = true;
                popup._decideButton?.OnClick.Invoke();
            }
            return;
        }
        _panelSince = double.NaN;
        if (!controller._startMusic) return;

        var notes = controller._musicScoreData._noteDataList;
        if (_hit.Length != notes.Count) _hit = new bool[notes.Count];
        if (controller._currentNoteStart == 0 && controller._musicTimeFix < 0) Array.Clear(_hit);
        int end = Math.Min(controller._currentNoteEnd, notes.Count);
        for (int i = controller._currentNoteStart; i < end; i++)
        {
            var note = notes[i];
            if (note._noteType != NoteType.Timing || note._status != NoteStatus.Play || _hit[i]) continue;
            if (controller._musicTimeFix < note._startTime + (long)LateMs) continue;
            _hit[i] = true;
            _left = !_left;
            // Stamped at the moment it means to strike, on the song clock (the lane clock plus the latency).
            long songTime = note._startTime + LateMs + (controller._musicTime - controller._musicTimeFix);
            view._input.ReserveHit(_left ? HitAreaType.L_Don : HitAreaType.R_Don, songTime, false, false);
        }
    }
}
