using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop calls only those.</summary>
internal readonly record struct CallbackTable(bool Update, bool FixedUpdate, bool LateUpdate)
{
    /// <summary>What the look-up reads of a behaviour type; <see cref="Behaviour"/> keeps these for every derived type.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, CallbackTable> Cache = new();

    public static CallbackTable Of([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (!Cache.TryGetValue(type, out var table))
        {
            table = new CallbackTable(
                Overrides(type, nameof(Behaviour.Update)),
                Overrides(type, nameof(Behaviour.FixedUpdate)),
                Overrides(type, nameof(Behaviour.LateUpdate)));
            Cache.TryAdd(type, table);
        }

        return table;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
