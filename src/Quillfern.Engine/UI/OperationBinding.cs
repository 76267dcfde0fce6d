/*
 * Turns the name of an operation into a delegate bound to one component, so reflection runs once
 * at binding and later calls go straight through the delegate. Call and CallWithInt resolve the
 * name through Find, which throws when nothing fits. CallWithPoint asks Lookup itself, because a
 * miss on its first signature only means trying the second.
 */
using System.Numerics;
using System.Reflection;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>Finds a component's public operation by name, as the interface binds buttons and touch areas to them.</summary>
internal static class OperationBinding
{
    /// <summary><paramref name="operation"/>() of <paramref name="target"/>.</summary>
    public static Action Call(Component target, string operation) =>
        (Action)Delegate.CreateDelegate(typeof(Action), target, Find(target, operation, Type.EmptyTypes));

    /// <summary><paramref name="operation"/>(int) of <paramref name="target"/>.</summary>
    public static Action<int> CallWithInt(Component target, string operation) =>
        (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, Find(target, operation, [typeof(int)]));

    /// <summary><paramref name="operation"/>(Vector2) of <paramref name="target"/>, or <paramref name="operation"/>() if it takes no point.</summary>
    public static Action<Vector2> CallWithPoint(Component target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The overload taking a point wins when the target has both forms.
        var withPoint = Lookup(target, operation, [typeof(Vector2)]);
        if (withPoint != null) return (Action<Vector2>)Delegate.CreateDelegate(typeof(Action<Vector2>), target, withPoint);
        var plain = Lookup(target, operation, Type.EmptyTypes)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public operation {operation}(Vector2) or {operation}() returning nothing.", nameof(operation));
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, plain);
        // The wrapper drops the point, so callers get the same delegate type for either form.
        return _ => call();
    }

    private static MethodInfo Find(Component target, string operation, Type[] parameters)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Lookup(target, operation, parameters)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public operation {operation}({(parameters.Length == 0 ? "" : parameters[0] == typeof(int) ? "int" : parameters[0].Name)}) returning nothing.", nameof(operation));
    }

    private static MethodInfo? Lookup(Component target, string operation, Type[] parameters)
    {
        // Searching the runtime type also finds inherited public operations, and the parameter
        // types choose among overloads.
        var m = target.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, parameters, null);
        // An operation that returns a value counts as missing: for int Fire(), Find throws its
        // ArgumentException.
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }
}
