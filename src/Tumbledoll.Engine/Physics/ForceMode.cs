namespace Tumbledoll.Engine.Physics;

/// <summary>How an amount given to a force or torque call is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (N) over the next step; depends on mass.</summary>
    Force,
    /// <summary>An instant impulse (N·s); depends on mass.</summary>
    Impulse,
    /// <summary>A continuous acceleration over the next step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}
