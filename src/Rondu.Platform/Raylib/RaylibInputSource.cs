using System.Numerics;
using Rondu.Platform.Audio;
using Rondu.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rondu.Platform.Raylib;

/// <summary>
/// Input from the Raylib window. The window library pumps its events at the end of each drawn frame, so
/// a poll at the start of the next frame reads everything that arrived meanwhile.
///
/// Keys come from the library's press queue, so a key pressed and released within one frame is still
/// seen as pressed; held state and operating-system repeats are sampled per key. The mouse's left button
/// is finger 0 (the library samples the mouse once per frame). Further touch points, where the platform
/// has them, become fingers 1 and up. Positions are converted to the game's screen area, origin at its
/// bottom-left corner.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int MaxExtraTouches = 10;

    private readonly InputFrameBuilder _builder = new();
    private readonly Func<PixelRect> _screenArea;
    private readonly int[] _activeTouchIds = new int[MaxExtraTouches];
    private readonly Vector2[] _activeTouchPositions = new Vector2[MaxExtraTouches];
    private int _activeTouchCount;
    private readonly int[] _seenTouchIds = new int[MaxExtraTouches];
    private readonly Vector2[] _seenTouchPositions = new Vector2[MaxExtraTouches];

    /// <param name="screenArea">Where the game's screen sits in the window; the whole window when null.</param>
    public RaylibInputSource(Func<PixelRect>? screenArea = null)
    {
        _screenArea = screenArea ?? (() => new PixelRect(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()));
        // Escape is the game's back key, not a way out of the program.
        RL.SetExitKey(KeyboardKey.Null);
    }

    public InputState State => _builder.State;

    public IHighResolutionClock? Clock => StopwatchClock.Instance;

    /// <summary>Runs after each poll with the new state (the window's own shortcuts, such as F11).</summary>
    public Action<InputState>? AfterPoll { get; set; }

    public void Poll()
    {
        var b = _builder;
        b.BeginFrame();
        long now = StopwatchClock.Instance.Timestamp;

        int code;
        while ((code = RL.GetKeyPressed()) != 0)
            b.KeyPressed((Key)code, now);
        foreach (var key in Keys.All)
        {
            var k = (KeyboardKey)(int)key;
            b.SetKeyDown(key, RL.IsKeyDown(k));
            if (RL.IsKeyPressedRepeat(k)) b.KeyRepeated(key);
        }

        var screen = _screenArea();
        b.SetWindow(RL.GetScreenWidth(), RL.GetScreenHeight(), screen);

        var mouse = ToScreen(RL.GetMousePosition(), screen);
        b.SetPointerPosition(mouse);
        b.AddWheel(RL.GetMouseWheelMove());
        var mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        var mouseActive = b.IsPointerActive(0);
        if (mouseDown && !mouseActive) b.PointerDown(0, mouse, now);
        else if (mouseDown) b.PointerMove(0, mouse);
        else if (mouseActive) b.PointerUp(0, mouse);

        PollExtraTouches(screen, now);

        b.SetFocused(RL.IsWindowFocused());
        b.SetMinimized(RL.IsWindowMinimized());
        if (RL.WindowShouldClose()) b.RequestQuit();
        b.EndFrame();
        AfterPoll?.Invoke(b.State);
    }

    // On the desktop the library reports the mouse as touch point 0; any further points are real fingers.
    private void PollExtraTouches(PixelRect screen, long now)
    {
        var seen = 0;
        var count = RL.GetTouchPointCount();
        for (var i = 1; i < count && seen < MaxExtraTouches; i++)
        {
            _seenTouchIds[seen] = 1 + RL.GetTouchPointId(i);
            _seenTouchPositions[seen] = ToScreen(RL.GetTouchPosition(i), screen);
            seen++;
        }
        for (var i = 0; i < _activeTouchCount; i++)
        {
            var id = _activeTouchIds[i];
            if (Array.IndexOf(_seenTouchIds, id, 0, seen) < 0) _builder.PointerUp(id, _activeTouchPositions[i]);
        }
        for (var i = 0; i < seen; i++)
        {
            var id = _seenTouchIds[i];
            if (Array.IndexOf(_activeTouchIds, id, 0, _activeTouchCount) < 0) _builder.PointerDown(id, _seenTouchPositions[i], now);
            else _builder.PointerMove(id, _seenTouchPositions[i]);
        }
        Array.Copy(_seenTouchIds, _activeTouchIds, seen);
        Array.Copy(_seenTouchPositions, _activeTouchPositions, seen);
        _activeTouchCount = seen;
    }

    private static Vector2 ToScreen(Vector2 window, PixelRect screen) =>
        new(window.X - screen.X, screen.Y + screen.Height - window.Y);
}
