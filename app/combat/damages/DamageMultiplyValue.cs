/*
 * Gives damage scaling its own immutable number type, so every operator returns a new value and
 * leaves its operands alone. A struck volume and a character's defence each supply one to
 * Damage.MultiplyWith. Both float and factor division go through SafeDivide, and the int overloads
 * convert and forward to the float ones. A default instance holds 0, not the neutral 1, so a
 * neutral factor has to be built explicitly.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using App.Characters.Parameters;

namespace App.Damages;

/// <summary>A damage factor: one float, which it behaves as in every operation.</summary>
public readonly record struct DamageMultiplyValue([property: JsonPropertyName("value")] float Value) : IComparable<DamageMultiplyValue>
{
    public static DamageMultiplyValue operator +(DamageMultiplyValue a, DamageMultiplyValue b) => new(a.Value + b.Value);

    /// <summary>
    /// Nothing clamps the result: 0.5 - 0.75 gives a factor of -0.25.
    /// </summary>
    public static DamageMultiplyValue operator -(DamageMultiplyValue a, DamageMultiplyValue b) => new(a.Value - b.Value);

    public static DamageMultiplyValue operator *(DamageMultiplyValue a, DamageMultiplyValue b) => new(a.Value * b.Value);

    /// <summary>
    /// A zero divisor leaves the factor as it was: 1.5 / 0 yields 1.5, while 1.5 / 2 yields 0.75.
    /// </summary>
    public static DamageMultiplyValue operator /(DamageMultiplyValue a, DamageMultiplyValue b) => new(SafeDivide(a.Value, b.Value));

    public static DamageMultiplyValue operator +(DamageMultiplyValue a, float b) => new(a.Value + b);

    public static DamageMultiplyValue operator -(DamageMultiplyValue a, float b) => new(a.Value - b);

    public static DamageMultiplyValue operator *(DamageMultiplyValue a, float b) => new(a.Value * b);

    public static DamageMultiplyValue operator /(DamageMultiplyValue a, float b) => new(SafeDivide(a.Value, b));

    /// <summary>
    /// The cast picks the float overload; ints beyond 16,777,216 may be rounded by it.
    /// </summary>
    public static DamageMultiplyValue operator +(DamageMultiplyValue a, int b) => a + (float)b;

    public static DamageMultiplyValue operator -(DamageMultiplyValue a, int b) => a - (float)b;

    public static DamageMultiplyValue operator *(DamageMultiplyValue a, int b) => a * (float)b;

    /// <summary>
    /// Converting first keeps the fraction and lets an int 0 reach SafeDivide's zero check as 0f.
    /// </summary>
    public static DamageMultiplyValue operator /(DamageMultiplyValue a, int b) => a / (float)b;

    public static bool operator >(DamageMultiplyValue a, DamageMultiplyValue b) => a.Value > b.Value;

    public static bool operator <(DamageMultiplyValue a, DamageMultiplyValue b) => a.Value < b.Value;

    public static bool operator >=(DamageMultiplyValue a, DamageMultiplyValue b) => a.Value >= b.Value;

    public static bool operator <=(DamageMultiplyValue a, DamageMultiplyValue b) => a.Value <= b.Value;

    /// <summary>
    /// Orders NaN below every number and equal to itself, whereas the comparison operators return
    /// false for NaN.
    /// </summary>
    public int CompareTo(DamageMultiplyValue other) => Value.CompareTo(other.Value);

    /// <summary>An operand with all six values equal to this factor, multiplying.</summary>
    public CalculateCharacterParameterData ToCalculateParameterData()
        => new(CharacterParameter.FilledAllParameterBy(Value), CalculateMethodType.Multiply);

    /// <summary>
    /// Replaces the record's generated text with the bare number, with a point as decimal separator
    /// in every culture.
    /// </summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="a"/> ÷ <paramref name="b"/>, or <paramref name="a"/> itself when <paramref name="b"/> is 0: a
    /// division by nothing changes nothing rather than making a parameter infinite.
    /// </summary>
    internal static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
