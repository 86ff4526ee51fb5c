using Rondu.Platform.Input;

namespace Rondu;

/// <summary>
/// Starts the drum sound of a press as soon as the input pump reads it, between frames, instead of when the next
/// frame judges it: the sound reaches the mixer's next block. The choice of sound does not wait for the judgement
/// (Don for the face, Ka for the rim), except where a judgement may choose another (a balloon under the judge
/// point, the ending chart): those presses sound when judged, as before. The frame that queues a press asks
/// <see cref="TakeSounded"/> so its judgement does not play the drum a second time. Allocates nothing.
/// </summary>
public sealed class DrumPressSound
{
    private const string SeCueSheet = "se_common";
    private const int Remembered = 16;

    private readonly DrumStrikeInput _drum;
    private readonly DrumBinding[] _bindings;
    private readonly IPlaySound _sound;
    private readonly long[] _stamps = new long[Remembered];
    private readonly HitAreaType[] _areas = new HitAreaType[Remembered];
    private int _next;
    private IInputPump? _pump;
    private readonly PressReadHandler _handler;

    public DrumPressSound(DrumStrikeInput drum, DrumKeySettings keys, IPlaySound sound)
    {
        _drum = drum;
        _bindings = keys.Bindings.ToArray();
        _sound = sound;
        _handler = OnPressRead;
    }

    /// <summary>Presses sounded so far (read-out for measurements).</summary>
    public int SoundedCount { get; private set; }

    public void Attach(IInputPump pump)
    {
        Detach();
        _pump = pump;
        pump.PressRead += _handler;
    }

    public void Detach()
    {
        if (_pump is not null) _pump.PressRead -= _handler;
        _pump = null;
    }

    private void OnPressRead(in PressRead press)
    {
        var controller = _drum._noteController;
        if (controller is null || press.Timestamp == 0 || !_drum.CanStrikeNow()) return;
        long songTime = controller.SongTimeAt(press.Timestamp);
        if (controller.MaySoundOtherThanDrum(songTime)) return;
        if (press.Key != Key.None)
        {
            foreach (var b in _bindings)
                if (!b.IsPad && b.Key == press.Key) Sound(b.Area, press.Timestamp);
        }
        else if (press.Pad >= 0)
        {
            foreach (var b in _bindings)
                if (b.IsPad && b.Pad == press.Pad && (int)b.Button == press.Button) Sound(b.Area, press.Timestamp);
        }
        else if (_drum.IsHitAt(press.Position, out var area))
        {
            Sound(area, press.Timestamp);
        }
    }

    private void Sound(HitAreaType area, long stamp)
    {
        bool don = area is HitAreaType.L_Don or HitAreaType.R_Don;
        _sound.PlaySeNow(SeCueSheet, don ? _sound.DonCueId : _sound.KaCueId);
        _stamps[_next] = stamp;
        _areas[_next] = area;
        _next = (_next + 1) % Remembered;
        SoundedCount++;
    }

    /// <summary>Whether the press read at <paramref name="stamp"/> on <paramref name="area"/> has sounded already (once).</summary>
    public bool TakeSounded(long stamp, HitAreaType area)
    {
        if (stamp == 0) return false;
        for (int i = 0; i < Remembered; i++)
        {
            if (_stamps[i] != stamp || _areas[i] != area) continue;
            _stamps[i] = 0;
            return true;
        }
        return false;
    }
}
