using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Points a timeline at its clock and enables it; in local mode only once the local clock is in place.</summary>
public sealed class ChronosTimelineInitializer : Behaviour
{
    public Timeline? Timeline { get; set; }

    public bool IsInitializeOnAwake { get; set; } = true;

    /// <summary>The global clock of a timeline in global mode.</summary>
    public GlobalClockKeyName TimelineParentClockKeyName { get; set; } = GlobalClockKeyName.Root;

    /// <summary>For a timeline in local mode, the initializer to wait for.</summary>
    public LocalClockInitializer? LocalClockInitializer { get; set; }

    public ValueTask Initialize() => Initialize(TimelineParentClockKeyName);

    public async ValueTask Initialize(GlobalClockKeyName externalGlobalClockKeyName)
    {
        var timeline = Timeline ?? throw new InvalidOperationException($"The timeline initializer on '{Name}' has no timeline.");
        if (timeline.Mode == TimelineMode.Global)
        {
            timeline.GlobalClockKey = externalGlobalClockKeyName.ToStringKey();
        }
        else if (LocalClockInitializer is not null)
        {
            var cancelled = await LocalClockInitializer.OnInitializedAsync.FirstAsync(DestroyCancellationToken).SuppressCancellationThrow();
            if (cancelled.IsCanceled)
            {
                return;
            }
        }

        timeline.Enabled = true;
    }

    protected override void Awake()
    {
        if (IsInitializeOnAwake)
        {
            Initialize(TimelineParentClockKeyName).Forget();
        }
    }
}
