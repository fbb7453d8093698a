using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities;

/// <summary>
/// The triggers an ultimate controller reads: the primary (left) and secondary (right) index triggers, each as went
/// down this frame, is held this frame and went up this frame.
/// </summary>
public interface IUltimateAbilityInputEventProxy
{
    Observable<TinyUnit> OnPrimaryTriggerDown { get; }

    Observable<TinyUnit> OnPrimaryTriggerHold { get; }

    Observable<TinyUnit> OnPrimaryTriggerRelease { get; }

    Observable<TinyUnit> OnSecondaryTriggerDown { get; }

    Observable<TinyUnit> OnSecondaryTriggerHold { get; }

    Observable<TinyUnit> OnSecondaryTriggerRelease { get; }
}

/// <summary>The player's trigger input for ultimate controllers.</summary>
public interface IPlayerUltimateAbilityInputEventProxy : IUltimateAbilityInputEventProxy, IDisposable
{
}

/// <summary>
/// The six trigger streams, published from a loop that polls two triggers once a frame in the update phase: for each
/// trigger in turn, down (pressed since the last poll), hold (held now), then release (let go since the last poll).
/// </summary>
public abstract class PolledUltimateAbilityInputEventProxy : IPlayerUltimateAbilityInputEventProxy
{
    private readonly Subject<TinyUnit> _primaryTriggerDownSubject = new();
    private readonly Subject<TinyUnit> _primaryTriggerHoldSubject = new();
    private readonly Subject<TinyUnit> _primaryTriggerUpSubject = new();
    private readonly Subject<TinyUnit> _secondaryTriggerDownSubject = new();
    private readonly Subject<TinyUnit> _secondaryTriggerHoldSubject = new();
    private readonly Subject<TinyUnit> _secondaryTriggerUpSubject = new();
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private bool _isDisposed;

    // The first poll is a frame away, so it finds the derived proxy made.
    protected PolledUltimateAbilityInputEventProxy() => PollLoop(_cancellationTokenSource.Token).Forget();

    public Observable<TinyUnit> OnPrimaryTriggerDown => _primaryTriggerDownSubject;

    public Observable<TinyUnit> OnPrimaryTriggerHold => _primaryTriggerHoldSubject;

    public Observable<TinyUnit> OnPrimaryTriggerRelease => _primaryTriggerUpSubject;

    public Observable<TinyUnit> OnSecondaryTriggerDown => _secondaryTriggerDownSubject;

    public Observable<TinyUnit> OnSecondaryTriggerHold => _secondaryTriggerHoldSubject;

    public Observable<TinyUnit> OnSecondaryTriggerRelease => _secondaryTriggerUpSubject;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _primaryTriggerDownSubject.Dispose();
        _primaryTriggerHoldSubject.Dispose();
        _primaryTriggerUpSubject.Dispose();
        _secondaryTriggerDownSubject.Dispose();
        _secondaryTriggerHoldSubject.Dispose();
        _secondaryTriggerUpSubject.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Both triggers now; called once a frame in the update phase.</summary>
    protected abstract (TriggerEdges Primary, TriggerEdges Secondary) Poll();

    private async ValueTask PollLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            var (primary, secondary) = Poll();
            Publish(primary, _primaryTriggerDownSubject, _primaryTriggerHoldSubject, _primaryTriggerUpSubject);
            Publish(secondary, _secondaryTriggerDownSubject, _secondaryTriggerHoldSubject, _secondaryTriggerUpSubject);
        }
    }

    private static void Publish(TriggerEdges edges, Subject<TinyUnit> down, Subject<TinyUnit> hold, Subject<TinyUnit> up)
    {
        if (edges.Down)
        {
            down.OnNext(TinyUnit.Default);
        }

        if (edges.Held)
        {
            hold.OnNext(TinyUnit.Default);
        }

        if (edges.Up)
        {
            up.OnNext(TinyUnit.Default);
        }
    }

    /// <summary>One trigger in one poll.</summary>
    protected readonly record struct TriggerEdges(bool Down, bool Held, bool Up);
}
