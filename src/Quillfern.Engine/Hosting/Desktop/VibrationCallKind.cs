/*
 * Tells readers of a VibrationCall how to interpret its Milliseconds and Pattern.
 */
namespace Quillfern.Engine.Hosting.Desktop;

public enum VibrationCallKind
{
    OneShot,
    Pattern,
    Cancel,
}
