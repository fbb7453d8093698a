/*
 * Holds six values in an immutable struct and supplies the arithmetic that combines two such
 * records. The scalar operators funnel into the record ones: an int is cast to float, a float is
 * spread over a whole record, and the record operator does the work. Neither operand changes, so a
 * caller has to store the result. No operator clamps, so health can drop below zero or pass a
 * maximum until a caller limits it.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using App.Damages;

namespace App.Characters.Parameters;

/// <summary>
/// A character's six parameter values, always copied whole. Arithmetic is element-wise and makes a new record; a zero
/// divisor leaves the value it would divide as it is, so no parameter ever becomes infinite or not a number.
/// </summary>
public readonly struct CharacterParameter : IEquatable<CharacterParameter>
{
    /// <summary>
    /// Two constructors take six arguments, so the attribute tells the serializer which one to
    /// call; the properties have no setters and can be filled only this way. Parameter names have
    /// to keep matching the property names.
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

    /// <summary>
    /// Wraps the two plain multipliers so that callers can pass six floats. Their order is the only
    /// guard: swapping two of them still compiles.
    /// </summary>
    public CharacterParameter(float health, float moveSpeed, float rotateSpeed, float attackDamageMultiplyValue, float defenceDamageMultiplyValue, float magicChargeSpeedMultiplyValue)
        : this(health, moveSpeed, rotateSpeed, new DamageMultiplyValue(attackDamageMultiplyValue), new DamageMultiplyValue(defenceDamageMultiplyValue), magicChargeSpeedMultiplyValue)
    {
    }

    [JsonPropertyName("health")]
    public float Health { get; }

    [JsonPropertyName("moveSpeed")]
    public float MoveSpeed { get; }

    [JsonPropertyName("rotateSpeed")]
    public float RotateSpeed { get; }

    [JsonPropertyName("attackDamageMultiplyValue")]
    public DamageMultiplyValue AttackDamageMultiplyValue { get; }

    [JsonPropertyName("defenceDamageMultiplyValue")]
    public DamageMultiplyValue DefenceDamageMultiplyValue { get; }

    [JsonPropertyName("magicChargeSpeedMultiplyValue")]
    public float MagicChargeSpeedMultiplyValue { get; }

    /// <summary>The health rounded up: what health bars, the damage state and telemetry show.</summary>
    [JsonIgnore]
    public int IntHealth => (int)MathF.Ceiling(Health);

    /// <summary>Health as given, the other five values 0: the operand of a one-shot health damage.</summary>
    public static CharacterParameter HealthOnlyParameter(int damage) => new(damage, 0f, 0f, 0f, 0f, 0f);

    /// <summary>
    /// All zeros, made without running a constructor; as a lower bound it stops values from going
    /// negative.
    /// </summary>
    public static CharacterParameter BasicMinParameter() => default;

    /// <summary>
    /// The multipliers receive the value too, so an operand built here changes all six positions.
    /// </summary>
    public static CharacterParameter FilledAllParameterBy(float value) => new(value, value, value, value, value, value);

    /// <summary>
    /// Zero is the neutral operand, position by position.
    /// </summary>
    public static CharacterParameter operator +(in CharacterParameter a, in CharacterParameter b) => new(
        a.Health + b.Health,
        a.MoveSpeed + b.MoveSpeed,
        a.RotateSpeed + b.RotateSpeed,
        a.AttackDamageMultiplyValue + b.AttackDamageMultiplyValue,
        a.DefenceDamageMultiplyValue + b.DefenceDamageMultiplyValue,
        a.MagicChargeSpeedMultiplyValue + b.MagicChargeSpeedMultiplyValue);

    /// <summary>
    /// Subtracting HealthOnlyParameter(30) from health 100 and move speed 5 gives 70 and 5, because
    /// the other operands are 0.
    /// </summary>
    public static CharacterParameter operator -(in CharacterParameter a, in CharacterParameter b) => new(
        a.Health - b.Health,
        a.MoveSpeed - b.MoveSpeed,
        a.RotateSpeed - b.RotateSpeed,
        a.AttackDamageMultiplyValue - b.AttackDamageMultiplyValue,
        a.DefenceDamageMultiplyValue - b.DefenceDamageMultiplyValue,
        a.MagicChargeSpeedMultiplyValue - b.MagicChargeSpeedMultiplyValue);

    /// <summary>
    /// One is the neutral operand here, not zero: multiplying by HealthOnlyParameter(2) doubles
    /// health but turns the other five values into 0.
    /// </summary>
    public static CharacterParameter operator *(in CharacterParameter a, in CharacterParameter b) => new(
        a.Health * b.Health,
        a.MoveSpeed * b.MoveSpeed,
        a.RotateSpeed * b.RotateSpeed,
        a.AttackDamageMultiplyValue * b.AttackDamageMultiplyValue,
        a.DefenceDamageMultiplyValue * b.DefenceDamageMultiplyValue,
        a.MagicChargeSpeedMultiplyValue * b.MagicChargeSpeedMultiplyValue);

    /// <summary>
    /// Division undoes a multiplication only when the factor was not zero: 5 * 0 is 0, and dividing
    /// that by 0 leaves 0 rather than bringing back 5.
    /// </summary>
    public static CharacterParameter operator /(in CharacterParameter a, in CharacterParameter b) => new(
        DamageMultiplyValue.SafeDivide(a.Health, b.Health),
        DamageMultiplyValue.SafeDivide(a.MoveSpeed, b.MoveSpeed),
        DamageMultiplyValue.SafeDivide(a.RotateSpeed, b.RotateSpeed),
        a.AttackDamageMultiplyValue / b.AttackDamageMultiplyValue,
        a.DefenceDamageMultiplyValue / b.DefenceDamageMultiplyValue,
        DamageMultiplyValue.SafeDivide(a.MagicChargeSpeedMultiplyValue, b.MagicChargeSpeedMultiplyValue));

    /// <summary>
    /// The number reaches all six values, so adding 10 raises the speeds and multipliers by 10
    /// along with health. To change one value, pass a record with neutral operands elsewhere.
    /// </summary>
    public static CharacterParameter operator +(in CharacterParameter a, float b) => a + FilledAllParameterBy(b);

    public static CharacterParameter operator -(in CharacterParameter a, float b) => a - FilledAllParameterBy(b);

    public static CharacterParameter operator *(in CharacterParameter a, float b) => a * FilledAllParameterBy(b);

    public static CharacterParameter operator /(in CharacterParameter a, float b) => a / FilledAllParameterBy(b);

    /// <summary>
    /// The cast selects the float overload; without it the expression would resolve to this same
    /// operator and recurse without end. The other three int operators depend on their casts in the
    /// same way.
    /// </summary>
    public static CharacterParameter operator +(in CharacterParameter a, int b) => a + (float)b;

    public static CharacterParameter operator -(in CharacterParameter a, int b) => a - (float)b;

    public static CharacterParameter operator *(in CharacterParameter a, int b) => a * (float)b;

    public static CharacterParameter operator /(in CharacterParameter a, int b) => a / (float)b;

    public static bool operator ==(in CharacterParameter a, in CharacterParameter b) => a.Equals(b);

    public static bool operator !=(in CharacterParameter a, in CharacterParameter b) => !a.Equals(b);

    /// <summary>
    /// The comparison is exact, with no tolerance for rounding. Using float.Equals instead of ==
    /// makes NaN equal to itself, so a record always equals its own copy on the plain floats.
    /// </summary>
    public bool Equals(CharacterParameter other)
        => Health.Equals(other.Health)
            && MoveSpeed.Equals(other.MoveSpeed)
            && RotateSpeed.Equals(other.RotateSpeed)
            && AttackDamageMultiplyValue.Equals(other.AttackDamageMultiplyValue)
            && DefenceDamageMultiplyValue.Equals(other.DefenceDamageMultiplyValue)
            && MagicChargeSpeedMultiplyValue.Equals(other.MagicChargeSpeedMultiplyValue);

    public override bool Equals(object? obj) => obj is CharacterParameter other && Equals(other);

    /// <summary>
    /// Has to draw on the same values as Equals, or equal records could land in different hash
    /// buckets.
    /// </summary>
    public override int GetHashCode()
        => HashCode.Combine(Health, MoveSpeed, RotateSpeed, AttackDamageMultiplyValue, DefenceDamageMultiplyValue, MagicChargeSpeedMultiplyValue);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine. Health is
    /// printed unrounded, so 0.4 shows as 0.4 here while IntHealth gives 1.
    /// </summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "HP: {0}, MS: {1}, RS: {2}, ATK: {3}, DEF: {4}, MCS: {5}",
        Health,
        MoveSpeed,
        RotateSpeed,
        AttackDamageMultiplyValue.Value,
        DefenceDamageMultiplyValue.Value,
        MagicChargeSpeedMultiplyValue);
}
