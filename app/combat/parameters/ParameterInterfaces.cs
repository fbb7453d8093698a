namespace App.Characters.Parameters;

/// <summary>Called after each application of an effect with that application's difference (old − new).</summary>
public delegate void OnUpdateParameter(CharacterParameter parameterDiff);

/// <summary>One stage of the chain that turns base parameters into maximum parameters.</summary>
public interface IParameterDecorator
{
    CharacterParameter Decorate(CharacterParameter sourceParameter);
}

/// <summary>What a running effect changes: the current parameters of one character.</summary>
public interface IParameterManager
{
    void ApplyToCurrentParameter(in CharacterParameter parameter, CalculateMethodType calculateMethodType, out CharacterParameter parameterDiff);

    CharacterParameter CurrentParameter { get; }

    R3.Observable<CharacterParameter> OnUpdateCurrentParameter { get; }
}

/// <summary>Runs a set of effects against a character.</summary>
public interface IParameterEffectApplicable
{
    /// <summary>Runs every effect at once; yields true when the run's token was cancelled by its end.</summary>
    ValueTask<bool> WaitApplyEffects(ParameterEffect[] parameterEffects, CancellationToken externalCancellationToken = default, OnUpdateParameter? onUpdateParameter = null);
}

public static class ParameterDecoratorExtensions
{
    /// <summary>The record passed through every decorator in list order.</summary>
    public static CharacterParameter DecorateAll(this IReadOnlyList<IParameterDecorator> decorators, CharacterParameter sourceParameter)
    {
        ArgumentNullException.ThrowIfNull(decorators);
        var result = sourceParameter;
        for (var i = 0; i < decorators.Count; i++)
        {
            result = decorators[i].Decorate(result);
        }

        return result;
    }
}

/// <summary>Keeps a defence multiplier positive: one of 0 or below becomes 0.1, the other values pass unchanged.</summary>
public sealed class DefenceMultiplyValueProtectDecorator : IParameterDecorator
{
    public const float ProtectedDefenceMultiplyValue = 0.1f;

    public CharacterParameter Decorate(CharacterParameter sourceParameter)
    {
        if (sourceParameter.DefenceDamageMultiplyValue.Value > 0f)
        {
            return sourceParameter;
        }

        return new CharacterParameter(
            sourceParameter.Health,
            sourceParameter.MoveSpeed,
            sourceParameter.RotateSpeed,
            sourceParameter.AttackDamageMultiplyValue,
            new Damages.DamageMultiplyValue(ProtectedDefenceMultiplyValue),
            sourceParameter.MagicChargeSpeedMultiplyValue);
    }
}
