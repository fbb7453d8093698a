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
}
