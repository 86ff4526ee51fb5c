using Rondu.Platform.Components;

namespace Rondu.Desktop.Commands;

/// <summary>--exit-at SCREEN: the run ends with exit code 0 as soon as that screen has opened.</summary>
public static class ExitAtCommand
{
    public const string Key = "--exit-at";

    public static readonly HostOption Option = new(Key, "SCREEN",
        "End the run (exit code 0) as soon as this screen opens: Title, TimingSetting, MusicSelect, MusicPlay, Result or EndGame.",
        (run, v) =>
        {
            var screen = ScreenCommand.Parse(v);
            run.Setup.Add(_ => new Rondu.Platform.Scene.SceneObject("ExitAt").AddComponent<ExitAtScreen>().Set(screen));
        });
}

/// <summary>Quits the engine in the first frame in which the wanted screen is up and no switch runs.</summary>
public sealed class ExitAtScreen : Component
{
    private ViewId _screen;
    private bool _done;

    public ExitAtScreen Set(ViewId screen)
    {
        _screen = screen;
        return this;
    }

    protected override void LateTick()
    {
        if (_done || ViewManager.Instance is not { } views) return;
        if (views.CurrentViewId != _screen || !views._isInitView) return;
        _done = true;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Rondu.Platform.Diagnostics.Log.Info($"exit-at: {_screen} is up {since.TotalMilliseconds:F0} ms after the process started; ending the run");
        SceneObject.Engine.Quit();
    }
}
