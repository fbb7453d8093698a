namespace App.Players.MoveSystems;

/// <summary>Turns a right-stick value into a turn: one step per push past the dead zone, or a smooth rate.</summary>
public sealed class PlayerRotateCalculator
{
    private readonly PlayerRotateParameterManager _playerRotateRotateParameterManager;
    private bool _isSplitTurnning;

    public PlayerRotateCalculator(PlayerRotateParameterManager playerRotateParameterManager)
    {
        ArgumentNullException.ThrowIfNull(playerRotateParameterManager);
        _playerRotateRotateParameterManager = playerRotateParameterManager;
    }

    /// <summary>The value with the dead zone taken out and the rest spread over 0..1 (signed).</summary>
    public float MapClearanceBy(float v)
    {
        var t = _playerRotateRotateParameterManager.InputThreshold;
        return v >= 0f ? MathF.Max(0f, (v - t) / (1f - t)) : MathF.Min(0f, (v + t) / (1f - t));
    }

    /// <summary>One step the first frame the stick is past the dead zone, then 0 until it has come back inside.</summary>
    public float SplitTurnAngleBy(float v)
    {
        var m = MapClearanceBy(v);
        var wasTurning = _isSplitTurnning;
        _isSplitTurnning = m != 0f;
        if (m == 0f || wasTurning)
        {
            return 0f;
        }

        return v < 0f ? -_playerRotateRotateParameterManager.SplitTurnAngle : _playerRotateRotateParameterManager.SplitTurnAngle;
    }

    /// <summary>The smooth turn's share of full speed, reached half way past the dead zone.</summary>
    public float SmoothTurnAngle(float v)
    {
        var m = MapClearanceBy(v);
        return 2f * MathF.Min(MathF.Abs(m), 0.5f) * MathF.Sign(m);
    }
}
