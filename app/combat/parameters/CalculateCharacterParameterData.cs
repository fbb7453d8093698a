/*
 * Pairs an operand with the method that combines it with a target; both are fixed at construction
 * and no arithmetic happens here. A default value holds zeros with Plus, the method numbered 0, so
 * it stands for adding zero to each value.
 */
using System.Text.Json.Serialization;

namespace App.Characters.Parameters;

/// <summary>An operand record and how it is applied: the form every level, drink, enchant and effect carries its change in.</summary>
public readonly struct CalculateCharacterParameterData : IEquatable<CalculateCharacterParameterData>
{
    /// <summary>
    /// Both properties lack setters, so without this attribute the serializer would build the
    /// struct from its default and leave them unfilled.
    /// </summary>
    [JsonConstructor]
    public CalculateCharacterParameterData(CharacterParameter parameter, CalculateMethodType calculateMethodType)
    {
        Parameter = parameter;
        CalculateMethodType = calculateMethodType;
    }

    [JsonPropertyName("parameter")]
    public CharacterParameter Parameter { get; }

    [JsonPropertyName("calculateMethodType")]
    public CalculateMethodType CalculateMethodType { get; }

    /// <summary>
    /// Compares the form, not the effect: Plus 5 and Minus -5 are unequal.
    /// </summary>
    public bool Equals(CalculateCharacterParameterData other) => Parameter.Equals(other.Parameter) && CalculateMethodType == other.CalculateMethodType;

    public override bool Equals(object? obj) => obj is CalculateCharacterParameterData other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Parameter, CalculateMethodType);

    public static bool operator ==(CalculateCharacterParameterData a, CalculateCharacterParameterData b) => a.Equals(b);

    public static bool operator !=(CalculateCharacterParameterData a, CalculateCharacterParameterData b) => !a.Equals(b);

    public override string ToString() => $"method: {CalculateMethodType.ConvertToString()} param: {Parameter}";
}
