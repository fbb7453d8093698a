using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Animation;

// Layers with masks and additive layers, and a graph's pose laid over what the animator's controller made by the
// weight of its output.
internal sealed partial class AnimatorPose
{
    private readonly Dictionary<AvatarMask, bool[]> _coverage = new(ReferenceEqualityComparer.Instance);
    private (string Path, AnimatedProperty Property)[] _slotKeys = [];
    private Transform?[] _slotTargets = [];
    private bool[] _underController = [];
    private readonly List<TransformGroup> _transformGroups = new();
    private AnimatorController? _underControllerOf;
    private MaterialPropertyBlock? _readBlock;

    /// <summary>
    /// Lays the layer's blend over the layers below it by <paramref name="layerWeight"/>, on the properties of the
    /// objects <paramref name="mask"/> covers (every one without a mask); an additive layer adds its change from the
    /// rest pose instead of replacing.
    /// </summary>
    public void EndLayer(float layerWeight, AvatarMask? mask, bool additive)
    {
        if (mask is null && !additive)
        {
            EndLayer(layerWeight);
            return;
        }

        var covered = mask is null ? null : CoverageOf(mask);
        for (var k = 0; k < _value.Length; k++)
        {
            var w = _weight[k];
            if (w <= 0f || (covered is not null && !covered[k]))
            {
                continue;
            }

            var share = layerWeight * MathF.Min(w, 1f);
            if (share <= 0f)
            {
                continue;
            }

            var sampled = _sum[k] / w;
            _value[k] += additive ? (sampled - _rest[k]) * share : (sampled - _value[k]) * share;
            _animated[k] = true;
        }
    }

    /// <summary>
    /// Writes the gathered pose over what the objects show now by <paramref name="weight"/>: a property that
    /// <paramref name="controller"/> animates blends from the value it gave it this frame, any other from its rest value.
    /// At 1 the pose is written as it is; at 0 the controller's values stand. Properties the pose does not animate are
    /// left as they are.
    /// </summary>
    public void ApplyOver(float weight, AnimatorController? controller)
    {
        RefreshSlots(controller);
        weight = Math.Clamp(weight, 0f, 1f);
        for (var k = 0; k < _value.Length; k++)
        {
            if (_animated[k])
            {
                var from = _underController[k] ? Current(k) : _rest[k];
                _value[k] = from + ((_value[k] - from) * weight);
            }
            else if (_underController[k])
            {
                // Left to the controller: written back as it stands.
                _value[k] = Current(k);
            }
        }

        foreach (var group in _transformGroups)
        {
            if (!(Touched(group.X) || Touched(group.Y) || Touched(group.Z)) || group.Target.IsDestroyed)
            {
                continue;
            }

            var target = group.Target;
            switch (group.Kind)
            {
                case AnimatedPropertyKind.Position:
                    target.LocalPosition = Over(target.LocalPosition, group);
                    break;
                case AnimatedPropertyKind.Scale:
                    target.LocalScale = Over(target.LocalScale, group);
                    break;
                default:
                    target.LocalEulerAngles = Over(target.LocalEulerAngles, group);
                    break;
            }
        }

        foreach (var track in _actives)
        {
            if (Touched(track.Binding))
            {
                track.Target.SetActive(_value[track.Binding] > 0.5f);
            }
        }

        foreach (var track in _renderers)
        {
            ApplyRenderer(track);
        }

        Array.Copy(_animated, _wasAnimated, _animated.Length);
    }

    // The object's vector with the channels this pose has slots for replaced.
    private Vector3 Over(Vector3 shown, in TransformGroup group) => new(
        group.X >= 0 ? _value[group.X] : shown.X,
        group.Y >= 0 ? _value[group.Y] : shown.Y,
        group.Z >= 0 ? _value[group.Z] : shown.Z);

    private bool[] CoverageOf(AvatarMask mask)
    {
        if (_coverage.TryGetValue(mask, out var covered) && covered.Length == _value.Length)
        {
            return covered;
        }

        covered = new bool[_value.Length];
        foreach (var ((path, _), slot) in _index)
        {
            covered[slot] = mask.Covers(path);
        }

        _coverage[mask] = covered;
        return covered;
    }

    // Each slot's property and object, and whether the controller animates it, made again when slots were added.
    private void RefreshSlots(AnimatorController? controller)
    {
        if (_slotKeys.Length == _value.Length && ReferenceEquals(controller, _underControllerOf))
        {
            return;
        }

        if (_slotKeys.Length != _value.Length)
        {
            _slotKeys = new (string, AnimatedProperty)[_value.Length];
            _slotTargets = new Transform?[_value.Length];
            _transformGroups.Clear();
            var root = _owner.Transform;
            var groups = new Dictionary<(Transform, AnimatedPropertyKind), int>();
            foreach (var (key, slot) in _index)
            {
                var target = key.Path.Length == 0 ? root : root.Find(key.Path);
                _slotKeys[slot] = key;
                _slotTargets[slot] = target;
                if (target is null || !key.Property.IsTransform)
                {
                    continue;
                }

                if (!groups.TryGetValue((target, key.Property.Kind), out var g))
                {
                    g = _transformGroups.Count;
                    groups.Add((target, key.Property.Kind), g);
                    _transformGroups.Add(new TransformGroup(target, key.Property.Kind, -1, -1, -1));
                }

                var group = _transformGroups[g];
                _transformGroups[g] = key.Property.Channel switch
                {
                    0 => group with { X = slot },
                    1 => group with { Y = slot },
                    _ => group with { Z = slot },
                };
            }
        }

        _underControllerOf = controller;
        _underController = new bool[_value.Length];
        if (controller is null)
        {
            return;
        }

        var animated = new HashSet<(string, AnimatedProperty)>(controller.Bindings);
        for (var k = 0; k < _slotKeys.Length; k++)
        {
            _underController[k] = animated.Contains(_slotKeys[k]);
        }
    }

    // What the property of slot k shows now.
    private float Current(int k)
    {
        var target = _slotTargets[k];
        if (target is null || target.IsDestroyed)
        {
            return _rest[k];
        }

        var property = _slotKeys[k].Property;
        switch (property.Kind)
        {
            case AnimatedPropertyKind.Position:
                return Channel(target.LocalPosition, property.Channel);
            case AnimatedPropertyKind.Scale:
                return Channel(target.LocalScale, property.Channel);
            case AnimatedPropertyKind.Rotation:
                // Near the authored angles, as the rest angles are kept.
                var degrees = Channel(target.LocalEulerAngles, property.Channel);
                return degrees > 180f ? degrees - 360f : degrees;
            case AnimatedPropertyKind.Active:
                return target.GameObject.ActiveSelf ? 1f : 0f;
        }

        if (target.GameObject.GetComponent<MeshRenderer>() is not { IsDestroyed: false } renderer)
        {
            return _rest[k];
        }

        if (property.Kind == AnimatedPropertyKind.BlendShape)
        {
            var shape = renderer.Mesh?.GetBlendShapeIndex(property.Name) ?? -1;
            return shape >= 0 && shape < renderer.BlendShapeCount ? renderer.GetBlendShapeWeight(shape) : _rest[k];
        }

        var block = _readBlock ??= new MaterialPropertyBlock();
        block.Clear();
        renderer.GetPropertyBlock(block);
        if (property.Kind == AnimatedPropertyKind.MaterialFloat)
        {
            return block.HasProperty(property.Name) ? block.GetFloat(property.Name) : renderer.SharedMaterial?.GetFloat(property.Name) ?? _rest[k];
        }

        var colour = block.TryGetColor(property.Name, out var own) ? own : renderer.SharedMaterial?.GetColor(property.Name) ?? Color.Clear;
        return property.Channel switch
        {
            0 => colour.R,
            1 => colour.G,
            2 => colour.B,
            _ => colour.A,
        };
    }

    private static float Channel(Vector3 value, int channel) => channel switch
    {
        0 => value.X,
        1 => value.Y,
        _ => value.Z,
    };

    private readonly record struct TransformGroup(Transform Target, AnimatedPropertyKind Kind, int X, int Y, int Z);
}
