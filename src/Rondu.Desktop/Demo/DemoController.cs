using System.Collections;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Routines;
using Rondu.Platform.UI;

namespace Rondu.Desktop.Demo;

/// <summary>
/// The demonstration's behaviour: a metronome routine hits the drum every second, F/J/D/K and the button hit it
/// too, B toggles the blur, and a label shows the drum animator's state and the hit count.
/// </summary>
public sealed class DemoController : Component
{
    private static readonly Key[] DrumKeys = [Key.F, Key.J, Key.D, Key.K];

    private readonly WaitForSeconds _beat = new(1f);
    private string _shownState = "";
    private int _shownHits = -1;

    public GaussianBlurEffect? Blur { get; set; }
    public Animator? Drum { get; set; }
    public Text? StateLabel { get; set; }

    public int Hits { get; private set; }

    public void Hit()
    {
        Hits++;
        Drum?.SetTrigger(DemoScene.HitTrigger);
    }

    protected override void Start() => StartRoutine(Metronome());

    protected override void Tick()
    {
        var input = Engine.InputState;
        if (input.WasKeyPressed(Key.B) && Blur is not null)
        {
            Blur.Enabled = !Blur.Enabled;
            Log.Info($"demo: blur {(Blur.Enabled ? "on" : "off")}");
        }
        foreach (var key in DrumKeys)
            if (input.WasKeyPressed(key)) Hit();
    }

    protected override void LateTick()
    {
        if (Drum is null || StateLabel is null) return;
        var info = Drum.GetCurrentStateInfo();
        if (info.Name == _shownState && Hits == _shownHits) return; // rebuild the string only when it changes
        _shownState = info.Name;
        _shownHits = Hits;
        StateLabel.Value = $"状態: {info.Name}　ドン × {Hits}";
    }

    private IEnumerator Metronome()
    {
        while (true)
        {
            yield return _beat;
            Hit();
        }
    }
}
