using App.Utilities.Tasks;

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
        return parameterEffects.Length switch
        {
            0 => ValueTask.CompletedTask,
            1 => parameterEffects[0].BuildTask(target, cancellationToken, onUpdateParameter),
            _ => AwaitAll(parameterEffects, target, cancellationToken, onUpdateParameter),
        };
    }

    // Every run is started before any is awaited; runs are completed by frame waits on the main thread.
    private static ValueTask AwaitAll(ParameterEffect[] parameterEffects, IParameterManager target, CancellationToken cancellationToken, OnUpdateParameter? onUpdateParameter)
    {
        var runs = PooledWhenAll.Rent(parameterEffects.Length);
        for (var i = 0; i < parameterEffects.Length; i++)
        {
            runs[i] = parameterEffects[i].BuildTask(target, cancellationToken, onUpdateParameter);
        }

        return PooledWhenAll.AwaitAndReturn(runs, parameterEffects.Length);
    }
}
