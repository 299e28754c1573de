/*
 * Finds by reflection which optional Component hooks a type overrides and packs them into a flags
 * value. Component.Attach passes the component's runtime type to Of and keeps the answer in Hooks.
 * Results are cached per type, so later components of that type skip the scan.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// Which per-frame hooks a component type overrides. The frame passes only visit components that
/// need them, so a board of a hundred resting balls costs nothing per frame.
/// </summary>
[Flags]
internal enum ComponentHooks
{
    /// <summary>
    /// Values are distinct bits so they combine: overriding Update and LateUpdate gives 2 | 4 = 6.
    /// </summary>
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,
    Quit = 16,
}

internal static class ComponentHookScanner
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static ComponentHooks Of([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (!Cache.TryGetValue(type, out var hooks))
        {
            // Threads racing here may both scan, but the results are equal and GetOrAdd keeps one.
            hooks = Cache.GetOrAdd(type, Scan(type));
        }

        return hooks;
    }

    private static ComponentHooks Scan([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.Update)))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        if (Overrides(type, nameof(Component.OnApplicationFocus)))
        {
            hooks |= ComponentHooks.Focus;
        }

        if (Overrides(type, nameof(Component.OnApplicationQuit)))
        {
            hooks |= ComponentHooks.Quit;
        }

        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate base class counts too, because DeclaringType
        // is then that base; finding Component's own empty method gives false.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
