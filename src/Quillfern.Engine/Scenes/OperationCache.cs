/*
 * Turns an operation's name into a delegate that can be called on a component. Both entry points
 * take the component's runtime type and the name as key; on a miss they search the class chain by
 * reflection, build a typed delegate through a generic helper and store it. Plain calls and
 * routines have separate caches, since routines must hand back their enumerator.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillfern.Engine.Scenes;

/// <summary>Finds a component's parameterless operation by name, once per type and name.</summary>
internal static class OperationCache
{
    /// <summary>
    /// A name that isn't found is stored as null, so a failed search isn't repeated either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator?>?> Routines = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    // Calls go through delegates bound to the method: reflection's Invoke would build an IL stub on
    // the second call of each operation, in play.
    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2);
        if (m == null) return null;
        return (Action<Component>)MakeCallMethod.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
    });

    public static IEnumerator? InvokeRoutine(Component owner, string name)
    {
        var f = Routines.GetOrAdd((owner.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2);
            // A method of the right name with another return type, such as void or IEnumerable,
            // counts as not found.
            if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
            return (Func<Component, IEnumerator?>)MakeRoutineMethod.MakeGenericMethod(m.DeclaringType!, m.ReturnType).Invoke(null, [m])!;
        });
        if (f == null)
        {
            Diagnostics.Log.Error($"Sequence '{name}' not found on {owner.GetType().Name}.");
            return null;
        }
        // Only the delegate is cached; each call runs the method again and gets its own result.
        return f(owner);
    }

    private static readonly MethodInfo MakeCallMethod = typeof(OperationCache).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MakeRoutineMethod = typeof(OperationCache).GetMethod(nameof(MakeRoutine), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> MakeCall<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    /// <summary>
    /// TRoutine is the exact declared return type, so a struct enumerator binds too and is boxed on
    /// return.
    /// </summary>
    private static Func<Component, IEnumerator?> MakeRoutine<T, TRoutine>(MethodInfo m) where T : Component where TRoutine : IEnumerator?
    {
        var call = m.CreateDelegate<Func<T, TRoutine>>();
        return c => call((T)c);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection on a derived type leaves out its bases' private methods, so each level is
        // searched by itself, most derived first.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m != null) return m;
        }
        return null;
    }
}
