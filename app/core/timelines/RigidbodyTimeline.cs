using Platform.Clocks;
using Platform.Physics;

namespace App.Utilities.Extensions.Chronos;

/// <summary>
/// A timeline that drives one rigid body from references stored on it rather than searching its object. The magic
/// objects that carry one call <see cref="CacheComponents"/> when they are created and take <see cref="Timeline.RigidbodyPart"/>.
/// </summary>
public sealed class RigidbodyTimeline : Timeline
{
    public Rigidbody? CachedRigidbody { get; set; }

    /// <summary>Stores the object's own local clock and rigid body (the authoring tools call it).</summary>
    public void CacheComponent()
    {
        LocalClock = GetComponent<LocalClock>();
        CachedRigidbody = GetComponent<Rigidbody>();
    }

    /// <summary>Creates the rigid-body part once, for the stored body or else the object's own; none without a body.</summary>
    public override void CacheComponents()
    {
        var body = CachedRigidbody ?? GetComponent<Rigidbody>();
        if (RigidbodyPart is not null || body is null)
        {
            return;
        }

        var part = new RigidbodyTimelinePart(this, body);
        part.Initialize();
        Parts.Add(part);
        RigidbodyPart = part;
    }

    // Follows the stored local clock; no search of the object's parts.
    protected override void Awake() => Mode = TimelineMode.Local;
}
