
namespace App.Characters.Parameters;

public static class ParameterEffectExtensions
{
    /// <summary>A new array holding copies of the effects.</summary>
    public static ParameterEffect[] CreateCopy(this ParameterEffect[]? source)
    {
        if (source is null || source.Length == 0)
        {
            return [];
        }

        var copy = new ParameterEffect[source.Length];
        Array.Copy(source, copy, source.Length);
        return copy;
    }

    /// <summary>
    /// The signed health change of the effects taken once each, in order, from an all-zero record, rounded to the nearest
    /// integer with halves to even. Counts, waits and resets are not considered.
    /// </summary>
    public static int GetHealthDamageSum(this ParameterEffect[]? source)
    {
        if (source is null)
        {
            return 0;
        }

        var sum = CharacterParameter.BasicMinParameter();
        foreach (var effect in source)
        {
            var data = effect.CalculateParameterData;
            var operand = data.Parameter;
            sum = ParameterCalculator.Execute(in sum, in operand, data.CalculateMethodType);
        }

        return (int)MathF.Round(sum.Health, MidpointRounding.ToEven);
    }

    /// <summary>Starts every effect's run in array order; the awaitable completes when all have.</summary>
    public static ValueTask BuildTaskAll(this ParameterEffect[] parameterEffects, IParameterManager target, CancellationToken cancellationToken, OnUpdateParameter? onUpdateParameter)
    {
        ArgumentNullException.ThrowIfNull(parameterEffects);
        ArgumentNullException.ThrowIfNull(target);
        switch (parameterEffects.Length)
        {
            case 0:
                return ValueTask.CompletedTask;
            case 1:
                return parameterEffects[0].BuildTask(target, cancellationToken, onUpdateParameter);
            default:
                var group = ParameterEffectRunGroup.Start(parameterEffects, target, cancellationToken, onUpdateParameter, null, null);
                return new ValueTask(group, group.Version);
        }
    }
}
