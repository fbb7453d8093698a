namespace App.Utilities.Extensions.Chronos;

/// <summary>An object whose own time scale can be changed for a while.</summary>
public interface IChronosApplicable
{
    /// <summary>Runs the object at <paramref name="timeScale"/> for <paramref name="duration"/> seconds; completes when that has run its course.</summary>
    ValueTask WaitApplyTimeScaleTo(float timeScale, float duration, CancellationToken externalCancellationToken = default);
}
