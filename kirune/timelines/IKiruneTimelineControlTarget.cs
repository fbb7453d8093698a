using R3;

namespace Tolvane.Kirunes.Timelines;

/// <summary>
/// What the Kirune timeline controller drives in place of the director when a Pellira timeline controller is assigned:
/// a pause that keeps the graph evaluating, resume and the time.
/// </summary>
public interface IKiruneTimelineControlTarget
{
    /// <summary>For messages: which controller this is.</summary>
    string Name { get; }

    /// <summary>True once the controller can take time requests.</summary>
    ReadOnlyReactiveProperty<bool> IsInitialized { get; }

    void Pause();

    void Resume();

    void SetTimelineTime(double time);

    double GetTimelineTime();
}
