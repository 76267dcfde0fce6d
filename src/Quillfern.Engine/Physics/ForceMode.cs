namespace Quillfern.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over exactly the next physics step: Δv = F · step / mass.</summary>
    Force,
    /// <summary>An impulse applied at once: Δv = J / mass.</summary>
    Impulse,
    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration acting over exactly the next physics step: Δv = a · step.</summary>
    Acceleration,
}
