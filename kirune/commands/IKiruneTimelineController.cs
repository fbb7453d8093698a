namespace Tolvane.Kirunes.Timelines;

/// <summary>What the timeline commands and the runner's pre-warm use of a timeline's clip controller.</summary>
public interface IKiruneTimelineController
{
    /// <summary>Plays the clip of that GUID once (completing when it ends or is ended) or looped (until it is stopped).</summary>
    ValueTask PlayClip(Guid targetClipGuid, bool isPlayOnLoop);

    /// <summary>Ends that clip's play when it is the one playing; false otherwise.</summary>
    bool EndClipPlayFor(Guid targetClipGuid);

    /// <summary>Stops the playing clip, waits for its play to end and lets the timeline run on briefly so its end state shows.</summary>
    ValueTask ForceEndClipPlayWithPlayALotOfFrame();

    /// <summary>Warms the timeline once, so its first clip starts without a stall.</summary>
    ValueTask ExecutePreWarmPlayable(CancellationToken cancellationToken);
}
