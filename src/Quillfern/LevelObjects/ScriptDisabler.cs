/*
 * On contact with a ball or obstacle, disables the mover components that the flags select on the
 * referenced object, and nothing here enables them again.
 */
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>Stops a moving piece for good once the ball or an obstacle hits this collider.</summary>
public sealed class ScriptDisabler : Component, IContactListener
{
    public SceneObject? objectWithRotatorScript;
    public bool isRotatorY;
    public bool isRotatorZ;
    public bool isMoveX;

    public void OnContactBegin(in Contact contact)
    {
        if (contact.Tag != "Ball" && contact.Tag != "Obstacle") return;
        var target = objectWithRotatorScript;
        if (target == null || target.IsDestroyed) return;
        // At most one rotator is chosen, Y before Z. With no flag set it is Rotate; isMoveX alone
        // leaves rotators running, while isMoveX with isRotatorY stops both.
        if (isRotatorY) SwitchOff(target.GetComponent<RotatorY>());
        else if (isRotatorZ) SwitchOff(target.GetComponent<RotatorZ>());
        else if (!isMoveX) SwitchOff(target.GetComponent<Rotate>());
        if (isMoveX) SwitchOff(target.GetComponent<LeftRightMove>());
    }

    private static void SwitchOff(Component? mover)
    {
        if (mover != null && mover.Enabled) mover.Enabled = false;
    }
}
