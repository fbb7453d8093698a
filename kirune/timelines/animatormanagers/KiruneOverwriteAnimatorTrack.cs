using System.Text.Json.Serialization;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets;

/// <summary>A track bound to an <see cref="OverwriteAnimator"/>: each clip at full weight chooses the idle motion its source rig plays.</summary>
public sealed class KiruneOverwriteAnimatorTrack : TrackAsset
{
    public override Type? BindingType => typeof(OverwriteAnimator);

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var behaviour = new KiruneOverwriteAnimatorMixerBehaviour();
        behaviour.Initialize(Clips, owner.GetComponent<PlayableDirector>()?.GetGenericBinding(this) as OverwriteAnimator);
        return ScriptPlayable<KiruneOverwriteAnimatorMixerBehaviour>.Create(graph, behaviour, inputCount);
    }
}

/// <summary>A clip of the track: the idle motion the source plays while the clip is at full weight.</summary>
public sealed class KiruneOverwriteAnimatorClip : IPlayableAsset, ITimelineLoadable
{
    /// <summary>The authored data.</summary>
    [JsonPropertyName("behaviour")]
    public KiruneOverwriteAnimatorBehaviour Behaviour { get; set; } = new();

    /// <summary>A clip gives its duration.</summary>
    [JsonIgnore]
    public double Duration => 0d;

    public void OnLoaded(TimelineLoadContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (string.IsNullOrWhiteSpace(Behaviour.ChangeToIdleMotionClipAddress))
        {
            throw new TimelineDataException("behaviour.changeToIdleMotionClip", "an overwrite clip names the idle motion's clip");
        }

        try
        {
            Behaviour.ChangeToIdleMotionClip = context.LoadAnimationClip(Behaviour.ChangeToIdleMotionClipAddress);
        }
        catch (Exception e) when (e is Platform.Assets.AssetNotFoundException or Platform.Assets.AssetFormatException)
        {
            throw new TimelineDataException("behaviour.changeToIdleMotionClip", $"the clip \"{Behaviour.ChangeToIdleMotionClipAddress}\" cannot be loaded: {e.Message}", e);
        }
    }

    /// <summary>A fresh, empty behaviour: the mixer reads the clip's own data.</summary>
    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
        => ScriptPlayable<KiruneOverwriteAnimatorBehaviour>.Create(graph, new KiruneOverwriteAnimatorBehaviour());
}

/// <summary>The data of an overwrite clip.</summary>
public sealed class KiruneOverwriteAnimatorBehaviour : PlayableBehaviour
{
    /// <summary>The idle motion's clip address: the source plays its state of the clip's name.</summary>
    [JsonPropertyName("changeToIdleMotionClip")]
    public string? ChangeToIdleMotionClipAddress { get; set; }

    [JsonIgnore]
    public AnimationClip? ChangeToIdleMotionClip { get; set; }
}

/// <summary>The track's mixer: each clip at full weight, in order, has the overwrite animator's source play its idle motion.</summary>
public sealed class KiruneOverwriteAnimatorMixerBehaviour : PlayableBehaviour
{
    private IReadOnlyList<TimelineClip> _clips = [];
    private OverwriteAnimator? _overwriteAnimator;

    public void Initialize(IReadOnlyList<TimelineClip> clips, OverwriteAnimator? overwriteAnimator)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _overwriteAnimator = overwriteAnimator;
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_overwriteAnimator is not { IsDestroyed: false } overwrite)
        {
            return;
        }

        for (var i = 0; i < playable.InputCount && i < _clips.Count; i++)
        {
            if (playable.GetInputWeight(i) >= 1f && _clips[i].Asset is KiruneOverwriteAnimatorClip { Behaviour.ChangeToIdleMotionClip: { } clip })
            {
                overwrite.ChangeSourceAnimationClipTo(clip);
            }
        }
    }
}

/// <summary>The overwrite track timelines may name: "KiruneOverwriteAnimator", holding "KiruneOverwriteAnimator" clips.</summary>
public sealed class KiruneOverwriteAnimatorKinds : ITimelineKindSource
{
    public void Register(TimelineKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Track("KiruneOverwriteAnimator", KiruneOverwriteAnimatorJsonContext.Default.KiruneOverwriteAnimatorTrack)
            .Clip("KiruneOverwriteAnimator", KiruneOverwriteAnimatorJsonContext.Default.KiruneOverwriteAnimatorClip);
    }
}

/// <summary>The overwrite animator as a component prefabs and levels may name.</summary>
public sealed class KiruneOverwriteAnimatorPrefabTypes : Platform.Assets.IPrefabTypeSource
{
    public void Register(Platform.Assets.PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<OverwriteAnimator>();
    }
}

[JsonSerializable(typeof(KiruneOverwriteAnimatorTrack))]
[JsonSerializable(typeof(KiruneOverwriteAnimatorClip))]
internal sealed partial class KiruneOverwriteAnimatorJsonContext : JsonSerializerContext;
