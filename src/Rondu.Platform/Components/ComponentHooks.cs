/*
 * Works out by reflection which of the five optional callbacks a component class implements, and
 * caches the answer by type. Lifecycle reads the flags to decide which lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rondu.Platform.Components;

/// <summary>Which per-frame callbacks a component class overrides; found once per class.</summary>
internal sealed class ComponentHooks
{
    /// <summary>
    /// These values index Overrides, MethodNames, Lifecycle's lists and Component.ListSlots alike,
    /// so a new hook must be added to all of them in the same position.
    /// </summary>
    public const int FixedTick = 0, Tick = 1, LateTick = 2, Focus = 3, Pause = 4, Count = 5;

    // Slots past the hooks, for the renderer's own lists.
    public const int RendererSlot = 5, CameraSlot = 6, CanvasSlot = 7, AnimatorSlot = 8;

    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();
    private static readonly string[] MethodNames = ["FixedTick", "Tick", "LateTick", "OnFocus", "OnPause"];

    public readonly bool[] Overrides = new bool[Count];

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Build);

    private static ComponentHooks Build(Type type)
    {
        var hooks = new ComponentHooks();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var i = 0; i < Count; i++)
        {
            // Climbs from the class towards Component, so an override inherited from an
            // intermediate class counts too.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(MethodNames[i], flags | BindingFlags.DeclaredOnly);
                // The base definition of a true override is declared on Component; a method that
                // merely shares the name, or hides it with new, is its own base definition and is
                // not counted.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    hooks.Overrides[i] = true;
                    break;
                }
            }
        }
        return hooks;
    }
}
