using Platform.Clocks;

namespace App.Utilities.Extensions.Chronos;

/// <summary>
/// A local clock that follows another local clock rather than its global parent: its time scale blends the parent
/// local clock's current scale with its own.
/// </summary>
public sealed class ChildLocalClock : LocalClock
{
    public LocalClock? ParentLocalClock { get; set; }

    protected override float ComputeTimeScale()
    {
        if (Paused)
        {
            return 0f;
        }

        return ParentLocalClock is null ? LocalTimeScale : Blend(ParentLocalClock.TimeScale, LocalTimeScale);
    }
}
