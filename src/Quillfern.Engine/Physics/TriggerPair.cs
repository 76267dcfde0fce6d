namespace Quillfern.Engine.Physics;

internal struct TriggerPair
{
    public TriggerPair(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
    }

    /// <summary>Null once the pair was ended early (a collider left the world).</summary>
    public Collider? A;
    public Collider? B;
    public long Key;
}
