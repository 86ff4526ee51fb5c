using Raylib_cs;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace Rondu.Platform.Raylib;

/// <summary>
/// The game's native window: portrait, resizable, sized to fit the monitor (by default 90% of its height at
/// the 640:1136 shape), F11 for borderless fullscreen, Escape left to the game, the close button reported as
/// a quit request. The game's picture is letterboxed inside by <see cref="ScreenArea"/>.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int ReferenceWidth = 640;
    public const int ReferenceHeight = 1136;

    private readonly Func<int, int, PixelRect> _screenArea;
    private X11WindowWatch? _watch;
    private bool _closed;

    private RaylibWindow(Func<int, int, PixelRect> screenArea)
    {
        _screenArea = screenArea;
        Input = new RaylibInputSource(() => ScreenArea) { AfterPoll = HandleShortcuts };
    }

    public RaylibInputSource Input { get; }

    /// <summary>
    /// Raised once when another program took the window away (destroyed it, or had the X server cut our
    /// connection); the argument says how. Nothing is drawn into the window afterwards. Only where the
    /// window is watched (X11); elsewhere the close button is the way out, reported through the input.
    /// </summary>
    public event Action<string>? Lost;

    /// <summary>Whether the window was taken away from outside (see <see cref="Lost"/>).</summary>
    public bool IsLost => _watch?.IsLost == true;

    /// <summary>True when the window can take the frame now; then <see cref="EndPresent"/> follows the present.</summary>
    internal bool BeginPresent() => _watch?.BeginPresent() ?? true;

    internal void EndPresent() => _watch?.EndPresent();

    /// <summary>Where the game's picture goes in the window now (pixels, origin top-left).</summary>
    public PixelRect ScreenArea => _screenArea(RL.GetScreenWidth(), RL.GetScreenHeight());

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>
    /// Whether a window can be opened at all; on Linux and the BSDs that needs an X11 or Wayland display.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display: DISPLAY and WAYLAND_DISPLAY are not set (run under a desktop or Xvfb, or pass --headless)";
        return false;
    }

    /// <summary>The window size for a monitor: the given fraction of its height, at the reference shape.</summary>
    public static (int Width, int Height) FitToMonitor(int monitorWidth, int monitorHeight, float heightFraction = 0.9f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ReferenceWidth / 2, ReferenceHeight / 2);
        var h = (int)MathF.Round(monitorHeight * heightFraction);
        var w = (int)MathF.Round(h * (float)ReferenceWidth / ReferenceHeight);
        var maxW = (int)MathF.Round(monitorWidth * heightFraction);
        if (w > maxW)
        {
            w = maxW;
            h = (int)MathF.Round(w * (float)ReferenceHeight / ReferenceWidth);
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }

    /// <summary>Opens the window; null (with a log line) when the system would not give one.</summary>
    /// <param name="screenArea">The letterbox rule: window size to the game's picture area.</param>
    public static RaylibWindow? Open(string title, Func<int, int, PixelRect> screenArea, int? width = null, int? height = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RL.InitWindow(width ?? ReferenceWidth / 2, height ?? ReferenceHeight / 2, title);
        if (!RL.IsWindowReady())
        {
            Log.Error("window: the system did not give us a window (is the display reachable?)");
            return null;
        }
        var window = new RaylibWindow(screenArea);
        // Watched before it is shown: from then on another program can take it away.
        window._watch = X11WindowWatch.Attach(title);
        if (window._watch is { } watch) watch.Lost += how => window.Lost?.Invoke(how);
        if (width is null || height is null)
        {
            var monitor = RL.GetCurrentMonitor();
            var (w, h) = FitToMonitor(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.SetWindowSize(w, h);
            var pos = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)pos.X + (RL.GetMonitorWidth(monitor) - w) / 2,
                (int)pos.Y + Math.Max(0, (RL.GetMonitorHeight(monitor) - h) / 2));
        }
        RL.SetWindowMinSize(ReferenceWidth / 4, ReferenceHeight / 4);
        RL.SetExitKey(KeyboardKey.Null);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        Log.Info($"window: {RL.GetScreenWidth()}x{RL.GetScreenHeight()} on monitor {RL.GetCurrentMonitor()}");
        return window;
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's monitor, or back; the picture stays letterboxed.</summary>
    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Puts the text on the system clipboard (main thread).</summary>
    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    private void HandleShortcuts(InputState state)
    {
        if (state.WasKeyPressed(Key.F11)) ToggleFullscreen();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Input.Dispose();
        // A window that is gone is not destroyed again: the library would send requests about it (and, with
        // the software renderer, ask its size) on a connection that may be dead. The process ends next.
        if (IsLost) return;
        _watch?.Detach();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
