using System.Runtime.InteropServices;
using Quillfern.Engine.Scenes;
using SceneWorld = Quillfern.Engine.Scenes.World;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Event dispatch: the step's contact and trigger calls, queued as they are found and raised after the
/// step on the main thread, each to the collider's object and its body's object.
/// </summary>
internal sealed class PhysicsDispatch
{
    // Room for many calls at once, so a busy step does not grow the queue.
    private readonly List<PhysicsEvent> _events = new(256);
    private bool _dispatching;

    public int Count => _events.Count;

    public void Add(PhysicsEvent e) => _events.Add(e);

    /// <summary>Puts the contacts queued from <paramref name="first"/> on in the order of their colliders' ids.</summary>
    public void SortContactsFrom(int first)
    {
        if (_events.Count - first > 1) CollectionsMarshal.AsSpan(_events)[first..].Sort(ContactOrder.Comparison);
    }

    /// <summary>
    /// Raises the queued calls in order on this (the main) thread, those of <paramref name="owner"/>'s
    /// colliders only; calls may end pairs, whose exits are raised in the same pass.
    /// </summary>
    public void Dispatch(PhysicsWorld owner)
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Calls may end pairs (and append exits) while this runs.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.IsContact)
                {
                    if (e.A.Sim != owner || e.B.Sim != owner) continue;
                    var forA = new Contact(e.B, e.Point, -e.Normal, e.RelativeVelocity);
                    var forB = new Contact(e.A, e.Point, e.Normal, -e.RelativeVelocity);
                    DeliverContact(e.A, in forA);
                    DeliverContact(e.B, in forB);
                }
                else
                {
                    if (e.Kind != TriggerEventKind.Exit && (e.A.Sim != owner || e.B.Sim != owner)) continue;
                    DeliverTrigger(e.Kind, e.A, e.B);
                    DeliverTrigger(e.Kind, e.B, e.A);
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void DeliverContact(Collider receiver, in Contact contact)
    {
        var own = receiver.Object;
        CallContact(own, in contact);
        var rbObject = receiver.Body?.Owner?.Object;
        if (rbObject != null && rbObject != own) CallContact(rbObject, in contact);
    }

    private static void CallContact(SceneObject o, in Contact contact)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IContactListener l || !c.IsActiveAndEnabled) continue;
            try { l.OnContactBegin(in contact); }
            catch (Exception ex) { SceneWorld.Report(c, "OnContactBegin", ex); }
        }
    }

    private static void DeliverTrigger(TriggerEventKind kind, Collider receiver, Collider other)
    {
        var own = receiver.Object;
        CallTrigger(kind, own, other);
        var rbObject = (receiver.Body?.Owner ?? receiver.Object.GetComponentInParent<Rigidbody>())?.Object;
        if (rbObject != null && rbObject != own) CallTrigger(kind, rbObject, other);
    }

    public static void CallTrigger(TriggerEventKind kind, SceneObject o, Collider other)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerListener l || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: l.OnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: l.OnTriggerStay(other); break;
                    default: l.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { SceneWorld.Report(c, "OnTrigger" + kind, ex); }
        }
    }

    /// <summary>Made once: sorting with a comparer object would wrap it in a new delegate every step.</summary>
    private static class ContactOrder
    {
        public static readonly Comparison<PhysicsEvent> Comparison = static (x, y) => TriggerTracker.PairKey(x.A.Id, x.B.Id).CompareTo(TriggerTracker.PairKey(y.A.Id, y.B.Id));
    }
}
