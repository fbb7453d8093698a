namespace Tolvane.Kirunes.Timelines;

/// <summary>A Kirune clip's stretch of its timeline, in seconds.</summary>
public readonly record struct KiruneTimelineClipInfo(double StartTime, double EndTime);

/// <summary>A controllable clip's stretch with its GUID.</summary>
public readonly record struct KiruneTimelineClipInfoWithGuid(Guid Guid, double StartTime, double EndTime)
{
    public KiruneTimelineClipInfo ToClipInfo() => new(StartTime, EndTime);
}

/// <summary>One line of a listing of a timeline's Kirune clips, for authoring tools.</summary>
public sealed record KiruneTimelineDetailedClipInfo(string TrackName, string ClipName, Guid ClipGuid, double StartTime, double EndTime);
