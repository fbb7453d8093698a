using Platform.Animation;
using Platform.Playables;

namespace Pellira.Timeline;

/// <summary>
/// The behaviour below a Pellira animation track's mixer. Whenever the graph evaluates the mixer it reads every clip's
/// local time and weight and, on a frame in which any of them changed, hands them to the bound
/// <see cref="PelliraAnimator"/> with their total weight. It allocates on its first frame only.
/// </summary>
public sealed class PelliraAnimationMixerPlayable : PlayableBehaviour
{
    private PelliraAnimator? _pelliraAnimator;
    private AnimationClip? _defaultClipForPreview;
    private AvatarMask? _avatarMask;
    private bool _isCachedHashCode;
    private int[] _cachedHashCode = [];
    private PelliraTimelineClipCurrentInfo[] _cacheInfos = [];

    /// <summary>The track's animation mixer: the clips at inputs 0 to n − 1, this behaviour's node at input n.</summary>
    public Playable ActualMixerPlayable { get; private set; }

    public PelliraAnimator? PelliraAnimator => _pelliraAnimator;

    /// <summary>The mask the track's clips move through; none for every bone.</summary>
    public AvatarMask? AvatarMask => _avatarMask;

    /// <summary>Remembers the animator and makes the track's animation mixer of <paramref name="inputCount"/> inputs, weights not normalised.</summary>
    public Playable CreateActualPlayable(PlayableGraph graph, int inputCount, PelliraAnimator? pelliraAnimator)
    {
        ArgumentNullException.ThrowIfNull(graph);
        _pelliraAnimator = pelliraAnimator;
        ActualMixerPlayable = AnimationMixerPlayable.Create(graph, inputCount);
        return ActualMixerPlayable;
    }

    public void SetAvatarMask(AvatarMask? mask) => _avatarMask = mask;

    /// <summary>For authoring previews: a clip node of <paramref name="defaultClipForPreview"/> on one more input.</summary>
    public void SetOnPreviewDefaultClip(AnimationClip? defaultClipForPreview)
    {
        _defaultClipForPreview = defaultClipForPreview;
        if (defaultClipForPreview is null || !ActualMixerPlayable.IsValid)
        {
            return;
        }

        var mixer = ActualMixerPlayable;
        mixer.AddInput(AnimationClipPlayable.Create(mixer.Graph, defaultClipForPreview), 0, 0f);
    }

    /// <summary>The clip preview shows; none at run time.</summary>
    public AnimationClip? DefaultClipForPreview => _defaultClipForPreview;

    /// <summary>Keeps the name hash of input <paramref name="inputIndex"/>'s clip; 0 for an input that is no clip node.</summary>
    public void CacheAnimationClipNameHashAt(int inputIndex)
    {
        var clip = AnimationClipPlayable.ClipOf(ActualMixerPlayable.GetInput(inputIndex));
        _cachedHashCode[inputIndex] = clip is null ? 0 : Animator.StringToHash(clip.Name);
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        if (_pelliraAnimator is null || !ActualMixerPlayable.IsValid)
        {
            return;
        }

        var mixer = ActualMixerPlayable;
        var n = mixer.InputCount - 1;
        if (!_isCachedHashCode)
        {
            _cachedHashCode = new int[n];
            _cacheInfos = new PelliraTimelineClipCurrentInfo[n];
        }

        var anyChanged = false;
        var total = 0f;
        for (var i = 0; i < n && i < _cacheInfos.Length; i++)
        {
            if (!_isCachedHashCode)
            {
                CacheAnimationClipNameHashAt(i);
            }

            var input = mixer.GetInput(i);
            var time = input.IsValid ? input.GetTime() : 0d;
            var weight = mixer.GetInputWeight(i);
            var last = _cacheInfos[i];
            var changed = !_isCachedHashCode || Math.Abs(weight - last.InputWeight) > float.Epsilon || Math.Abs(time - last.Time) > float.Epsilon;
            _cacheInfos[i] = new PelliraTimelineClipCurrentInfo(time, weight, _cachedHashCode[i], changed);
            anyChanged |= changed;
            total += weight;
        }

        _isCachedHashCode = true;
        if (anyChanged)
        {
            _pelliraAnimator.ForceUpdateStateByTimeline(_cacheInfos, total, _avatarMask);
        }
    }
}
