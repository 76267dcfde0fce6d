namespace Quillfern.Engine.Core;

/// <summary>
/// The place of type <typeparamref name="T"/> in every runtime's table of parts and services: one number a
/// type for the life of the process, so finding a part is an array read, not a lookup.
/// </summary>
internal static class RuntimeSlot<T>
{
    public static readonly int Index = RuntimeSlots.Next();

    /// <summary>True once a facility keeps <typeparamref name="T"/> as a part of the engine; the host may not set it as a service.</summary>
    public static volatile bool IsEnginePart;
}
