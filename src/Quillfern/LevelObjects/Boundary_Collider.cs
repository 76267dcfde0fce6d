using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>The side of the track: obstacles pushed into it drop through the platforms and out.</summary>
public sealed class Boundary_Collider : Component, ITriggerListener, IContactListener
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Obstacle") other.IsTrigger = true;
    }

    public void OnContactBegin(in Contact contact)
    {
        if (contact.Tag != "Obstacle") return;
        var marker = contact.Object.GetComponent<ObstacleController>();
        if (marker != null) marker._is_collision = true;
    }
}
