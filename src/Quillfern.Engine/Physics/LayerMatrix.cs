namespace Quillfern.Engine.Physics;

/// <summary>
/// Up to 32 named layers (a scene object's <c>Layer</c> is the index) and which pairs of layers collide.
/// Every pair collides until told otherwise. Layer 0 is "Default".
/// </summary>
public sealed class LayerMatrix
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];
    private readonly uint[] _rows = new uint[Count];

    public LayerMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
        _names[0] = "Default";
    }

    public void Define(int index, string name)
    {
        CheckIndex(index);
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < Count; i++)
            if (i != index && _names[i] == name) throw new ArgumentException($"Layer name '{name}' is already used by layer {i}.", nameof(name));
        _names[index] = name;
    }

    /// <summary>The index of the named layer, or -1 if there is none.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public void SetCollides(int a, int b, bool collides)
    {
        CheckIndex(a);
        CheckIndex(b);
        if (collides) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
    }

    public bool Collides(int a, int b) =>
        (uint)a < Count && (uint)b < Count && (_rows[a] & (1u << b)) != 0;

    private static void CheckIndex(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers run from 0 to 31.");
    }
}
