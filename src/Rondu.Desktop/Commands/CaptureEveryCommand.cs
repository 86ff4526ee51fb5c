/*
 * The option checks its value while the command line is read, then queues a setup step that makes
 * the folder and attaches a CaptureEvery component. From then on the component's LateTick compares
 * real time with its next due time and saves a shot when it is reached.
 */
using System.Globalization;
using Rondu.Platform.Rendering;

namespace Rondu.Desktop.Commands;

/// <summary>--capture-every SECONDS:DIR: saves the window as DIR/shot_NNN.png every SECONDS of real time (looking at screens).</summary>
public static class CaptureEveryCommand
{
    public static readonly HostOption Option = new("--capture-every", "SECONDS:DIR",
        "Save the window as DIR/shot_NNN.png every SECONDS of real time.",
        (run, v) =>
        {
            // Only the first colon splits, so "0.5:C:\shots" gives 0.5 and "C:\shots".
            var colon = (v ?? "").IndexOf(':');
            if (colon <= 0 || !double.TryParse(v![..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var every) || every <= 0)
                throw new UsageException($"--capture-every needs SECONDS:DIR, not '{v}'");
            var dir = v[(colon + 1)..];
            run.Setup.Add(context =>
            {
                Directory.CreateDirectory(dir);
                var shots = new Rondu.Platform.Scene.SceneObject("CaptureEvery").AddComponent<CaptureEvery>();
                (shots.Backend, shots.Every, shots.Folder) = (context.Backend, every, dir);
            });
        });
}

public sealed class CaptureEvery : Rondu.Platform.Components.Component
{
    public IRenderBackend? Backend { get; set; }
    public double Every { get; set; }
    public string Folder { get; set; } = "";
    /// <summary>
    /// Starts at 0, so the first tick with a backend takes a shot at once.
    /// </summary>
    private double _next;
    private int _count;

    protected override void LateTick()
    {
        var now = SceneObject.Engine.Time.RealtimeSinceStartup;
        if (Backend is null || now < _next) return;
        // Counted from the actual shot, not the due time: with an interval of 2, a shot at 2.3
        // puts the next at 4.3, and a long stall causes no burst of captures.
        _next = now + Every;
        // D3 is a minimum width; after shot_999 comes shot_1000.
        var path = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "shot_{0:D3}.png", _count++));
        ScreenCapture.CaptureToPng(Backend, path);
    }
}
