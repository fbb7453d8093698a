using System.Text.Json.Serialization;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira.Timeline;

/// <summary>
/// Switches the idle animation of the director tweak named <see cref="TargetTweakName"/> to the idle clip at
/// <see cref="ChangeToAnimationId"/> when the timeline passes it, cross-fading over <see cref="BaseMixingDuration"/>
/// seconds of timeline time.
/// </summary>
public sealed class PelliraCueIdleAnimationMarker : Marker, INotification
{
    [JsonIgnore]
    public PropertyName Id => PropertyName.Default;

    /// <summary>The index of the idle clip to switch to, among the tweak's idle clips.</summary>
    [JsonPropertyName("changeToAnimationId")]
    public int ChangeToAnimationId { get; set; }

    /// <summary>Seconds of the cross-fade.</summary>
    [JsonPropertyName("baseMixingDuration")]
    public double BaseMixingDuration { get; set; } = 0.3f;

    [JsonPropertyName("targetTweakName")]
    public string TargetTweakName { get; set; } = string.Empty;

    public void SetChangeToAnimationId(int animationId) => ChangeToAnimationId = animationId;

    public void SetTargetTweakName(string tweakName)
    {
        ArgumentNullException.ThrowIfNull(tweakName);
        TargetTweakName = tweakName;
    }

    protected override void OnLoaded(TimelineLoadContext context)
    {
        if (ChangeToAnimationId < 0)
        {
            throw new TimelineDataException("changeToAnimationId", $"{ChangeToAnimationId} is not an index of an idle clip");
        }

        if (string.IsNullOrWhiteSpace(TargetTweakName))
        {
            throw new TimelineDataException("targetTweakName", "a cue names the director tweak it switches");
        }

        if (!double.IsFinite(BaseMixingDuration))
        {
            throw new TimelineDataException("baseMixingDuration", $"{BaseMixingDuration} is not a number of seconds");
        }
    }
}

/// <summary>The track that holds cue-idle markers; it has no behaviour of its own and binds nothing.</summary>
public sealed class PelliraCueIdleAnimationTrack : TrackAsset;
