namespace App.Systems.SceneRoutes;

/// <summary>A scene of the build list, by build index; negative when unset.</summary>
public class SceneField
{
    public SceneField(int buildIndex, string? sceneName = null)
    {
        BuildIndex = buildIndex;
        SceneName = sceneName;
    }

    public int BuildIndex { get; }

    /// <summary>The name the field was authored with, for messages.</summary>
    public string? SceneName { get; }

    public override string ToString() => SceneName is null ? $"scene #{BuildIndex}" : $"scene '{SceneName}' (#{BuildIndex})";
}
