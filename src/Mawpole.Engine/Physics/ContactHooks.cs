/*
 * Finds by reflection which contact hooks a component type overrides and keeps the answer as a bit
 * mask per type. Compute builds the mask when a type is first asked about; Listens and AnyListens
 * then only look it up and test the bit numbered by the event kind.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>Which contact hooks a component type overrides, so contacts nobody listens to cost nothing.</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, int> s_Masks = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute, which is harmless because the mask
    /// depends on the type alone.
    /// </summary>
    public static bool Listens(Component c, PhysicsWorld.EventKind kind) => (s_Masks.GetOrAdd(c.GetType(), Compute) & (1 << (int)kind)) != 0;

    /// <summary>Whether any enabled component on the object listens for the hook.</summary>
    public static bool AnyListens(SceneObject o, PhysicsWorld.EventKind kind)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledCalled && !c.DestroyRequested && Listens(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    private static int Compute(Type type)
    {
        var mask = 0;
        Check(type, nameof(Component.OnTriggerEnter), PhysicsWorld.EventKind.TriggerEnter, ref mask);
        Check(type, nameof(Component.OnTriggerStay), PhysicsWorld.EventKind.TriggerStay, ref mask);
        Check(type, nameof(Component.OnTriggerExit), PhysicsWorld.EventKind.TriggerExit, ref mask);
        Check(type, nameof(Component.OnCollisionEnter), PhysicsWorld.EventKind.CollisionEnter, ref mask);
        Check(type, nameof(Component.OnControllerColliderHit), PhysicsWorld.EventKind.ControllerHit, ref mask);
        return mask;
    }

    private static void Check(Type type, string name, PhysicsWorld.EventKind kind, ref int mask)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The base definition must be Component's own virtual, which rules out methods that
            // merely share the name. A declaring type other than Component means some class in the
            // chain overrides it, not necessarily the type itself.
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                mask |= 1 << (int)kind;
                return;
            }
        }
    }
}
