namespace Quillfern.Engine.Rendering;

/// <summary>Where particles start and which way they fly: a cone around the emitter's up axis, or every direction.</summary>
public enum ParticleShape
{
    Cone,
    Sphere,
}
