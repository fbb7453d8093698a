namespace App.Players.MoveSystems;

public enum PlayerRotateMode
{
    Smooth = 0,
    SplitTurn = 1,
}

/// <summary>How the player turns: smoothly, or in steps of <see cref="SplitTurnAngle"/> degrees. The movers read it when the player turns.</summary>
public sealed class PlayerRotateParameterManager
{
    public PlayerRotateMode CurrentRotateMode { get; set; } = PlayerRotateMode.SplitTurn;

    public float SplitTurnAngle { get; set; } = 30f;

    /// <summary>The right stick's dead zone, as a fraction of full deflection.</summary>
    public float InputThreshold { get; set; } = 0.6f;

    public void UpdateParameter(PlayerRotateMode playerRotateMode, float splitTurnAngle)
    {
        CurrentRotateMode = playerRotateMode;
        SplitTurnAngle = splitTurnAngle;
    }
}
