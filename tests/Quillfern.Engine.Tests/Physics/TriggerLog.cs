/*
 * Turns the physics callbacks into counters and an ordered list of names that a test can compare
 * after running steps.
 */
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Physics;

/// <summary>Counts the trigger and contact calls its object receives.</summary>
internal sealed class TriggerLog : Component, ITriggerListener, IContactListener
{
    public int Enters, Stays, Exits, Contacts;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Holds the latest contact only; an earlier one is overwritten.
    /// </summary>
    public Contact LastContact;

    public void OnTriggerEnter(Collider other) { Enters++; Calls.Add("enter " + other.Name); }
    /// <summary>
    /// Left out of Calls, so that list does not depend on the number of steps.
    /// </summary>
    public void OnTriggerStay(Collider other) { Stays++; }
    public void OnTriggerExit(Collider other) { Exits++; Calls.Add("exit " + other.Name); }
    public void OnContactBegin(in Contact contact) { Contacts++; LastContact = contact; Calls.Add("contact " + contact.Object.Name); }
}
