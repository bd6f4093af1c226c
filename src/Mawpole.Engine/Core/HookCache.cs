/*
 * Finds by reflection which of the four frame methods a component type overrides, and keeps the
 * answer per type as a bit mask. GameEngine.Register tests the same flags to pick the lists a
 * component joins. A further frame hook needs a flag, a check in Compute and a list in the engine.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mawpole.Engine.Core;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
}

/// <summary>Remembers per component type which frame hooks it overrides, so empty hooks cost nothing.</summary>
internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_Masks = new();

    public static HookMask For(Type type) => s_Masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= HookMask.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.OnGUI)))
        {
            mask |= HookMask.OnGUI;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition rules out a method that merely hides the hook with new; an override
        // inherited from an intermediate class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
