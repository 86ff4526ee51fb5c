using System.Numerics;
using Rondu.Platform.Audio;

namespace Rondu.Platform.Input;

/// <summary>
/// An input source driven by hand, for tests and headless runs. Calls made between two polls are what
/// "happened during" the next frame, in call order; <see cref="Poll"/> turns them into the frame's state.
/// With a <see cref="Clock"/>, presses and touches are stamped with its time when they are made (or with the
/// time given); without one they happened "at the frame".
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private enum Kind { Down, Move, Up, Cancel, KeyPress, KeyRelease, KeyRepeat, Wheel }

    private readonly record struct Pending(Kind Kind, int Finger, Vector2 Position, Key Key, long Timestamp = 0);

    private readonly InputFrameBuilder _builder = new();
    private readonly List<Pending> _pending = new(32);
    private int _windowWidth = 640;
    private int _windowHeight = 1136;
    private PixelRect _screen = new(0, 0, 640, 1136);
    private bool _focused = true;
    private bool _minimized;
    private bool _quit;

    public InputState State => _builder.State;

    /// <summary>The clock presses and touches are stamped with; null stamps nothing.</summary>
    public IHighResolutionClock? Clock { get; set; }

    private long Now => Clock?.Timestamp ?? 0;

    /// <summary>Sets the window and screen area size (no bars).</summary>
    public void SetScreenSize(int width, int height) => SetWindow(width, height, new PixelRect(0, 0, width, height));

    public void SetWindow(int windowWidth, int windowHeight, PixelRect screen)
    {
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _screen = screen;
    }

    /// <summary>A finger goes down at a position in screen pixels (bottom-left origin).</summary>
    public void TouchDown(int fingerId, Vector2 position) => _pending.Add(new(Kind.Down, fingerId, position, Key.None, Now));

    /// <summary>A finger goes down, read at <paramref name="timestamp"/> (ticks of <see cref="Clock"/>).</summary>
    public void TouchDown(int fingerId, Vector2 position, long timestamp) => _pending.Add(new(Kind.Down, fingerId, position, Key.None, timestamp));
    public void TouchMove(int fingerId, Vector2 position) => _pending.Add(new(Kind.Move, fingerId, position, Key.None));
    public void TouchUp(int fingerId, Vector2 position) => _pending.Add(new(Kind.Up, fingerId, position, Key.None));
    public void TouchCancel(int fingerId) => _pending.Add(new(Kind.Cancel, fingerId, default, Key.None));

    /// <summary>A finger goes down and up again before the next frame.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        TouchDown(fingerId, position);
        TouchUp(fingerId, position);
    }

    public void KeyDown(Key key) => _pending.Add(new(Kind.KeyPress, 0, default, key, Now));

    /// <summary>A key goes down, read at <paramref name="timestamp"/> (ticks of <see cref="Clock"/>).</summary>
    public void KeyDown(Key key, long timestamp) => _pending.Add(new(Kind.KeyPress, 0, default, key, timestamp));
    public void KeyUp(Key key) => _pending.Add(new(Kind.KeyRelease, 0, default, key));
    public void KeyRepeat(Key key) => _pending.Add(new(Kind.KeyRepeat, 0, default, key));

    /// <summary>A key goes down and up again before the next frame.</summary>
    public void KeyTap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>The mouse wheel turns by some notches (positive away from the user).</summary>
    public void Wheel(float notches) => _pending.Add(new(Kind.Wheel, 0, new Vector2(notches, 0f), Key.None));

    public void SetFocused(bool focused) => _focused = focused;
    public void SetMinimized(bool minimized) => _minimized = minimized;
    public void RequestQuit() => _quit = true;

    public void Poll()
    {
        var b = _builder;
        b.BeginFrame();
        foreach (var p in _pending)
        {
            switch (p.Kind)
            {
                case Kind.Down: b.PointerDown(p.Finger, p.Position, p.Timestamp); b.SetPointerPosition(p.Position); break;
                case Kind.Move: b.PointerMove(p.Finger, p.Position); b.SetPointerPosition(p.Position); break;
                case Kind.Up: b.PointerUp(p.Finger, p.Position); b.SetPointerPosition(p.Position); break;
                case Kind.Cancel: b.PointerCancel(p.Finger); break;
                case Kind.KeyPress: b.KeyPressed(p.Key, p.Timestamp); break;
                case Kind.KeyRelease: b.KeyReleased(p.Key); break;
                case Kind.KeyRepeat: b.KeyRepeated(p.Key); break;
                case Kind.Wheel: b.AddWheel(p.Position.X); break;
            }
        }
        _pending.Clear();
        b.SetWindow(_windowWidth, _windowHeight, _screen);
        b.SetFocused(_focused);
        b.SetMinimized(_minimized);
        if (_quit) b.RequestQuit();
        b.EndFrame();
    }
}
