/*
 * Turns changes in a component's state into callbacks, each guarded so that an exception is logged
 * and the work goes on. Activate wakes a component and Refresh compares the state it should have
 * with IsLive, calling OnEnable or OnDisable on a difference. A component enabled for the first
 * time waits in the start queue; once RunPendingStarts has started it, it joins the per-hook lists
 * that the Run and Broadcast methods walk. Destroy requests gather in queues until
 * ProcessDestroys, and CompactLists then closes the gaps that removals leave in the lists.
 */
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Components;

/// <summary>
/// Drives components through their lifecycle: wakes, enables, starts, ticks, disables and destroys them.
/// Destroy requests wait for the end of the frame. A throwing callback is logged and does not stop the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly ComponentList[] _lists;
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _objectDestroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly Action<Component> _stopRoutines;

    public Lifecycle(Action<Component> stopRoutines)
    {
        _stopRoutines = stopRoutines;
        _lists = new ComponentList[ComponentHooks.Count];
        // The list's index is also the hook number it uses in ListSlots. These lists do not
        // compact when full, so adding a component during a walk never shifts the entries.
        for (var i = 0; i < _lists.Length; i++) _lists[i] = new ComponentList(i);
    }

    /// <summary>
    /// A depth, not a flag: suspensions nest, and only the resume that brings it back to zero wakes
    /// the deferred components.
    /// </summary>
    private int _suspended;
    private readonly List<Component> _deferred = [];

    /// <summary>While a template builds, components wait to wake until the whole tree exists.</summary>
    public void SuspendActivation() => _suspended++;

    public void ResumeActivation()
    {
        if (--_suspended > 0) return;
        // Wake in creation order; Awake may add more components (they wake at once, not being deferred now).
        for (var i = 0; i < _deferred.Count; i++) Activate(_deferred[i]);
        _deferred.Clear();
    }

    /// <summary>Wakes the component if its object is active, then brings its live state up to date.</summary>
    public void Activate(Component c)
    {
        // Only components that have not woken are deferred; one already awake still has its live
        // state refreshed during a suspension.
        if (_suspended > 0 && !c.Awoken) { _deferred.Add(c); return; }
        if (c.IsDestroyed || c.Owner is not { ActiveInHierarchy: true }) { Refresh(c); return; }
        if (!c.Awoken)
        {
            // Set before the call, so an Activate made from inside Awake cannot run it twice, and
            // an Awake that throws is not retried.
            c.Awoken = true;
            Guard(c, static x => x.Awake(), "Awake");
        }
        Refresh(c);
    }

    /// <summary>Calls OnEnable/OnDisable when the component's live state changed.</summary>
    public void Refresh(Component c)
    {
        var live = c.Awoken && c.Enabled && !c.IsDestroyed && c.Owner is { ActiveInHierarchy: true };
        if (live == c.IsLive) return;
        // Stored before the callbacks, so a nested Refresh sees the new state. If OnEnable
        // disables its own component, the nested call runs OnDisable, and the check after OnEnable
        // then stops it from being registered or queued.
        c.IsLive = live;
        if (live)
        {
            Guard(c, static x => x.OnEnable(), "OnEnable");
            if (!c.IsLive) return;
            // A component that has started rejoins its lists at once. StartQueued keeps one that
            // is switched off and on again before its Start from being queued twice.
            if (c.Started) Register(c);
            else if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else
        {
            Unregister(c);
            Guard(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Runs Start for every component enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        // Count is read again on each pass, so a component enabled by another's Start gets its own
        // Start in this same call.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            // One disabled while waiting is dropped without using up its Start; enabling it later
            // queues it again.
            if (!c.IsLive || c.Started) continue;
            c.Started = true;
            Guard(c, static x => x.Start(), "Start");
            if (c.IsLive) Register(c);
        }
        _startQueue.Clear();
    }

    public void RunFixedTick()
    {
        var list = _lists[ComponentHooks.FixedTick];
        // Components that leave during the walk become null entries and are skipped; those that
        // join go to the end and are still reached in this pass. The other walks below work the
        // same way.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try { c.FixedTick(); } catch (Exception e) { Report(c, "FixedTick", e); }
        }
    }

    public void RunTick()
    {
        var list = _lists[ComponentHooks.Tick];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try { c.Tick(); } catch (Exception e) { Report(c, "Tick", e); }
        }
    }

    public void RunLateTick()
    {
        var list = _lists[ComponentHooks.LateTick];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try { c.LateTick(); } catch (Exception e) { Report(c, "LateTick", e); }
        }
    }

    public void BroadcastFocus(bool hasFocus)
    {
        var list = _lists[ComponentHooks.Focus];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try { c.OnFocus(hasFocus); } catch (Exception e) { Report(c, "OnFocus", e); }
        }
    }

    public void BroadcastPause(bool paused)
    {
        var list = _lists[ComponentHooks.Pause];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            try { c.OnPause(paused); } catch (Exception e) { Report(c, "OnPause", e); }
        }
    }

    // ---- destruction ----

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _objectDestroyQueue.Add(obj);
    }

    public void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the frame's destroy requests (and any that OnDestroy makes meanwhile).</summary>
    public void ProcessDestroys()
    {
        // Components go first, then objects, then components again, because destroying an object
        // may request the destruction of further components. The loops read Count afresh, so
        // requests added to the queue being walked are handled too.
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _objectDestroyQueue.Count; i++) DestroyObjectNow(_objectDestroyQueue[i]);
        _objectDestroyQueue.Clear();
        for (var i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
    }

    /// <summary>
    /// Compacting moves entries to lower slots, so calling this during a walk would make the walk
    /// skip components.
    /// </summary>
    public void CompactLists()
    {
        for (var i = 0; i < _lists.Length; i++) _lists[i].Compact();
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.BeginDestroy();
        // The whole tree is disabled before any of it is destroyed, so an OnDisable can still use
        // parents, children and siblings that have not had their OnDestroy.
        DisableTree(obj.Transform);
        DestroyTree(obj.Transform);
        obj.Detach();
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        var wasAwake = c.Awoken;
        _stopRoutines(c);
        // Marked before Refresh, which then finds the component no longer live and runs OnDisable
        // if it was, ahead of OnDestroy.
        c.IsDestroyed = true;
        c.Destroyed();
        Refresh(c);
        if (wasAwake) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.Owner?.RemoveComponentEntry(c);
    }

    private void DisableTree(Transform t)
    {
        var comps = t.SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            _stopRoutines(c);
            // Clears IsLive directly instead of through Refresh, since these components are not
            // marked destroyed until DestroyTree and could still count as live there.
            if (c.IsLive) { c.IsLive = false; Unregister(c); Guard(c, static x => x.OnDisable(), "OnDisable"); }
        }
        for (var i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i));
    }

    private static void DestroyTree(Transform t)
    {
        var obj = t.SceneObject;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Skips a component that was already destroyed singly, so its OnDestroy does not run
            // twice.
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.Destroyed();
            if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        }
        obj.MarkDestroyed();
        for (var i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i));
    }

    private void Register(Component c)
    {
        var o = c.Hooks.Overrides;
        for (var i = 0; i < _lists.Length; i++)
            if (o[i]) _lists[i].Add(c);
    }

    private void Unregister(Component c)
    {
        // Needs no look at the hooks: removing a component from a list it is not in does nothing.
        for (var i = 0; i < _lists.Length; i++) _lists[i].Remove(c);
    }

    /// <summary>
    /// Swallows the exception after logging it, so callers carry on with their state changes as if
    /// the callback had returned.
    /// </summary>
    private static void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); } catch (Exception e) { Report(c, what, e); }
    }

    internal static void Report(Component c, string what, Exception e) =>
        Log.Exception($"{what} of {c.GetType().Name} on '{c.Name}' threw", e);
}
