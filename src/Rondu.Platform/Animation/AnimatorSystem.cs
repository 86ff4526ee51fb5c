/*
 * Keeps the list that animators join in OnEnable and leave in OnDisable, and advances them in
 * turn; an exception from one is reported and the loop goes on to the next.
 */
using Rondu.Platform.Components;

namespace Rondu.Platform.Animation;

/// <summary>The engine's live animators, advanced once per frame.</summary>
public sealed class AnimatorSystem
{
    private readonly ComponentList _animators = new(ComponentHooks.AnimatorSlot);

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is not Animator a) continue;
            try { a.Advance(scaledDelta, unscaledDelta); }
            catch (Exception e) { Lifecycle.Report(a, "Animator", e); }
        }
        // Runs after the loop, so it cannot shift entries under the index.
        _animators.Compact();
    }
}
