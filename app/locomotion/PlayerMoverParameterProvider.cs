namespace App.Players.MoveSystems;

/// <summary>
/// Where the movers read the player's walking speed from. An area can hold the speed at a value of its own, which
/// lasts until the mover parameter type next changes.
/// </summary>
public class PlayerMoverParameterProvider
{
    /// <summary>The speed an area holds the player at, or none.</summary>
    public float? TemporaryMoveSpeed { get; private set; }

    public virtual void OverwriteMoveSpeedTemporaryTo(float speed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(speed);
        TemporaryMoveSpeed = speed;
    }

    /// <summary>The mover parameter type changed: the temporary speed ends.</summary>
    public void OnChangeMoverParameterType() => TemporaryMoveSpeed = null;
}
