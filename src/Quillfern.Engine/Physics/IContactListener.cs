namespace Quillfern.Engine.Physics;

/// <summary>Implemented by a component that wants to hear when its object's colliders start touching another collider.</summary>
public interface IContactListener
{
    void OnContactBegin(in Contact contact);
}
