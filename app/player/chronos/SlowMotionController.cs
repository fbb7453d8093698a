using System.Runtime.CompilerServices;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using Platform.Tasks;

namespace App.Chronos;

/// <summary>
/// Plays the game's slow-motion moments on three global clocks at once, each with its own settings: the enemies', the
/// player's and the world's without the player. A moment is a full stop, counted in unscaled time, then a slow-down that
/// eases back to normal speed over engine frame time. A new request takes the clocks over from the running one.
/// </summary>
public sealed class SlowMotionController : IDisposable
{
    private readonly SlowMotionDatabase _slowMotionDatabase;
    private readonly Lock _requestLock = new();
    private GlobalClock? _enemyClock;
    private GlobalClock? _playerClock;
    private GlobalClock? _worldWithoutPlayerClock;
    private CancellationTokenSource? _requestCts;
    private bool _isInitialized;

    public SlowMotionController(SlowMotionDatabase slowMotionDatabase)
    {
        ArgumentNullException.ThrowIfNull(slowMotionDatabase);
        _slowMotionDatabase = slowMotionDatabase;
    }

    /// <summary>Fetches the three clocks from the engine running on this thread; the first request does it.</summary>
    public void Initialize()
    {
        var clocks = EngineContext.Current.Clocks;
        _worldWithoutPlayerClock = clocks.GetWorldWithoutPlayerGlobalClock();
        _enemyClock = clocks.GetEnemyGlobalClock();
        _playerClock = clocks.GetPlayerGlobalClock();
        _isInitialized = true;
    }

    /// <summary>Starts the moment and returns at once; the running one is cancelled first. A value that is no moment throws and changes nothing.</summary>
    public void RequestSlowMotion(RequestType requestType)
    {
        lock (_requestLock)
        {
            if (!_isInitialized)
            {
                Initialize();
            }

            // A request that is no moment throws before it can stop the running one, which would leave its clocks at 0.
            var configuration = _slowMotionDatabase.GetSlowMotionConfigBy(requestType);
            _requestCts?.Cancel();
            _requestCts?.Dispose();
            _requestCts = new CancellationTokenSource();
            var token = _requestCts.Token;
            var enemy = Run(_enemyClock!, GetParameterBy(configuration, GlobalClockKeyName.Enemy), token);
            var player = Run(_playerClock!, GetParameterBy(configuration, GlobalClockKeyName.Player), token);
            var world = Run(_worldWithoutPlayerClock!, GetParameterBy(configuration, GlobalClockKeyName.WorldWithoutPlayer), token);
            Frame.WhenAll(enemy, player, world).Forget();
        }
    }

    /// <summary>Disposes the running request's source without cancelling it.</summary>
    public void Dispose() => _requestCts?.Dispose();

    /// <summary>The settings of the clock named <paramref name="targetClockKeyName"/>; a clock the moment does not drive gets none.</summary>
    public static SlowMotionParameter GetParameterBy(SlowMotionConfiguration configuration, GlobalClockKeyName targetClockKeyName)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return targetClockKeyName switch
        {
            GlobalClockKeyName.WorldWithoutPlayer => configuration.WorldClockParameter,
            GlobalClockKeyName.Player => configuration.PlayerClockParameter,
            GlobalClockKeyName.Enemy => configuration.EnemyClockParameter,
            GlobalClockKeyName.Root or GlobalClockKeyName.World or GlobalClockKeyName.Magic => SlowMotionParameter.None,
            _ => throw new ArgumentOutOfRangeException(nameof(targetClockKeyName), targetClockKeyName, "Not a global clock."),
        };
    }

    /// <remarks>
    /// A cancelled run leaves the clock alone, in its stop and in its slow-down: only a newer request cancels, and that
    /// request has already taken the clock over.
    /// </remarks>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Run(IClock clock, SlowMotionParameter parameter, CancellationToken token)
    {
        clock.LocalTimeScale = 0f;
        var stopSeconds = parameter.OnStartStopFrame / (double)_slowMotionDatabase.PseudoFrameRate;
        if (await Frame.Delay(stopSeconds, true, FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        clock.LocalTimeScale = 1f;
        var duration = parameter.DurationSecond;
        if (!(duration > 0f))
        {
            return;
        }

        var time = EngineContext.Current.Time;
        var slowMotionTimeScale = _slowMotionDatabase.SlowMotionTimeScale;
        var progress = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            if (progress > 1f)
            {
                break;
            }

            progress += time.DeltaTime / duration;
            var weight = Math.Clamp(parameter.DurationCurve.Evaluate(progress), 0f, 1f);
            clock.LocalTimeScale = 1f + ((slowMotionTimeScale - 1f) * weight);
        }

        clock.LocalTimeScale = 1f;
    }
}
