using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.Players.Parameters;

/// <summary>The player's minimum and base parameters of one difficulty (designer data).</summary>
public readonly struct PlayerParameterDefine
{
    [JsonConstructor]
    public PlayerParameterDefine(CharacterParameter minParameter, CharacterParameter baseParameter)
    {
        MinParameter = minParameter;
        BaseParameter = baseParameter;
    }

    [JsonPropertyName("minParameter")]
    public CharacterParameter MinParameter { get; }

    [JsonPropertyName("baseParameter")]
    public CharacterParameter BaseParameter { get; }

    /// <summary>
    /// Why the set cannot be played, naming the field under <paramref name="field"/>, or null: every value a finite number,
    /// the base at or above the minimum, and base health above minimum health (else the player starts defeated).
    /// </summary>
    public string? FindProblem(string field)
    {
        if (ParameterEffectCheck.FindProblem(MinParameter) is { } minProblem)
        {
            return $"{field}.minParameter: {minProblem}";
        }

        if (ParameterEffectCheck.FindProblem(BaseParameter) is { } baseProblem)
        {
            return $"{field}.baseParameter: {baseProblem}";
        }

        if (!(BaseParameter.Health > MinParameter.Health))
        {
            return $"{field}.baseParameter.health {BaseParameter.Health} is not above minParameter.health {MinParameter.Health}";
        }

        if (BaseParameter.ClampMin(MinParameter) != BaseParameter)
        {
            return $"{field}.baseParameter ({BaseParameter}) is below minParameter ({MinParameter}) in some value";
        }

        return null;
    }
}
