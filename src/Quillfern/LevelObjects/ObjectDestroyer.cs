using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>The removal zone under the track: fallen obstacles go; anything else, the ball too, is left alone.</summary>
public sealed class ObjectDestroyer : Component, IContactListener, ITriggerListener
{
    public void OnContactBegin(in Contact contact)
    {
        if (contact.Tag != "Obstacle") return;
        var body = contact.Collider.AttachedRigidbody;
        Destroy(body != null ? body.Object : contact.Object);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Obstacle") Destroy(other.Object);
    }
}
