/*
 * Groups a character's health, speeds and multipliers in one immutable value that System.Text.Json
 * reads and writes under fixed names.
 */
using System.Text.Json.Serialization;
using App.Damages;

namespace App.Characters.Parameters;

/// <summary>A character's six parameter values, always copied whole.</summary>
public readonly struct CharacterParameter
{
    /// <summary>
    /// The properties have no setters, so JSON values arrive only through this constructor. The
    /// serializer pairs parameters with properties by name, ignoring case, so rename both together;
    /// without the attribute a struct would be built by its default constructor and stay all zero.
    /// </summary>
    [JsonConstructor]
    public CharacterParameter(
        float health,
        float moveSpeed,
        float rotateSpeed,
        DamageMultiplyValue attackDamageMultiplyValue,
        DamageMultiplyValue defenceDamageMultiplyValue,
        float magicChargeSpeedMultiplyValue)
    {
        Health = health;
        MoveSpeed = moveSpeed;
        RotateSpeed = rotateSpeed;
        AttackDamageMultiplyValue = attackDamageMultiplyValue;
        DefenceDamageMultiplyValue = defenceDamageMultiplyValue;
        MagicChargeSpeedMultiplyValue = magicChargeSpeedMultiplyValue;
    }

    [JsonPropertyName("health")]
    public float Health { get; }

    [JsonPropertyName("moveSpeed")]
    public float MoveSpeed { get; }

    [JsonPropertyName("rotateSpeed")]
    public float RotateSpeed { get; }

    /// <summary>
    /// Written as a nested object, such as {"value": 1.5}, while magicChargeSpeedMultiplyValue is a
    /// bare number.
    /// </summary>
    [JsonPropertyName("attackDamageMultiplyValue")]
    public DamageMultiplyValue AttackDamageMultiplyValue { get; }

    [JsonPropertyName("defenceDamageMultiplyValue")]
    public DamageMultiplyValue DefenceDamageMultiplyValue { get; }

    [JsonPropertyName("magicChargeSpeedMultiplyValue")]
    public float MagicChargeSpeedMultiplyValue { get; }
}
