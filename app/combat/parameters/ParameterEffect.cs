using System.Text.Json.Serialization;
using Platform.Engine;

namespace App.Characters.Parameters;

/// <summary>
/// One timed change of a character's current parameters (designer data): an operand and a method, applied once or
/// several times at an interval of whole seconds, optionally undone at the end. A run works on its own copy, so the
/// counts it reaches never reach the authored record and one damage can be applied to several characters.
/// </summary>
public struct ParameterEffect : IEquatable<ParameterEffect>
{
    private CalculateCharacterParameterData _calculateParameterData;
    private readonly bool _isEffectOnAfterWaitDuration;
    private readonly int _durationSecond;
    private readonly int _count;
    private readonly bool _isPermanent;
    private readonly bool _willReset;
    private int _currentCount;

    [JsonConstructor]
    public ParameterEffect(
        CalculateCharacterParameterData calculateParameterData,
        bool isEffectOnAfterWaitDuration,
        int durationSecond,
        int count,
        bool isPermanent,
        bool willReset)
    {
        _calculateParameterData = calculateParameterData;
        _isEffectOnAfterWaitDuration = isEffectOnAfterWaitDuration;
        _durationSecond = durationSecond;
        _count = count;
        _isPermanent = isPermanent;
        _willReset = willReset;
        _currentCount = 0;
    }

    [JsonPropertyName("calculateParameterData")]
    public readonly CalculateCharacterParameterData CalculateParameterData => _calculateParameterData;

    /// <summary>False: apply, then wait; true: wait, then apply.</summary>
    [JsonPropertyName("isEffectOnAfterWaitDuration")]
    public readonly bool IsEffectOnAfterWaitDuration => _isEffectOnAfterWaitDuration;

    [JsonPropertyName("durationSecond")]
    public readonly int DurationSecond => _durationSecond;

    [JsonPropertyName("count")]
    public readonly int Count => _count;

    /// <summary>The change repeats without counting until its run is cancelled.</summary>
    [JsonPropertyName("isPermanent")]
    public readonly bool IsPermanent => _isPermanent;

    [JsonPropertyName("willReset")]
    public readonly bool WillReset => _willReset;

    /// <summary>Applications made so far by the run that owns this copy.</summary>
    [JsonIgnore]
    public readonly int CurrentCount => _currentCount;

    /// <summary>Apply-first, once, at once, never undone: health lowered by <paramref name="damage"/>.</summary>
    public static ParameterEffect OneShotHealthDamageEffect(int damage)
        => new(new CalculateCharacterParameterData(CharacterParameter.HealthOnlyParameter(damage), CalculateMethodType.Minus), false, 0, 1, false, false);

    /// <summary>Replaces the operand by the operand combined with <paramref name="calculateData"/>; the effect keeps its own method.</summary>
    public void CalculateToParameterBy(in CalculateCharacterParameterData calculateData)
        => _calculateParameterData = new CalculateCharacterParameterData(_calculateParameterData.Parameter.CalculateWith(in calculateData), _calculateParameterData.CalculateMethodType);

    /// <summary>Starts a run of a copy of this effect against <paramref name="target"/>; an apply-first run makes its first change before this returns.</summary>
    public readonly ValueTask BuildTask(IParameterManager target, CancellationToken cancellationToken, OnUpdateParameter? onUpdateParameter)
    {
        ArgumentNullException.ThrowIfNull(target);
        var run = ParameterEffectRun.Start(this, target, cancellationToken, onUpdateParameter, null, null, null);
        return new ValueTask(run, run.Version);
    }

    /// <summary>One application: the change, the callback with its difference, and the count (unless permanent).</summary>
    internal void ApplyOnceTo(IParameterManager target, OnUpdateParameter? onUpdateParameter)
    {
        var operand = _calculateParameterData.Parameter;
        target.ApplyToCurrentParameter(in operand, _calculateParameterData.CalculateMethodType, out var diff);
        onUpdateParameter?.Invoke(diff);
        if (!_isPermanent)
        {
            _currentCount++;
        }
    }

    public readonly bool Equals(ParameterEffect other)
        => _calculateParameterData == other._calculateParameterData
            && _isEffectOnAfterWaitDuration == other._isEffectOnAfterWaitDuration
            && _durationSecond == other._durationSecond
            && _count == other._count
            && _isPermanent == other._isPermanent
            && _willReset == other._willReset
            && _currentCount == other._currentCount;

    public override readonly bool Equals(object? obj) => obj is ParameterEffect other && Equals(other);

    public override readonly int GetHashCode()
        => HashCode.Combine(_calculateParameterData, _isEffectOnAfterWaitDuration, _durationSecond, _count, _isPermanent, _willReset, _currentCount);

    public static bool operator ==(ParameterEffect a, ParameterEffect b) => a.Equals(b);

    public static bool operator !=(ParameterEffect a, ParameterEffect b) => !a.Equals(b);

    /// <summary>
    /// Undoes the applications made: an added or subtracted operand times their number, a multiplying or dividing one
    /// raised to that power. No application (or no method) means nothing to undo, so nothing is changed.
    /// </summary>
    internal readonly void ResetAppliedBy(IParameterManager target)
    {
        var method = _calculateParameterData.CalculateMethodType;
        if (!_willReset || _currentCount <= 0 || !DefinedValues<CalculateMethodType>.Contains(method))
        {
            return;
        }

        var operand = _calculateParameterData.Parameter;
        var undo = method is CalculateMethodType.Plus or CalculateMethodType.Minus
            ? operand * _currentCount
            : PowerOf(operand, _currentCount);
        target.ApplyToCurrentParameter(in undo, method.Invert(), out _);
    }

    // A factor of 0 could not be undone by division; it is left alone (a division by it changed nothing either).
    private static CharacterParameter PowerOf(in CharacterParameter operand, int exponent)
    {
        return new CharacterParameter(
            Power(operand.Health),
            Power(operand.MoveSpeed),
            Power(operand.RotateSpeed),
            Power(operand.AttackDamageMultiplyValue.Value),
            Power(operand.DefenceDamageMultiplyValue.Value),
            Power(operand.MagicChargeSpeedMultiplyValue));

        float Power(float value) => value == 0f ? 1f : MathF.Pow(value, exponent);
    }
}
