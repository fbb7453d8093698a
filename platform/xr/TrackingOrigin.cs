namespace Platform.XR;

/// <summary>Where the runtime puts the origin of tracking space: at the eyes when the view was last reset, or on the floor.</summary>
public enum TrackingOriginType
{
    EyeLevel = 0,
    FloorLevel = 1,
}

/// <summary>
/// The runtime's tracking origin, which a scene may switch for a while and restore; and the head's own heading, which a
/// placement resets so that the view faces where the player was put.
/// </summary>
public interface IXRTrackingOrigin
{
    /// <summary>The origin in use; games start on the floor.</summary>
    TrackingOriginType TrackingOrigin { get; set; }

    /// <summary>Turns the head to face tracking space's forward (yaw and pitch 0), as a recentre does, without its event.</summary>
    void ResetHeadYaw();

    /// <summary>While true, looking around (mouse or stick) leaves the head's heading where it is.</summary>
    bool IsLookSuspended { get; set; }
}
