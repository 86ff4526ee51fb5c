using Lumo.Core;

namespace Rondu.Desktop.Commands;

/// <summary><c>--toast TEXT</c>: shows TEXT as a toast line once the game has started, to look at the line.</summary>
public static class ToastOption
{
    public static readonly HostOption Option = new("--toast", "TEXT",
        "Show TEXT as a toast line at the bottom of the window once the game has started.",
        (run, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) throw new UsageException("--toast needs a text");
            run.Setup.Add(_ => NativePluginWrapper.ShowToast(v));
        });
}
