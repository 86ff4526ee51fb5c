using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;

namespace Rondu.Platform.UI;

/// <summary>
/// Routes each frame's touches to the UI. A finger going down hits the topmost live raycast-target graphic under it
/// (the last one drawn); the nearest handler on that graphic's object or above it gets the down, later its drags and
/// its up, and a click when the finger lifts over the same element. Whatever lies beneath the topmost target gets
/// nothing, which is how an overlay swallows clicks; the raw touch list is left as it is for the game's touch input.
/// </summary>
public sealed class PointerRouter
{
    private struct Press
    {
        public int FingerId;
        public Component? Down;
        public Component? Up;
        public Component? Click;
        public Component? Drag;
        public bool Active;
    }

    private readonly Engine _engine;
    private readonly List<Graphic> _targets = new(128);
    private readonly Press[] _presses = new Press[16];

    internal PointerRouter(Engine engine) => _engine = engine;

    /// <summary>Whether the finger, in this frame's touch list, is over a UI raycast target.</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        var touches = _engine.InputState.Touches;
        for (var i = 0; i < touches.Length; i++)
            if (touches[i].FingerId == fingerId) return IsOverUI(touches[i].Position);
        return false;
    }

    /// <summary>Whether a touch position (screen pixels, origin bottom-left) is over a UI raycast target.</summary>
    public bool IsOverUI(Vector2 touchPixels) => HitTest(_engine.Layout.TouchToCanvas(touchPixels)) is not null;

    /// <summary>The topmost raycast-target graphic at a canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        _targets.Clear();
        _engine.Renderer.CollectRaycastTargets(_targets);
        Graphic? hit = null;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            if (!_targets[i].HitTest(canvasPoint)) continue;
            hit = _targets[i];
            break;
        }
        _targets.Clear();
        return hit;
    }

    internal void Route()
    {
        var touches = _engine.InputState.Touches;
        var layout = _engine.Layout;
        for (var i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            var e = new PointerEvent(t.FingerId, layout.TouchToCanvas(t.Position), t.Position);
            switch (t.Phase)
            {
                case TouchPhase.Began: Begin(in e); break;
                case TouchPhase.Moved: Drag(in e); break;
                case TouchPhase.Ended: End(in e, click: true); break;
                case TouchPhase.Canceled: End(in e, click: false); break;
            }
        }
    }

    private void Begin(in PointerEvent e)
    {
        var slot = SlotFor(e.FingerId, create: true);
        if (slot < 0) return;
        var hit = HitTest(e.Position);
        ref var p = ref _presses[slot];
        p = new Press { FingerId = e.FingerId, Active = true };
        if (hit is null) return;
        p.Down = Find<IPointerDownHandler>(hit);
        p.Up = Find<IPointerUpHandler>(hit);
        p.Click = Find<IPointerClickHandler>(hit);
        p.Drag = Find<IDragHandler>(hit);
        if (p.Down is IPointerDownHandler d && Alive(p.Down))
        {
            try { d.OnPointerDown(in e); } catch (Exception ex) { Lifecycle.Report(p.Down, "OnPointerDown", ex); }
        }
    }

    private void Drag(in PointerEvent e)
    {
        var slot = SlotFor(e.FingerId, create: false);
        if (slot < 0) return;
        var drag = _presses[slot].Drag;
        if (drag is IDragHandler h && Alive(drag))
        {
            try { h.OnDrag(in e); } catch (Exception ex) { Lifecycle.Report(drag, "OnDrag", ex); }
        }
    }

    private void End(in PointerEvent e, bool click)
    {
        var slot = SlotFor(e.FingerId, create: false);
        if (slot < 0) return;
        var p = _presses[slot];
        _presses[slot] = default;
        if (p.Up is IPointerUpHandler u && Alive(p.Up))
        {
            try { u.OnPointerUp(in e); } catch (Exception ex) { Lifecycle.Report(p.Up, "OnPointerUp", ex); }
        }
        if (!click || p.Click is not IPointerClickHandler c || !Alive(p.Click)) return;
        var hit = HitTest(e.Position);
        if (hit is not null && ReferenceEquals(Find<IPointerClickHandler>(hit), p.Click))
        {
            try { c.OnPointerClick(in e); } catch (Exception ex) { Lifecycle.Report(p.Click, "OnPointerClick", ex); }
        }
    }

    private static bool Alive(Component c) => c.IsActiveAndEnabled;

    /// <summary>The nearest live component of that kind on the graphic's object or its ancestors.</summary>
    private static Component? Find<T>(Graphic from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private int SlotFor(int fingerId, bool create)
    {
        var free = -1;
        for (var i = 0; i < _presses.Length; i++)
        {
            if (_presses[i].Active && _presses[i].FingerId == fingerId) return i;
            if (!_presses[i].Active && free < 0) free = i;
        }
        return create ? free : -1;
    }
}
