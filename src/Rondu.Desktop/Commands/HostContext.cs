using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.Text;

namespace Rondu.Desktop.Commands;

/// <summary>What a start or set-up step gets: the settings, the engine and, when there is one, the window.</summary>
public sealed class HostContext(HostRun run, Engine engine, RaylibWindow? window, FontSource? font, Host.SaveClaim? save = null)
{
    public HostRun Run { get; } = run;
    public Engine Engine { get; } = engine;
    public IRenderBackend Backend => Engine.Backend;

    /// <summary>The native window; null when headless.</summary>
    public RaylibWindow? Window { get; } = window;

    public bool IsHeadless => Window is null;

    /// <summary>The font text is drawn with; null when none was found.</summary>
    public FontSource? Font { get; } = font;

    public string DataDirectory => Run.DataDirectory;

    /// <summary>The save the host opened before the server started; null when the start opens it itself.</summary>
    public Host.SaveClaim? Save { get; } = save;
}
