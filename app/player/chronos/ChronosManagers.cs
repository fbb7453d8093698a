using System.Runtime.CompilerServices;
using App.Utilities.Extensions.Chronos;
using Platform.Clocks;
using Platform.Engine;
using Platform.Tasks;

namespace App.Chronos;

/// <summary>
/// A character's local clock, for effects that change that character's time for a while (the time enchant). Changes
/// that overlap stack: while several run the latest started holds the clock, and only when the last one ends does the
/// clock go back to its default.
/// </summary>
public abstract class BaseChronosManager : Behaviour, IChronosApplicable
{
    private List<(int Id, float TimeScale)> _applications = new();
    private int _lastApplicationId;

    /// <summary>The character's own clock (authored).</summary>
    public LocalClock? LocalClock { get; set; }

    /// <summary>The scale the clock returns to when no change runs (authored; 1 by default).</summary>
    public float DefaultTimeScale { get; set; } = 1f;

    /// <summary>
    /// Runs the clock at <paramref name="timeScale"/> for <paramref name="duration"/> seconds of scaled game time, or until
    /// cancelled; then hands it back to the change still running, or to the default.
    /// </summary>
    public ValueTask WaitApplyTimeScaleTo(float timeScale, float duration, CancellationToken externalCancellationToken = default)
    {
        var clock = ClockToChange();
        return clock is null ? ValueTask.CompletedTask : Apply(clock, timeScale, duration, externalCancellationToken);
    }

    /// <summary>Sets the clock's scale at once.</summary>
    public void ChangeLocalTimeScaleTo(float timeScale)
    {
        if (ClockToChange() is { } clock)
        {
            clock.LocalTimeScale = timeScale;
        }
    }

    /// <summary>The clock to change, or none when there is nothing to change and the change completes at once.</summary>
    protected abstract LocalClock? ClockToChange();

    protected override void OnCloned(Component original)
    {
        _applications = new List<(int Id, float TimeScale)>();
        _lastApplicationId = 0;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Apply(LocalClock clock, float timeScale, float duration, CancellationToken cancellationToken)
    {
        var id = ++_lastApplicationId;
        _applications.Add((id, timeScale));
        clock.LocalTimeScale = timeScale;
        try
        {
            await Frame.Delay(duration, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
        }
        finally
        {
            for (var i = _applications.Count - 1; i >= 0; i--)
            {
                if (_applications[i].Id == id)
                {
                    _applications.RemoveAt(i);
                }
            }

            if (!clock.IsDestroyed)
            {
                clock.LocalTimeScale = _applications.Count > 0 ? _applications[^1].TimeScale : DefaultTimeScale;
            }
        }
    }
}

/// <summary>The player's local clock, held by the avatar.</summary>
public sealed class PlayerChronosManager : BaseChronosManager
{
    protected override LocalClock? ClockToChange()
        => LocalClock ?? throw new InvalidOperationException($"The player's clock manager on '{Name}' has no local clock.");
}

/// <summary>An enemy's local clock; an enemy whose clock is gone (destroyed with it) is left alone.</summary>
public sealed class EnemyChronosManager : BaseChronosManager
{
    protected override LocalClock? ClockToChange() => LocalClock is { IsDestroyed: false } clock ? clock : null;
}
