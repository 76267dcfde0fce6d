namespace Quillfern.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to hear about trigger overlaps of its object's colliders;
/// each call names the other collider. Implement only the calls you need.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step after the entry step while the two still overlap (also while asleep).</summary>
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
