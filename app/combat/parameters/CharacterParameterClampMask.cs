using System.Text.Json.Serialization;

namespace App.Characters.Parameters;

/// <summary>Which of the six parameter values a clamp applies to.</summary>
public readonly record struct CharacterParameterClampMask(
    [property: JsonPropertyName("health")] bool Health,
    [property: JsonPropertyName("moveSpeed")] bool MoveSpeed,
    [property: JsonPropertyName("rotateSpeed")] bool RotateSpeed,
    [property: JsonPropertyName("attackDamageMultiplyValue")] bool AttackDamageMultiplyValue,
    [property: JsonPropertyName("defenceDamageMultiplyValue")] bool DefenceDamageMultiplyValue,
    [property: JsonPropertyName("magicChargeSpeedMultiplyValue")] bool MagicChargeSpeedMultiplyValue)
{
    /// <summary>Health only.</summary>
    public static CharacterParameterClampMask Default() => new(true, false, false, false, false, false);
}
