using System.Diagnostics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;
using Rondu.Platform.UI;

namespace Rondu.Platform.Loop;

/// <summary>
/// The engine: owns the scene, the component lifecycle, the routines, the resources and the frame loop.
/// A host builds one with a drawing backend, an input source and a time source, creates the root object,
/// adds its components and then calls <see cref="Run"/> (or <see cref="Step"/> frame by frame in tests).
/// Each frame runs, in this order: poll input (focus and pause events, touches routed to the UI) → pending starts →
/// one fixed-step tick → frame tick → routines → animators → late tick → deferred destroys → draw (world, camera
/// effects, UI canvas).
/// The newest engine is <see cref="Current"/>; scene objects created with <c>new</c> belong to it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;
    private bool _focused;
    private bool _focusReported;
    private bool _paused;
    private bool _quit;
    private bool _disposed;

    public Engine(IRenderBackend backend, IInputSource input, IFrameTimeSource time, IRandomSource? random = null)
    {
        Backend = backend;
        Input = input;
        Time = time;
        Random = random ?? new SeededRandomSource();
        Scene = new SceneGraph();
        Routines = new Scheduler(time);
        Lifecycle = new Lifecycle(Routines.StopAll);
        Resources = new ResourceRegistry();
        Layout = ScreenLayout.Compute(640, 1136);
        Renderer = new SceneRenderer(this);
        Pointers = new PointerRouter(this);
        Animators = new AnimatorSystem();
        _current = this;
    }

    /// <summary>The engine that new scene objects join; the last one created and not yet disposed.</summary>
    public static Engine? Current => _current;

    public IRenderBackend Backend { get; }
    public IInputSource Input { get; }
    public InputState InputState => Input.State;
    public IFrameTimeSource Time { get; }
    public IRandomSource Random { get; }
    public SceneGraph Scene { get; }
    public Scheduler Routines { get; }
    public ResourceRegistry Resources { get; }
    public SceneRenderer Renderer { get; }
    public AnimatorSystem Animators { get; }

    /// <summary>Touches to UI elements; also answers "is this touch over the UI".</summary>
    public PointerRouter Pointers { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Frames per second <see cref="Run"/> aims for; 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether <see cref="Run"/> waits to hold <see cref="TargetFrameRate"/> (off when the backend waits itself).</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>The canvas fit of the current window; updated after each poll.</summary>
    public ScreenLayout Layout { get; private set; }

    /// <summary>The application's root object: it, and the routines it hosts, live as long as the application.</summary>
    public SceneObject? RootObject { get; private set; }

    public bool HasFocus => _focused;
    public bool IsPaused => _paused;
    public bool IsQuitRequested => _quit;

    /// <summary>Raised after the components heard of a focus change (true once at start).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised after the components heard of a pause (minimise) change.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Creates the application's root object (once).</summary>
    public SceneObject CreateRootObject(string name)
    {
        if (RootObject is not null) throw new InvalidOperationException("The root object exists already.");
        RootObject = new SceneObject(this, name, isRect: false);
        return RootObject;
    }

    /// <summary>Makes a scene object in this engine (also when it is not <see cref="Current"/>).</summary>
    public SceneObject CreateObject(string name, bool isRect = false) => new(this, name, isRect);

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => _quit = true;

    /// <summary>Runs one whole frame.</summary>
    public void Step()
    {
        _current = this;
        Input.Poll();
        var state = Input.State;
        Layout = ScreenLayout.Compute(state.WindowWidth, state.WindowHeight);
        Renderer.FitCanvases(Layout);
        if (state.QuitRequested) _quit = true;

        Time.BeginFrame();
        Routines.AdvanceClock(Time.DeltaTime);
        Lifecycle.RunPendingStarts();

        if (state.FocusChanged || !_focusReported)
        {
            _focusReported = true;
            _focused = state.IsFocused;
            Lifecycle.BroadcastFocus(_focused);
            FocusChanged?.Invoke(_focused);
        }
        if (state.MinimizedChanged && state.IsMinimized != _paused)
        {
            _paused = state.IsMinimized;
            Lifecycle.BroadcastPause(_paused);
            PauseChanged?.Invoke(_paused);
        }

        Pointers.Route();
        Lifecycle.RunFixedTick();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunTick();
        Routines.Resume();
        Animators.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateTick();
        Lifecycle.ProcessDestroys();
        Lifecycle.CompactLists();
        Routines.Compact();

        // A slow frame still reads presses as they come: once before drawing, once after.
        (Input as IInputPump)?.Pump();
        Renderer.Render();
        (Input as IInputPump)?.Pump();
    }

    /// <summary>
    /// Runs frames until <see cref="Quit"/> or the window's close request, or until <paramref name="maxFrames"/>
    /// frames have run (negative: no limit). Returns the number of frames run.
    /// </summary>
    public long Run(long maxFrames = -1)
    {
        var clock = Stopwatch.StartNew();
        double next = 0;
        long frames = 0;
        while (!_quit && (maxFrames < 0 || frames < maxFrames))
        {
            Step();
            frames++;
            if (!PaceFrames || TargetFrameRate <= 0) continue;
            next += 1.0 / TargetFrameRate;
            var now = clock.Elapsed.TotalSeconds;
            if (next < now - 0.25) next = now; // fell far behind: do not race to catch up
            FrameWait.Until(clock, next, Input as IInputPump);
        }
        return frames;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Renderer.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
        Log.Info("Engine stopped.");
    }
}
