using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// One animator's view of the animated properties of what plays on it (its controller's clips, or the clips a graph's
/// animation output brings): the objects they drive, their values before any clip touched them, and this frame's blend
/// of the clips that play. A property that no playing clip drives keeps whatever the game gives it; one that a fade
/// leaves goes back to its starting value once.
/// </summary>
internal sealed partial class AnimatorPose
{
    private readonly Animator _owner;
    private readonly AnimatorController? _controller;
    private readonly Dictionary<(string Path, AnimatedProperty Property), int> _index = new();
    private readonly Dictionary<AnimationClip, int[]> _clipMaps = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, AnimatedPropertyKind), TransformTrack> _transformsByPath = new();
    private readonly Dictionary<string, RendererTrack> _renderersByPath = new(StringComparer.Ordinal);
    private float[] _rest = [];
    private float[] _value = [];
    private float[] _sum = [];
    private float[] _weight = [];
    private bool[] _animated = [];
    private bool[] _wasAnimated = [];

    // What each slot was bound to, so that an animator reset for reuse can tell whether its objects are the same.
    private Transform?[] _targets = [];
    private MeshRenderer?[] _renderersOf = [];
    private readonly List<TransformTrack> _transforms = new();
    private readonly List<ActiveTrack> _actives = new();
    private readonly List<RendererTrack> _renderers = new();
    private readonly MaterialPropertyBlock _block = new();

    /// <summary>The pose of <paramref name="controller"/>'s clips.</summary>
    public AnimatorPose(Animator owner, AnimatorController controller)
        : this(owner)
    {
        _controller = controller;
        Include(controller.Bindings);
    }

    /// <summary>An empty pose that takes in each clip it is first asked to sample (a graph's output).</summary>
    public AnimatorPose(Animator owner) => _owner = owner;

    /// <summary>The controller whose clips it was made for; none for a graph's output.</summary>
    public AnimatorController? Controller => _controller;

    /// <summary>
    /// Binds again for an animator that starts over (<see cref="Animator.Rebind"/>): when every slot still finds the
    /// object it found before, the starting values are read afresh from them as a new pose would, and nothing is made;
    /// false when some object has changed, and a new pose must be made.
    /// </summary>
    public bool TryRebind()
    {
        var root = _owner.Transform;
        foreach (var ((path, property), k) in _index)
        {
            var target = path.Length == 0 ? root : root.Find(path);
            if (target is null || !ReferenceEquals(target, _targets[k]))
            {
                return false;
            }

            if (!property.IsTransform && property.Kind != AnimatedPropertyKind.Active
                && !ReferenceEquals(target.GameObject.GetComponent<MeshRenderer>(), _renderersOf[k]))
            {
                return false;
            }
        }

        foreach (var track in _transforms)
        {
            track.ReadRest();
            SetRest(_rest, track.X, track.Rest.X);
            SetRest(_rest, track.Y, track.Rest.Y);
            SetRest(_rest, track.Z, track.Rest.Z);
        }

        foreach (var track in _actives)
        {
            _rest[track.Binding] = track.Target.ActiveSelf ? 1f : 0f;
        }

        foreach (var track in _renderers)
        {
            track.ReadRest(_rest);
        }

        Array.Copy(_rest, _value, _rest.Length);
        Array.Clear(_animated);
        Array.Clear(_wasAnimated);
        return true;
    }

    private static void SetRest(float[] rest, int binding, float value)
    {
        if (binding >= 0)
        {
            rest[binding] = value;
        }
    }

    /// <summary>Starts a frame: every value at its starting point, nothing driven yet.</summary>
    // Spans of a few slots each: copied and cleared inline, where the array calls cost more than the work.
    public void Begin()
    {
        _rest.AsSpan().CopyTo(_value);
        _animated.AsSpan().Clear();
    }

    public void BeginLayer()
    {
        _sum.AsSpan().Clear();
        _weight.AsSpan().Clear();
    }

    /// <summary>Adds a state's clip at <paramref name="time"/> seconds into its state, weighted within its layer.</summary>
    public void Sample(AnimatorState state, float time, float weight)
    {
        if (state.Clip is { } clip)
        {
            Sample(clip, _controller!.CurveBindings[state.ClipIndex], time, weight);
        }
    }

    /// <summary>Adds a clip at <paramref name="time"/> seconds into it, weighted within its layer; a clip new to the pose is bound first.</summary>
    public void Sample(AnimationClip clip, float time, float weight)
    {
        if (!_clipMaps.TryGetValue(clip, out var map))
        {
            map = Include(clip);
            _clipMaps.Add(clip, map);
        }

        Sample(clip, map, time, weight);
    }

    /// <summary>Lays the layer's blend over the layers below it by <paramref name="layerWeight"/>.</summary>
    public void EndLayer(float layerWeight)
    {
        for (var k = 0; k < _value.Length; k++)
        {
            var w = _weight[k];
            if (w <= 0f)
            {
                continue;
            }

            var share = layerWeight * MathF.Min(w, 1f);
            if (share <= 0f)
            {
                continue;
            }

            _value[k] += ((_sum[k] / w) - _value[k]) * share;
            _animated[k] = true;
        }
    }

    /// <summary>The point of the clip that <paramref name="time"/> seconds into its state samples; 0 without a clip.</summary>
    public static float SampledTime(AnimationClip? clip, float time)
    {
        if (clip is null)
        {
            return 0f;
        }

        var length = clip.Length;
        return clip.Loop ? time - (MathF.Floor(time / length) * length) : Math.Clamp(time, 0f, length);
    }

    private void Sample(AnimationClip clip, int[] map, float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var at = SampledTime(clip, time);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var k = map[i];
            _sum[k] += weight * curves[i].Curve.Evaluate(at);
            _weight[k] += weight;
        }
    }

    private int[] Include(AnimationClip clip)
    {
        var curves = clip.Curves;
        var keys = new (string Path, AnimatedProperty Property)[curves.Length];
        for (var i = 0; i < curves.Length; i++)
        {
            keys[i] = (curves[i].Path, curves[i].Property);
        }

        return Include(keys);
    }

    // The slots of the given properties, binding those not seen before to the objects they drive.
    private int[] Include(IReadOnlyList<(string Path, AnimatedProperty Property)> bindings)
    {
        var map = new int[bindings.Count];
        var first = _rest.Length;
        var added = new List<(string Path, AnimatedProperty Property)>();
        for (var i = 0; i < bindings.Count; i++)
        {
            if (!_index.TryGetValue(bindings[i], out var slot))
            {
                slot = first + added.Count;
                _index.Add(bindings[i], slot);
                added.Add(bindings[i]);
            }

            map[i] = slot;
        }

        if (added.Count == 0)
        {
            return map;
        }

        var count = first + added.Count;
        Array.Resize(ref _rest, count);
        Array.Resize(ref _value, count);
        Array.Resize(ref _sum, count);
        Array.Resize(ref _weight, count);
        Array.Resize(ref _animated, count);
        Array.Resize(ref _wasAnimated, count);
        Array.Resize(ref _targets, count);
        Array.Resize(ref _renderersOf, count);
        for (var i = 0; i < added.Count; i++)
        {
            Bind(first + i, added[i].Path, added[i].Property);
            _value[first + i] = _rest[first + i];
        }

        RoomForMaterialValues();
        return map;
    }

    public void Apply()
    {
        foreach (var track in _transforms)
        {
            if (Touched(track.X) || Touched(track.Y) || Touched(track.Z))
            {
                track.Write(new Vector3(Value(track.X, track.Rest.X), Value(track.Y, track.Rest.Y), Value(track.Z, track.Rest.Z)));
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

        _animated.AsSpan().CopyTo(_wasAnimated);
    }

    /// <summary>
    /// Has every object the pose writes tell <paramref name="watcher"/> when anyone else sets it: false, watching
    /// nothing, when the pose writes materials or blend shapes (no watch reaches them) or another watcher has an object.
    /// </summary>
    public bool TryWatch(IObjectWatcher watcher)
    {
        if (_renderers.Count > 0)
        {
            return false;
        }

        foreach (var track in _transforms)
        {
            if (track.Target.Watcher is { } other && !ReferenceEquals(other, watcher))
            {
                Unwatch(watcher);
                return false;
            }

            track.Target.Watcher = watcher;
        }

        foreach (var track in _actives)
        {
            if (track.Target.Watcher is { } other && !ReferenceEquals(other, watcher))
            {
                Unwatch(watcher);
                return false;
            }

            track.Target.Watcher = watcher;
        }

        return true;
    }

    public void Unwatch(IObjectWatcher watcher)
    {
        foreach (var track in _transforms)
        {
            if (ReferenceEquals(track.Target.Watcher, watcher))
            {
                track.Target.Watcher = null;
            }
        }

        foreach (var track in _actives)
        {
            if (ReferenceEquals(track.Target.Watcher, watcher))
            {
                track.Target.Watcher = null;
            }
        }
    }

    private bool Touched(int binding) => binding >= 0 && (_animated[binding] || _wasAnimated[binding]);

    private float Value(int binding, float rest) => binding >= 0 ? _value[binding] : rest;

    private void ApplyRenderer(RendererTrack track)
    {
        var renderer = track.Renderer;
        if (renderer.IsDestroyed)
        {
            return;
        }

        var touchedMaterial = false;
        foreach (var (name, binding) in track.Floats)
        {
            if (Touched(binding))
            {
                if (!touchedMaterial)
                {
                    renderer.GetPropertyBlock(_block);
                    touchedMaterial = true;
                }

                _block.SetFloat(name, _value[binding]);
            }
        }

        foreach (var colour in track.Colours)
        {
            var c = colour.Channels;
            if (!(Touched(c[0]) || Touched(c[1]) || Touched(c[2]) || Touched(c[3])))
            {
                continue;
            }

            if (!touchedMaterial)
            {
                renderer.GetPropertyBlock(_block);
                touchedMaterial = true;
            }

            var rest = colour.Rest;
            _block.SetColor(colour.Name, new Color(Value(c[0], rest.R), Value(c[1], rest.G), Value(c[2], rest.B), Value(c[3], rest.A)));
        }

        if (touchedMaterial)
        {
            renderer.SetPropertyBlock(_block);
        }

        foreach (var (shape, binding) in track.BlendShapes)
        {
            if (Touched(binding) && shape < renderer.BlendShapeCount)
            {
                renderer.SetBlendShapeWeight(shape, _value[binding]);
            }
        }
    }

    // The material values the renderer tracks write, made room for when they are bound rather than at their first frame
    // played, which may come deep in a fight: here, in each renderer's own block and in the copies read from it.
    private void RoomForMaterialValues()
    {
        foreach (var track in _renderers)
        {
            var count = track.Floats.Count + track.Colours.Count;
            if (count > 0)
            {
                track.Renderer.RoomForOverrides(count);
                _block.Values.EnsureRoom(count);
                track.RoomForRest(count);
            }
        }
    }

    private void Bind(int k, string path, AnimatedProperty property)
    {
        var owner = _owner;
        var root = owner.Transform;
        var target = path.Length == 0 ? root : root.Find(path);
        _targets[k] = target;
        if (target is null)
        {
            if (_missing.Add(path))
            {
                owner.Warn($"no object \"{path}\" below it; the curves for it do nothing.");
            }

            return;
        }

        if (property.IsTransform)
        {
            if (!_transformsByPath.TryGetValue((path, property.Kind), out var track))
            {
                track = new TransformTrack(target, property.Kind);
                _transformsByPath.Add((path, property.Kind), track);
                _transforms.Add(track);
            }

            track.SetChannel(property.Channel, k);
            _rest[k] = property.Channel switch
            {
                0 => track.Rest.X,
                1 => track.Rest.Y,
                _ => track.Rest.Z,
            };
            return;
        }

        if (property.Kind == AnimatedPropertyKind.Active)
        {
            _actives.Add(new ActiveTrack(target.GameObject, k));
            _rest[k] = target.GameObject.ActiveSelf ? 1f : 0f;
            return;
        }

        var renderer = target.GameObject.GetComponent<MeshRenderer>();
        _renderersOf[k] = renderer;
        if (renderer is null)
        {
            owner.Warn($"\"{(path.Length == 0 ? owner.Name : path)}\" has no mesh renderer for its material and blend-shape curves; they do nothing.");
            return;
        }

        if (!_renderersByPath.TryGetValue(path, out var rendererTrack))
        {
            rendererTrack = new RendererTrack(renderer);
            _renderersByPath.Add(path, rendererTrack);
            _renderers.Add(rendererTrack);
        }

        _rest[k] = rendererTrack.Add(property, k, owner);
    }

    private sealed class TransformTrack
    {
        private readonly Transform _target;
        private readonly AnimatedPropertyKind _kind;
        private Vector3 _writtenAngles;
        private Quaternion _writtenRotation;
        private bool _written;

        public TransformTrack(Transform target, AnimatedPropertyKind kind)
        {
            _target = target;
            _kind = kind;
            ReadRest();
        }

        public Transform Target => _target;

        public AnimatedPropertyKind Kind => _kind;

        public int X { get; private set; } = -1;

        public int Y { get; private set; } = -1;

        public int Z { get; private set; } = -1;

        public Vector3 Rest { get; private set; }

        public void ReadRest() => Rest = _kind switch
        {
            AnimatedPropertyKind.Position => _target.LocalPosition,
            AnimatedPropertyKind.Scale => _target.LocalScale,
            _ => SignedAngles(_target.LocalEulerAngles),
        };

        public void SetChannel(int channel, int binding)
        {
            switch (channel)
            {
                case 0:
                    X = binding;
                    break;
                case 1:
                    Y = binding;
                    break;
                default:
                    Z = binding;
                    break;
            }
        }

        // The same value written again would only mark the tree below dirty and have every matrix under it made again
        // with the same numbers: it is passed over when the target holds, to the bit, what the write would leave.
        public void Write(Vector3 value)
        {
            if (_target.IsDestroyed)
            {
                return;
            }

            switch (_kind)
            {
                case AnimatedPropertyKind.Position:
                    if (!Same(_target.LocalPosition, value))
                    {
                        _target.LocalPosition = value;
                    }

                    break;
                case AnimatedPropertyKind.Scale:
                    if (!Same(_target.LocalScale, value))
                    {
                        _target.LocalScale = value;
                    }

                    break;
                default:
                    // Angles become a rotation on the way in: the last angles written and the rotation they made.
                    if (_written && Same(_writtenAngles, value) && Same(_target.LocalRotation, _writtenRotation))
                    {
                        break;
                    }

                    _target.LocalEulerAngles = value;
                    _writtenAngles = value;
                    _writtenRotation = _target.LocalRotation;
                    _written = true;
                    break;
            }
        }

        internal static bool Same(Vector3 a, Vector3 b)
            => BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
               && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
               && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

        private static bool Same(Quaternion a, Quaternion b)
            => Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToUInt32Bits(a.W) == BitConverter.SingleToUInt32Bits(b.W);

        // Angles near 0 blend with authored angles near 0 rather than with ones near 360.
        private static Vector3 SignedAngles(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));

        private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    }

    private readonly record struct ActiveTrack(GameObject Target, int Binding);

    private sealed class RendererTrack
    {
        public RendererTrack(MeshRenderer renderer) => Renderer = renderer;

        public MeshRenderer Renderer { get; }

        public List<(string Name, int Binding)> Floats { get; } = new();

        public List<ColourTrack> Colours { get; } = new();

        public List<(int Shape, int Binding)> BlendShapes { get; } = new();

        private MaterialPropertyBlock? _restBlock;

        public void RoomForRest(int values) => (_restBlock ??= new MaterialPropertyBlock()).Values.EnsureRoom(values);

        /// <summary>Reads every binding's starting value again, as <see cref="Add"/> first did.</summary>
        public void ReadRest(float[] rest)
        {
            var material = Renderer.SharedMaterial;
            var block = _restBlock ??= new MaterialPropertyBlock();
            block.Clear();
            Renderer.GetPropertyBlock(block);
            foreach (var (name, binding) in Floats)
            {
                rest[binding] = block.HasProperty(name) ? block.GetFloat(name) : material?.GetFloat(name) ?? 0f;
            }

            foreach (var colour in Colours)
            {
                colour.Rest = block.TryGetColor(colour.Name, out var own) ? own : material?.GetColor(colour.Name) ?? Color.Clear;
                var c = colour.Channels;
                SetRest(rest, c[0], colour.Rest.R);
                SetRest(rest, c[1], colour.Rest.G);
                SetRest(rest, c[2], colour.Rest.B);
                SetRest(rest, c[3], colour.Rest.A);
            }

            foreach (var (shape, binding) in BlendShapes)
            {
                rest[binding] = Renderer.GetBlendShapeWeight(shape);
            }
        }

        /// <summary>Takes a binding and returns its starting value.</summary>
        public float Add(AnimatedProperty property, int binding, Animator owner)
        {
            var material = Renderer.SharedMaterial;
            var block = new MaterialPropertyBlock();
            Renderer.GetPropertyBlock(block);
            switch (property.Kind)
            {
                case AnimatedPropertyKind.MaterialFloat:
                    Floats.Add((property.Name, binding));
                    return block.HasProperty(property.Name) ? block.GetFloat(property.Name) : material?.GetFloat(property.Name) ?? 0f;
                case AnimatedPropertyKind.MaterialColor:
                    var colour = Colours.Find(c => c.Name == property.Name);
                    if (colour is null)
                    {
                        var rest = block.TryGetColor(property.Name, out var own) ? own : material?.GetColor(property.Name) ?? Color.Clear;
                        colour = new ColourTrack(property.Name, rest);
                        Colours.Add(colour);
                    }

                    colour.Channels[property.Channel] = binding;
                    return property.Channel switch
                    {
                        0 => colour.Rest.R,
                        1 => colour.Rest.G,
                        2 => colour.Rest.B,
                        _ => colour.Rest.A,
                    };
                default:
                    var shape = Renderer.Mesh?.GetBlendShapeIndex(property.Name) ?? -1;
                    if (shape < 0)
                    {
                        owner.Warn($"the mesh of \"{Renderer.Name}\" has no blend shape \"{property.Name}\"; its curve does nothing.");
                        return 0f;
                    }

                    BlendShapes.Add((shape, binding));
                    return Renderer.GetBlendShapeWeight(shape);
            }
        }
    }

    private sealed class ColourTrack
    {
        public ColourTrack(string name, Color rest)
        {
            Name = name;
            Rest = rest;
        }

        public string Name { get; }

        public Color Rest { get; set; }

        public int[] Channels { get; } = [-1, -1, -1, -1];
    }
}
