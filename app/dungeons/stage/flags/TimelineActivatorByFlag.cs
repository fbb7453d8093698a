using App.Stages.Flags;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;

namespace App.Dungeons.StageParts.Flags;

/// <summary>
/// Plays a timeline clip once, the first time its flag is active after the area is ready (a flag already active then
/// counts). Later changes do nothing: the clip is never stopped or replayed from here.
/// </summary>
public sealed class TimelineActivatorByFlag : BaseDungeonGimmick
{
    private IDisposable? _subscription;

    public BaseFlag? Flag { get; set; }

    public KiruneTimelineController? TimelineController { get; set; }

    /// <summary>The controllable clip the timeline plays.</summary>
    public int ClipId { get; set; }

    /// <summary>True once the clip has been started.</summary>
    public bool HasPlayed { get; private set; }

    protected override void OnInitialized()
    {
        var flag = Flag ?? throw new InvalidOperationException($"The timeline activator on '{GameObject.Name}' has no flag.");
        var timeline = TimelineController ?? throw new InvalidOperationException($"The timeline activator on '{GameObject.Name}' has no timeline.");
        _subscription = flag.IsActive.Where(static v => v).Take(1).Subscribe((Self: this, Timeline: timeline), static (_, s) =>
        {
            s.Self.HasPlayed = true;
            s.Timeline.PlayControllableClip(s.Self.ClipId, isPlayOnLoop: false).Forget();
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
