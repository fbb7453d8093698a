namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (mass matters).</summary>
    Force = 0,

    /// <summary>A momentary push in newton-seconds (mass matters).</summary>
    Impulse = 1,

    /// <summary>A change of velocity in metres per second (mass ignored).</summary>
    VelocityChange = 2,

    /// <summary>An acceleration in metres per second squared, applied over the next step (mass ignored).</summary>
    Acceleration = 5,
}
