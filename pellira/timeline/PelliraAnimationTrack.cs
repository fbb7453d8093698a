using System.Text.Json.Serialization;
using Platform.Animation;
using Platform.Engine;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira.Timeline;

/// <summary>
/// A track bound to a <see cref="PelliraAnimator"/>. Its clips do not pose the character themselves: each frame its
/// mixer hands their times and weights to the animator, which pins its own clips of the same names to them. With
/// <see cref="ApplyAvatarMask"/> the timeline's clips move only the bones of <see cref="AvatarMask"/>.
/// </summary>
public sealed class PelliraAnimationTrack : TrackAsset
{
    private AvatarMask? _mask;

    /// <summary>The bone paths the track's clips may move, each with everything below it.</summary>
    [JsonPropertyName("avatarMask")]
    public List<string> AvatarMaskPaths { get; set; } = [];

    [JsonPropertyName("applyAvatarMask")]
    public bool ApplyAvatarMask { get; set; }

    [JsonIgnore]
    public AvatarMask? AvatarMask => _mask;

    public override Type? BindingType => typeof(PelliraAnimator);

    /// <summary>
    /// The track's animation mixer (weights not normalised) with an input per clip, and one more, last, for the
    /// behaviour that reads them each frame. A binding other than a Pellira animator counts as none.
    /// </summary>
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        var animator = owner.GetComponent<PlayableDirector>()?.GetGenericBinding(this) as PelliraAnimator;
        var behaviour = new PelliraAnimationMixerPlayable();
        var mixer = behaviour.CreateActualPlayable(graph, inputCount, animator);
        behaviour.SetAvatarMask(ApplyAvatarMask ? _mask : null);
        mixer.SetInputCount(inputCount + 1);
        var node = ScriptPlayable<PelliraAnimationMixerPlayable>.Create(graph, behaviour, 1);
        mixer.ConnectInput(inputCount, node, 0, 1f);
        return mixer;
    }

    protected override void OnLoaded(TimelineLoadContext context)
    {
        if (ApplyAvatarMask && AvatarMaskPaths.Count == 0)
        {
            throw new TimelineDataException("avatarMask", "the track applies an avatar mask but names no bone paths for it");
        }

        _mask = AvatarMaskPaths.Count > 0 ? new AvatarMask(AvatarMaskPaths) : null;
    }
}

/// <summary>A clip of a Pellira animation track: an animation clip by address, at the clip's local time.</summary>
public sealed class PelliraAnimationPlayableAsset : IPlayableAsset, ITimelineClipAsset, ITimelineLoadable
{
    /// <summary>The clip's address: animation/Story/TalkA for content/animation/Story/TalkA.json.</summary>
    [JsonPropertyName("clip")]
    public string? ClipAddress { get; set; }

    [JsonPropertyName("applyFootIK")]
    public bool ApplyFootIK { get; set; }

    [JsonIgnore]
    public AnimationClip? Clip { get; private set; }

    /// <summary>Speed changes and blends only.</summary>
    [JsonIgnore]
    public ClipCaps ClipCaps => ClipCaps.SpeedMultiplier | ClipCaps.Blending;

    /// <summary>The clip's length, in whole frames at its frame rate when it has one (half a frame rounds to even); 0 without a clip.</summary>
    [JsonIgnore]
    public double Duration
    {
        get
        {
            if (Clip is not { } clip || clip.Length <= 0f)
            {
                return 0d;
            }

            if (clip.FrameRate > 0f)
            {
                var frames = Math.Round((double)clip.Length * clip.FrameRate, MidpointRounding.ToEven);
                return frames / clip.FrameRate;
            }

            return clip.Length;
        }
    }

    public void OnLoaded(TimelineLoadContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (string.IsNullOrWhiteSpace(ClipAddress))
        {
            throw new TimelineDataException("clip", "a Pellira animation clip needs the address of its clip file");
        }

        try
        {
            Clip = context.LoadAnimationClip(ClipAddress);
        }
        catch (Exception e) when (e is Platform.Assets.AssetNotFoundException or Platform.Assets.AssetFormatException)
        {
            throw new TimelineDataException("clip", $"the clip \"{ClipAddress}\" cannot be loaded: {e.Message}", e);
        }
    }

    /// <summary>A clip node with foot IK as authored; the null node without a clip.</summary>
    public Playable CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        if (Clip is not { } clip)
        {
            return Playable.Null;
        }

        var node = AnimationClipPlayable.Create(graph, clip);
        node.GetBehaviour().ApplyFootIK = ApplyFootIK;
        return node;
    }

    /// <summary>Drops the clip, as when the asset is destroyed: the timeline's reference to it goes.</summary>
    public void Release() => Clip = null;

    /// <summary>Sets the clip directly, for code that builds a timeline's clips by hand.</summary>
    public void SetClip(AnimationClip? clip) => Clip = clip;
}
