using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop calls only those.</summary>
internal readonly record struct CallbackTable(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> Cache = new();

    public static CallbackTable Of(Type type) => Cache.GetOrAdd(type, static t => new CallbackTable(
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
