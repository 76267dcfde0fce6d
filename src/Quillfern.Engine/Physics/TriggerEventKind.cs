/*
 * Names the three kinds of event a trigger pair has.
 */
namespace Quillfern.Engine.Physics;

internal enum TriggerEventKind
{
    Enter,
    Stay,
    Exit,
}
