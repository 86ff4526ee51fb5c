using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Input;

namespace Rondu.Desktop.Demo;

/// <summary>The demonstration's keys: B toggles the blur. Also swings the drum group while no tween drives it.</summary>
public sealed class DemoController : Component
{
    public GaussianBlurEffect? Blur { get; set; }

    protected override void Tick()
    {
        if (Engine.InputState.WasKeyPressed(Key.B) && Blur is not null)
        {
            Blur.Enabled = !Blur.Enabled;
            Rondu.Platform.Diagnostics.Log.Info($"demo: blur {(Blur.Enabled ? "on" : "off")}");
        }
    }
}
