using System.Numerics;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>A level file loaded: its object tree, as a prefab to build into a scene, and its level-wide settings.</summary>
public sealed class Level : IAssetDependencies
{
    private readonly IDisposable[] _dependencies;

    internal Level(string address, LevelSettings settings, Prefab root, IDisposable[] dependencies)
    {
        Address = address;
        Settings = settings;
        Root = root;
        _dependencies = dependencies;
    }

    public string Address { get; }

    public LevelSettings Settings { get; }

    /// <summary>The level's objects; each copy built holds the level's asset until it is destroyed.</summary>
    public Prefab Root { get; }

    void IAssetDependencies.ReleaseDependencies()
    {
        foreach (var d in _dependencies)
        {
            d.Dispose();
        }
    }

    public override string ToString() => $"level '{Address}'";
}

/// <summary>
/// What a level sets for the whole scene. Unset colours leave the renderer's own; the start pose is where the player
/// is placed unless the game says otherwise.
/// </summary>
public sealed record LevelSettings
{
    public Color? AmbientColor { get; internal set; }

    public Color? FogColor { get; internal set; }

    /// <summary>Exponential fog density per metre; 0 is no fog.</summary>
    public float? FogDensity { get; internal set; }

    public Color? SkyTopColor { get; internal set; }

    public Color? SkyHorizonColor { get; internal set; }

    public Color? SkyBottomColor { get; internal set; }

    public Vector3 StartPosition { get; internal set; }

    public Quaternion StartRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>How the navigation mesh is baked from the level's walkable geometry; none leaves the baker's defaults.</summary>
    public LevelNavigationSettings? Navigation { get; internal set; }

    /// <summary>Sets what the renderer has settings for: the ambient light. Fog and sky wait for the renderer to take them.</summary>
    public void ApplyTo(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (AmbientColor is { } ambient)
        {
            settings.AmbientColor = ambient;
        }
    }
}

/// <summary>The agent a level's navigation mesh is baked for.</summary>
public sealed record LevelNavigationSettings
{
    public float AgentRadius { get; internal set; } = 0.5f;

    public float AgentHeight { get; internal set; } = 2f;

    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float MaxSlope { get; internal set; } = 45f;

    /// <summary>The highest step an agent climbs.</summary>
    public float StepHeight { get; internal set; } = 0.4f;
}
