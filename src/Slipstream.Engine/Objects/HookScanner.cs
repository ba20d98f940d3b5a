/*
 * Works out by reflection which frame, physics, focus and pause hooks a component type overrides,
 * and keeps the answer as a bit mask per type. For serves the mask from a concurrent cache and
 * falls back on Scan, which asks Overrides about one hook after another. SceneObject.AddComponent
 * stores the mask in Component.Hooks, and ObjectRegistry.Activate picks the hook lists from it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Slipstream.Engine.Objects;

/// <summary>Finds once per component type which per-frame hooks it overrides, so the frame loop calls only those.</summary>
internal static class HookScanner
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookMask Scan(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFirstFrame))) mask |= HookMask.FirstFrame;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        if (Overrides(type, nameof(Component.OnLateFrame))) mask |= HookMask.LateFrame;
        if (Overrides(type, nameof(Component.OnFocusChanged))) mask |= HookMask.Focus;
        if (Overrides(type, nameof(Component.OnPauseChanged))) mask |= HookMask.Pause;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override keeps the base definition of the virtual method it replaces, so the two
        // declaring types differ. An override inherited from an intermediate class counts too,
        // while a method that hides the hook with "new" does not, being its own base definition.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
