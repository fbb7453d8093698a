using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Systems;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Players.Parameters;

/// <summary>The player's parameter sets per difficulty (designer data).</summary>
public sealed class DifficultyPlayerParameterDefines
{
    /// <summary>Where the authored sets live in the content.</summary>
    public const string Address = "player/DifficultyPlayerParameterDefines";

    [JsonConstructor]
    public DifficultyPlayerParameterDefines(
        PlayerParameterDefine easyParameterDefine,
        PlayerParameterDefine normalParameterDefine,
        PlayerParameterDefine hardParameterDefine)
    {
        EasyParameterDefine = easyParameterDefine;
        NormalParameterDefine = normalParameterDefine;
        HardParameterDefine = hardParameterDefine;
    }

    [JsonPropertyName("easyParameterDefine")]
    public PlayerParameterDefine EasyParameterDefine { get; }

    [JsonPropertyName("normalParameterDefine")]
    public PlayerParameterDefine NormalParameterDefine { get; }

    [JsonPropertyName("hardParameterDefine")]
    public PlayerParameterDefine HardParameterDefine { get; }

    public CharacterParameter GetBaseParameterBy(GameDifficulty gameDifficulty) => DefineBy(gameDifficulty).BaseParameter;

    public CharacterParameter GetMinParameterBy(GameDifficulty gameDifficulty) => DefineBy(gameDifficulty).MinParameter;

    /// <summary>Loads and checks the authored sets.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or a set is one the player cannot play with.</exception>
    public static DifficultyPlayerParameterDefines Load(AssetDatabase assets)
        => CheckedContent.Load<DifficultyPlayerParameterDefines>(assets, PlayerJsonContext.Default, Address, static defines => defines.FindProblem());

    /// <summary>Why the sets cannot be used, naming the field, or null.</summary>
    public string? FindProblem()
        => EasyParameterDefine.FindProblem("easyParameterDefine")
            ?? NormalParameterDefine.FindProblem("normalParameterDefine")
            ?? HardParameterDefine.FindProblem("hardParameterDefine");

    private PlayerParameterDefine DefineBy(GameDifficulty gameDifficulty) => gameDifficulty switch
    {
        GameDifficulty.Hard => HardParameterDefine,
        GameDifficulty.Easy => EasyParameterDefine,
        GameDifficulty.Normal => NormalParameterDefine,
        _ => throw new ArgumentOutOfRangeException(nameof(gameDifficulty), gameDifficulty, "Not a game difficulty."),
    };
}
