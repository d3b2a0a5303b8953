namespace Stillshot.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (mass and step length count).</summary>
    Force,
    /// <summary>Units per second squared over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>Momentum change, applied at once (mass counts).</summary>
    Impulse,
    /// <summary>Velocity change, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Whether a fast body is swept against what it might pass through.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Tested at the step's end pose only (cheapest).</summary>
    Discrete,
    /// <summary>The three continuous modes all turn on Jitter2's swept (predicted) contacts for the body.</summary>
    Continuous,
    /// <summary>Swept contacts, as <see cref="Continuous"/>.</summary>
    ContinuousDynamic,
    /// <summary>Swept contacts, as <see cref="Continuous"/>.</summary>
    ContinuousSpeculative,
}
