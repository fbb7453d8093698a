using System.Text.Json.Serialization;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;

namespace Platform.Timelines;

/// <summary>Holds tracks, and nothing else: no clips, no binding, no output.</summary>
public sealed class GroupTrack : TrackAsset
{
    public override bool IsGroup => true;
}

/// <summary>Holds markers only; they go to the receivers of the object it is bound to (if any) and of the director's object.</summary>
public sealed class MarkerTrack : TrackAsset
{
    public override Type? BindingType => typeof(GameObject);
}

/// <summary>What an activation track leaves its object as when its director stops.</summary>
public enum ActivationPostPlayback
{
    /// <summary>As the last frame left it.</summary>
    LeaveAsIs = 0,
    Active = 1,
    Inactive = 2,

    /// <summary>As it was when the graph was built.</summary>
    Revert = 3,
}

/// <summary>Shows its bound object while one of its clips plays, and hides it outside them.</summary>
public sealed class ActivationTrack : TrackAsset
{
    [JsonPropertyName("postPlaybackState")]
    public ActivationPostPlayback PostPlaybackState { get; set; }

    public override Type? BindingType => typeof(GameObject);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var bound = owner.GetComponent<PlayableDirector>()?.GetGenericBinding(this) as GameObject;
        return ScriptPlayable<ActivationMixerPlayable>.Create(graph, new ActivationMixerPlayable(PostPlaybackState, bound), inputCount);
    }
}

/// <summary>An activation clip: it carries nothing; its place on the track is the time its object shows.</summary>
public sealed class ActivationPlayableAsset : IPlayableAsset, ITimelineClipAsset
{
    [JsonIgnore]
    public double Duration => 0d;

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.None;

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Playable.Null;
}

/// <summary>An activation track's mixer: the object is active while any input has weight.</summary>
public sealed class ActivationMixerPlayable : PlayableBehaviour
{
    private readonly ActivationPostPlayback _post;
    private readonly GameObject? _bound;
    private readonly bool _activeAtBuild;

    public ActivationMixerPlayable(ActivationPostPlayback post, GameObject? bound)
    {
        _post = post;
        _bound = bound;
        _activeAtBuild = bound?.ActiveSelf ?? false;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (playerData is not GameObject { IsDestroyed: false } target)
        {
            return;
        }

        var active = false;
        for (var i = 0; i < playable.InputCount; i++)
        {
            active |= playable.GetInputWeight(i) > 0f;
        }

        if (target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        if (_bound is not { IsDestroyed: false } target)
        {
            return;
        }

        switch (_post)
        {
            case ActivationPostPlayback.Active:
                target.SetActive(true);
                break;
            case ActivationPostPlayback.Inactive:
                target.SetActive(false);
                break;
            case ActivationPostPlayback.Revert:
                target.SetActive(_activeAtBuild);
                break;
        }
    }
}

/// <summary>Poses its bound animator from its clips; its override tracks lay over it as layers.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public override Type? BindingType => typeof(Animator);

    public override bool SupportsOverrideTracks => true;

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
        => AnimationMixerPlayable.Create(graph, inputCount);

    public override Playable CreateLayerMixer(PlayableGraph graph, GameObject owner, int layerCount)
        => AnimationLayerMixerPlayable.Create(graph, layerCount);

    public override PlayableOutput CreateOutput(PlayableGraph graph, object? binding)
        => AnimationPlayableOutput.Create(graph, Name, binding as Animator);
}

/// <summary>An animation clip by address (an animation clip file), played at the clip's local time.</summary>
public sealed class AnimationPlayableAsset : IPlayableAsset, ITimelineClipAsset, ITimelineLoadable
{
    /// <summary>The clip's address: animation/Timelines/DoorRise for content/animation/Timelines/DoorRise.json.</summary>
    [JsonPropertyName("clip")]
    public string? ClipAddress { get; set; }

    [JsonIgnore]
    public AnimationClip? Clip { get; private set; }

    [JsonIgnore]
    public double Duration => Clip?.Length ?? 0d;

    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.All;

    public void OnLoaded(TimelineLoadContext context)
    {
        if (string.IsNullOrWhiteSpace(ClipAddress))
        {
            throw new TimelineDataException("clip", "an animation clip needs the address of its clip file");
        }

        try
        {
            Clip = context.LoadAnimationClip(ClipAddress);
        }
        catch (Exception e) when (e is Assets.AssetNotFoundException or Assets.AssetFormatException)
        {
            throw new TimelineDataException("clip", $"the clip \"{ClipAddress}\" cannot be loaded: {e.Message}", e);
        }
    }

    public Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Clip is { } clip ? AnimationClipPlayable.Create(graph, clip) : Playable.Null;
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(GroupTrack))]
[JsonSerializable(typeof(MarkerTrack))]
[JsonSerializable(typeof(ActivationTrack))]
[JsonSerializable(typeof(ActivationPlayableAsset))]
[JsonSerializable(typeof(AnimationTrack))]
[JsonSerializable(typeof(AnimationPlayableAsset))]
internal sealed partial class BuiltInTimelineJsonContext : JsonSerializerContext;

/// <summary>The kinds every timeline may name.</summary>
internal static class BuiltInTimelineKinds
{
    public static void Register(TimelineKinds kinds)
    {
        kinds.Track("Group", BuiltInTimelineJsonContext.Default.GroupTrack);
        kinds.Track("Marker", BuiltInTimelineJsonContext.Default.MarkerTrack);
        kinds.Track("Activation", BuiltInTimelineJsonContext.Default.ActivationTrack)
            .Clip("Activation", BuiltInTimelineJsonContext.Default.ActivationPlayableAsset);
        kinds.Track("Animation", BuiltInTimelineJsonContext.Default.AnimationTrack)
            .Clip("Animation", BuiltInTimelineJsonContext.Default.AnimationPlayableAsset);
    }
}
