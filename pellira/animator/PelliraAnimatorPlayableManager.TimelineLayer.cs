using Platform.Animation;
using Platform.Playables;

namespace Pellira;

// A timeline that drives the animator through an avatar mask: its clips play on a layer of their own above the
// states, limited to the mask's bones, at the timeline's total weight; the states play on beneath and keep every bone
// outside the mask.
public sealed partial class PelliraAnimatorPlayableManager
{
    private readonly Dictionary<int, int> _maskedInputs = new();
    private Playable _timelineLayers;
    private int _timelineLayerIndex = -1;
    private Playable _maskedMixer;

    /// <summary>The layer (of a layer mixer above this manager's) that masked timeline clips play on.</summary>
    public void UseTimelineLayer(Playable layers, int layerIndex)
    {
        if (!layers.IsPlayableOfType<AnimationLayerMixerPlayable>())
        {
            throw new ArgumentException("The timeline layer must be a layer of an animation layer mixer.", nameof(layers));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(layerIndex);
        _timelineLayers = layers;
        _timelineLayerIndex = layerIndex;
    }

    /// <summary>
    /// The timeline's clips on the masked layer at their times and weights, the layer at the timeline's total weight;
    /// the states are left as they are. Without a layer to use, or without a mask, it is the take-over of the states.
    /// </summary>
    public void ForceUpdateStateByTimeline(IReadOnlyList<PelliraTimelineClipCurrentInfo> infoList, float totalInputWeight, AvatarMask? mask)
    {
        ArgumentNullException.ThrowIfNull(infoList);
        if (mask is null || !_timelineLayers.IsValid)
        {
            ForceUpdateStateByTimeline(infoList, totalInputWeight);
            return;
        }

        var layers = _timelineLayers;
        var behaviour = ScriptPlayable<AnimationLayerMixerPlayable>.From(layers).GetBehaviour();
        if (layers.InputCount <= _timelineLayerIndex)
        {
            layers.SetInputCount(_timelineLayerIndex + 1);
        }

        if (!_maskedMixer.IsValid)
        {
            _maskedMixer = AnimationMixerPlayable.Create(_graph, 0, normalizeWeights: true);
            _maskedInputs.Clear();
            if (!layers.GetInput(_timelineLayerIndex).IsNull)
            {
                layers.DisconnectInput(_timelineLayerIndex);
            }

            layers.ConnectInput(_timelineLayerIndex, _maskedMixer, 0, 0f);
        }

        if (!ReferenceEquals(behaviour.GetLayerMask(_timelineLayerIndex), mask))
        {
            behaviour.SetLayerMaskFromAvatarMask(_timelineLayerIndex, mask);
        }

        for (var i = 0; i < _maskedMixer.InputCount; i++)
        {
            _maskedMixer.SetInputWeight(i, 0f);
        }

        for (var i = 0; i < infoList.Count; i++)
        {
            var info = infoList[i];
            if (Find(info.ClipNameHash) is not { } state || AnimationClipPlayable.ClipOf(state.ClipPlayable) is not { } clip)
            {
                continue;
            }

            if (!_maskedInputs.TryGetValue(info.ClipNameHash, out var input))
            {
                var node = AnimationClipPlayable.Create(_graph, clip).AsPlayable();
                node.SetSpeed(0d);
                input = _maskedMixer.AddInput(node, 0, 0f);
                _maskedInputs.Add(info.ClipNameHash, input);
            }

            var clipNode = _maskedMixer.GetInput(input);
            clipNode.SetTime(info.Time);
            clipNode.SetDone(false);
            _maskedMixer.SetInputWeight(input, info.InputWeight);
        }

        layers.SetInputWeight(_timelineLayerIndex, Math.Clamp(totalInputWeight, 0f, 1f));
    }

    // An unmasked take-over after a masked one: the masked layer lets go.
    private void LeaveTimelineLayer()
    {
        if (_maskedMixer.IsValid && _timelineLayers.IsValid && _timelineLayerIndex < _timelineLayers.InputCount)
        {
            _timelineLayers.SetInputWeight(_timelineLayerIndex, 0f);
        }
    }
}
