/*
 * Carries an enemy kind's tuning from JSON and hands out the container for the difficulty asked
 * for. The serializer fills both types through their marked constructors, pairing each parameter
 * with the property of the same name apart from case, so the two must be renamed together.
 */
using System.Text.Json.Serialization;
using App.Systems;

namespace App.Enemies;

/// <summary>One kind of enemy or partner (designer data). So far it carries one parameter container per difficulty.</summary>
public sealed class EnemyMasterData
{
    [JsonConstructor]
    public EnemyMasterData(EnemyParameterContainer? easyParameterContainer, EnemyParameterContainer? normalParameterContainer, EnemyParameterContainer? hardParameterContainer)
    {
        // A container absent or null in the JSON becomes a default one with time scale 1, so these
        // properties are never null.
        EasyParameterContainer = easyParameterContainer ?? new EnemyParameterContainer();
        NormalParameterContainer = normalParameterContainer ?? new EnemyParameterContainer();
        HardParameterContainer = hardParameterContainer ?? new EnemyParameterContainer();
    }

    [JsonPropertyName("easyParameterContainer")]
    public EnemyParameterContainer EasyParameterContainer { get; }

    [JsonPropertyName("normalParameterContainer")]
    public EnemyParameterContainer NormalParameterContainer { get; }

    [JsonPropertyName("hardParameterContainer")]
    public EnemyParameterContainer HardParameterContainer { get; }

    /// <summary>
    /// Throws for a value outside the three instead of falling back to one of them, so a new
    /// difficulty needs its own arm here.
    /// </summary>
    public EnemyParameterContainer GetParameterContainerBy(GameDifficulty gameDifficulty) => gameDifficulty switch
    {
        GameDifficulty.Easy => EasyParameterContainer,
        GameDifficulty.Normal => NormalParameterContainer,
        GameDifficulty.Hard => HardParameterContainer,
        _ => throw new ArgumentOutOfRangeException(nameof(gameDifficulty), gameDifficulty, "Not a game difficulty."),
    };
}

/// <summary>An enemy's values for one difficulty; so far its own time scale.</summary>
public sealed class EnemyParameterContainer
{
    /// <summary>
    /// A JSON object without the field gets 1; a given 0 stays 0.
    /// </summary>
    [JsonConstructor]
    public EnemyParameterContainer(float enemyTimeScale = 1f) => EnemyTimeScale = enemyTimeScale;

    [JsonPropertyName("enemyTimeScale")]
    public float EnemyTimeScale { get; }
}
