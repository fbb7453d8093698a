using System.Text.Json.Serialization;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>The id a notification carries; markers use the default, empty one.</summary>
public readonly record struct PropertyName(string? Name)
{
    public static PropertyName Default => default;

    public bool IsEmpty => string.IsNullOrEmpty(Name);

    public override string ToString() => Name ?? string.Empty;
}

/// <summary>Something a playing timeline tells the receivers of an object when it passes it.</summary>
public interface INotification
{
    PropertyName Id { get; }
}

/// <summary>
/// A component that hears a timeline's notifications: those of markers on a track bound to its object, and of every
/// marker of a timeline played by a director on its object.
/// </summary>
public interface INotificationReceiver
{
    /// <param name="origin">The node of the timeline that raised it.</param>
    /// <param name="notification">The marker.</param>
    /// <param name="context">What the sender adds; none from a timeline.</param>
    void OnNotify(Playable origin, INotification notification, object? context);
}

/// <summary>
/// A point on a track. A marker kind derives from it: its public properties are the kind's data, read from the
/// marker's "data" with the contract the kind registered; its time and track are set by the reader. A marker that is
/// also an <see cref="INotification"/> is sent to the receivers when a playing timeline passes it.
/// </summary>
public abstract class Marker
{
    /// <summary>Seconds of timeline time.</summary>
    [JsonIgnore]
    public double Time { get; internal set; }

    [JsonIgnore]
    public TrackAsset Parent { get; internal set; } = null!;

    /// <summary>The marker kind, as the file names it.</summary>
    [JsonIgnore]
    public string Kind { get; internal set; } = string.Empty;

    /// <summary>Checks the data once read; throw <see cref="TimelineDataException"/> naming the field for a bad one.</summary>
    protected internal virtual void OnLoaded(TimelineLoadContext context)
    {
    }

    public override string ToString() => $"{Kind} marker at {Time} s on '{Parent?.Name}'";
}
