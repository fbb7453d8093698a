namespace App.Graphics.K2;

/// <summary>The K2 shaders' detail tiers, used directly as the global shader detail ceiling.</summary>
public enum K2ShaderLodLevel
{
    Low = 150,
    Middle = 350,
    UnLock = 450,
}

/// <summary>The stage variants of the K2 shaders; <see cref="Stage0"/> is the default palette, chosen by no keyword.</summary>
public enum K2ShaderStageType
{
    Stage0 = 0,
    Stage1 = 1,
    Stage2 = 2,
    Stage3 = 3,
    Stage4 = 4,
    Stage5 = 5,
    Stage6 = 6,
    Stage7 = 7,
    Stage8 = 8,
    Stage9 = 9,
    Stage10 = 10,
    Stage11 = 11,
}

public static class K2ShaderStageTypeExtension
{
    /// <summary>The global keyword of a stage: empty for the default, "Stage1" to "Stage11" otherwise.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such stage.</exception>
    public static string GetString(this K2ShaderStageType type) => type switch
    {
        K2ShaderStageType.Stage0 => string.Empty,
        >= K2ShaderStageType.Stage1 and <= K2ShaderStageType.Stage11 => "Stage" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such K2 shader stage."),
    };
}
