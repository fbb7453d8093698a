namespace App.Systems;

/// <summary>The build flavour, bound once per build.</summary>
public enum GameEnvironment
{
    Production = 0,
    Debug = 3,
}
