using Platform.Rendering;

namespace App.Players.Cameras;

/// <summary>The colour a global fade goes to.</summary>
public enum PlayerGlobalBlinderPattern
{
    Black = 0,
    White = 1,
}

public static class MasterBlinderPatternExtensions
{
    public static Color ToColor(this PlayerGlobalBlinderPattern pattern) => pattern switch
    {
        PlayerGlobalBlinderPattern.Black => new Color(0f, 0f, 0f, 1f),
        PlayerGlobalBlinderPattern.White => new Color(1f, 1f, 1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "A blinder pattern is Black or White."),
    };
}

/// <summary>One fade: in (to <see cref="EndColor"/>) or out, over <see cref="Time"/> seconds.</summary>
public readonly record struct BlinderRequest
{
    public BlinderRequest(bool isActive, float time, Color endColor)
    {
        IsActive = isActive;
        Time = time;
        EndColor = endColor;
    }

    public float Time { get; }

    /// <summary>True fades in, false fades out.</summary>
    public bool IsActive { get; }

    public Color EndColor { get; }
}
