using System.Collections.ObjectModel;

namespace Platform.Clocks;

/// <summary>A timeline's driven parts: any change tells the timeline, so that it gives every part its scale again.</summary>
internal sealed class TimelineParts : Collection<ITimelinePart>
{
    private readonly Timeline _owner;

    public TimelineParts(Timeline owner, List<ITimelinePart> items)
        : base(items)
    {
        _owner = owner;
    }

    protected override void InsertItem(int index, ITimelinePart item)
    {
        base.InsertItem(index, item);
        _owner.LookAgain();
    }

    protected override void SetItem(int index, ITimelinePart item)
    {
        base.SetItem(index, item);
        _owner.LookAgain();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        _owner.LookAgain();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        _owner.LookAgain();
    }
}

/// <summary>
/// A part that can tell whether, once given a scale, it does nothing more with the same scale until its timeline is
/// told otherwise (<see cref="Timeline.LookAgain"/>): it then arranges to have the timeline told.
/// </summary>
internal interface ISettlingPart
{
    bool Settle(Timeline timeline);
}
