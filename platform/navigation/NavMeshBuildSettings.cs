using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// How a navigation mesh is baked from the colliders of a level, as plain data. Every collider on
/// <see cref="LayerMask"/> shapes it: surfaces no steeper than <see cref="MaxSlope"/> with room for the agent above
/// are walkable, steps up to <see cref="StepHeight"/> join them, and the walkable area keeps
/// <see cref="AgentRadius"/> away from walls and drops. Triggers and dynamic bodies are left out.
/// </summary>
public sealed class NavMeshBuildSettings
{
    // A bad size in a level must not ask for a grid of billions of cells.
    public const int MaxCellsPerSide = 4096;

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>Degrees from level that still count as walkable.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>The highest step an agent walks up or down.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>The grid's cell, in world units across; smaller follows walls closer and costs more.</summary>
    public float CellSize { get; set; } = 0.25f;

    public int LayerMask { get; set; } = -1;

    /// <summary>The middle of the box baked, in world space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box baked; zero bakes around every collider on the layers.</summary>
    public Vector3 Size { get; set; }

    /// <summary>How far a point may lie from the mesh and still be taken onto it (destinations, agents placed).</summary>
    public float SnapDistance { get; set; } = 2f;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    /// <summary>Throws an out-of-range error naming the first setting that cannot bake.</summary>
    public void Validate()
    {
        Positive(AgentHeight, nameof(AgentHeight));
        NotNegative(AgentRadius, nameof(AgentRadius));
        NotNegative(StepHeight, nameof(StepHeight));
        Positive(CellSize, nameof(CellSize));
        NotNegative(SnapDistance, nameof(SnapDistance));
        if (!(MaxSlope is >= 0f and < 90f))
        {
            throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "MaxSlope must be from 0 up to 90 degrees.");
        }

        if (!float.IsFinite(Center.X) || !float.IsFinite(Center.Y) || !float.IsFinite(Center.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(Center), Center, "Center must be finite.");
        }

        NotNegative(Size.X, nameof(Size));
        NotNegative(Size.Y, nameof(Size));
        NotNegative(Size.Z, nameof(Size));
        if (Size != Vector3.Zero && !(Size.X > 0f && Size.Y > 0f && Size.Z > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(Size), Size, "Size must be zero (around every collider) or positive on all three axes.");
        }
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
        }
    }

    private static void NotNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or a positive number.");
        }
    }
}
