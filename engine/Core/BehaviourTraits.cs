/*
 * Reflects over a behaviour's runtime type to learn which frame and application callbacks it
 * overrides; the Behaviour constructor keeps the flags in m_traits, and later instances of the
 * type reuse the cached answer.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourTraits
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    OnGUI = 4,
    ApplicationEvents = 8,
}

internal static class BehaviourTraitsCache
{
    static readonly ConcurrentDictionary<Type, BehaviourTraits> s_cache = new();

    public static BehaviourTraits Of(Type type) => s_cache.GetOrAdd(type, Compute);

    static BehaviourTraits Compute(Type type)
    {
        var traits = BehaviourTraits.None;
        if (Overrides(type, "Update")) traits |= BehaviourTraits.Update;
        if (Overrides(type, "LateUpdate")) traits |= BehaviourTraits.LateUpdate;
        if (Overrides(type, "OnGUI")) traits |= BehaviourTraits.OnGUI;
        // The three application callbacks share one flag, so a type that overrides only
        // OnApplicationQuit gets it too.
        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit"))
            traits |= BehaviourTraits.ApplicationEvents;
        return traits;
    }

    static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // GetBaseDefinition leads an override back to the virtual method in Behaviour; a
            // method that hides it with "new" is its own base definition and does not count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

internal static class BehaviourTraitsExtensions
{
    public static bool Has(this BehaviourTraits traits, BehaviourTraits flag) => (traits & flag) != 0;
}
