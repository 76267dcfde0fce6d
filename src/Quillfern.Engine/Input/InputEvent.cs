using System.Numerics;

namespace Quillfern.Engine.Input;

/// <summary>One change of input at a frame (the engine's frame count when it is read).</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, Vector2 Position = default, Key Key = Key.None);
