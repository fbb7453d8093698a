using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Hangs an object's local clock below one of the global clocks, then signals once that it did.</summary>
public sealed class LocalClockInitializer : Behaviour
{
    // Completes with its one value, so a late subscriber hears the signal at once.
    private ReplaySubject<TinyUnit> _initializedAsyncSubject = new(1);

    /// <summary>The clock to hang below a global clock.</summary>
    public LocalClock? Clock { get; set; }

    public bool IsInitializeOnAwake { get; set; } = true;

    /// <summary>The key of the parent global clock.</summary>
    public GlobalClockKeyName GlobalClockKeyName { get; set; } = GlobalClockKeyName.Root;

    /// <summary>Emits once, when the clock hangs below its global clock, and replays that to later subscribers.</summary>
    public Observable<TinyUnit> OnInitializedAsync => _initializedAsyncSubject;

    public void Initialize() => Initialize(GlobalClockKeyName);

    /// <summary>
    /// Sets the global clock of <paramref name="externalGlobalClockKeyName"/> as the clock's parent and enables the clock.
    /// A key the time keeper does not hold throws before anything changes, and no signal is sent.
    /// </summary>
    public void Initialize(GlobalClockKeyName externalGlobalClockKeyName)
    {
        var clock = Clock ?? throw new InvalidOperationException($"The local clock initializer on '{Name}' has no clock.");
        var globalClock = Engine.Clocks.GetGlobalClockBy(externalGlobalClockKeyName);
        clock.Parent = globalClock;
        clock.Enabled = true;
        _initializedAsyncSubject.OnNext(TinyUnit.Default);
        _initializedAsyncSubject.OnCompleted();
    }

    protected override void Awake()
    {
        if (IsInitializeOnAwake)
        {
            Initialize();
        }
    }

    // A copy hangs its own clock, so it signals on its own subject, not the original's.
    protected override void OnCloned(Component original) => _initializedAsyncSubject = new ReplaySubject<TinyUnit>(1);
}
