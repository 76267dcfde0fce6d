/*
 * Turns a method name into a delegate by reflection and keeps it per concrete type and name. Find
 * hands the delegate back for the caller to run on an instance, while InvokeRoutine runs it at
 * once and returns its enumerator.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Timing;

/// <summary>Finds a component's parameterless operation by name, once per type and name.</summary>
internal static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator?>?> Routines = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2);
        // The null is cached too, so a missing name is searched for once per type.
        if (m == null) return null;
        return c => m.Invoke(c, null);
    });

    public static IEnumerator? InvokeRoutine(Component owner, string name)
    {
        var f = Routines.GetOrAdd((owner.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2);
            // A parameterless method that returns void or IEnumerable, say, counts as not found.
            if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
            return c => (IEnumerator?)m.Invoke(c, null);
        });
        if (f == null)
        {
            Diagnostics.Log.Error($"Sequence '{name}' not found on {owner.GetType().Name}.");
            return null;
        }
        return f(owner);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection on a derived type omits its bases' private methods, so each level is asked
        // for its own; the most derived match wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m != null) return m;
        }
        return null;
    }
}
