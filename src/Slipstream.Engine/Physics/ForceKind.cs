namespace Slipstream.Engine.Physics;

/// <summary>How a force value changes a body's motion.</summary>
public enum ForceKind
{
    /// <summary>Newtons (newton-metres for torque), applied over the next physics step: depends on mass.</summary>
    Force,

    /// <summary>Metres per second squared, applied over the next physics step: ignores mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once: depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second, applied at once: ignores mass.</summary>
    VelocityChange,
}
