/*
 * Decides how a recorded VibrationCall's Milliseconds and Pattern are to be read.
 */
namespace Quillfern.Engine.Desktop;

public enum VibrationCallKind
{
    OneShot,
    Pattern,
    Cancel,
}
