namespace Platform.Animation;

// The layers' state machines: what plays, for how long, the transitions taken and the cross-fades between states.
// A transition runs to its end once started; only Play and CrossFade break into it.
public sealed partial class Animator
{
    // A frame longer than this many loops of a short clip fires the events of this many loops only.
    private const int MaxEventLoops = 16;

    private LayerPlayback[] _layers = [];
    private AnimatorPose? _pose;

    // The pose whose values hold the blend last made, so that a frame sampling the same can keep it.
    private AnimatorPose? _sampledPose;
    private bool _rebindPose;
    private List<IAnimationEventReceiver> _receivers = new();
    private List<PendingEvent> _pendingEvents = new();

    // What a list's first growth makes: a frame's events and an object's receivers seldom pass it.
    private const int EventRoom = 4;

    public int LayerCount => _layers.Length;

    /// <summary>The layer's index by its name; -1 for none.</summary>
    public int GetLayerIndex(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layerIndex) => LayerAt(layerIndex).Weight;

    /// <summary>How much the layer lays over the ones before it, 0 to 1; the first layer always has full weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var layer = LayerAt(layerIndex);
        LetGo();
        if (!(weight >= 0f && weight <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer weight is a number from 0 to 1.");
        }

        if (layerIndex > 0)
        {
            layer.Weight = weight;
        }
    }

    /// <summary>The state the layer plays; during a transition, the one it leaves.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        var layer = LayerAt(layerIndex);
        return InfoOf(layer.Current);
    }

    /// <summary>During a transition, the state the layer goes to; no state otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        var layer = LayerAt(layerIndex);
        return layer.InTransition ? InfoOf(layer.Next) : default;
    }

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex).InTransition;

    /// <summary>How far the layer's transition has gone, 0 to 1 (the next state's share of the blend); 0 when none runs.</summary>
    public float GetTransitionWeight(int layerIndex) => LayerAt(layerIndex).NextWeight;

    public bool HasState(int layerIndex, int stateHash) => LayerAt(layerIndex).Layer.FindState(stateHash) is not null;

    public void Play(string stateName, int layerIndex = -1, float normalizedTime = float.NegativeInfinity)
        => GoTo(StringToHash(stateName), layerIndex, normalizedTime, stateName);

    /// <summary>
    /// Switches to the state at once (on the first layer that has it, when <paramref name="layerIndex"/> is -1),
    /// at <paramref name="normalizedTime"/>; without a time, the state starts from its beginning unless it already plays.
    /// A state that does not exist is reported and nothing changes.
    /// </summary>
    public void Play(int stateHash, int layerIndex = -1, float normalizedTime = float.NegativeInfinity)
        => GoTo(stateHash, layerIndex, normalizedTime, null);

    public void CrossFade(string stateName, float durationSeconds, int layerIndex = -1, float normalizedTimeOffset = 0f)
        => FadeTo(StringToHash(stateName), durationSeconds, layerIndex, normalizedTimeOffset, stateName);

    /// <summary>
    /// Blends from what the layer plays to the state over <paramref name="durationSeconds"/> of animator time, the
    /// state starting at <paramref name="normalizedTimeOffset"/>. Fading into the state that plays restarts it through
    /// a blend. During a transition the fade starts from whichever of its two states weighs more.
    /// </summary>
    public void CrossFade(int stateHash, float durationSeconds, int layerIndex = -1, float normalizedTimeOffset = 0f)
        => FadeTo(stateHash, durationSeconds, layerIndex, normalizedTimeOffset, null);

    private void GoTo(int stateHash, int layerIndex, float normalizedTime, string? name)
    {
        LetGo();
        if (!TryFind(stateHash, layerIndex, name, out var layer, out var state))
        {
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime) && !layer.InTransition && ReferenceEquals(layer.Current.State, state))
        {
            return;
        }

        var start = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        LeaveAll(layer);
        layer.Current = StateClock.Enter(state, start);
        layer.Next = default;
        layer.InTransition = false;
        if (layer.Entered)
        {
            EnterState(layer, layer.Current);
        }
    }

    private void FadeTo(int stateHash, float durationSeconds, int layerIndex, float normalizedTimeOffset, string? name)
    {
        LetGo();
        if (!(durationSeconds >= 0f) || float.IsInfinity(durationSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "A cross-fade lasts zero or more seconds.");
        }

        if (!float.IsFinite(normalizedTimeOffset))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTimeOffset), normalizedTimeOffset, "A time offset is a finite normalised time.");
        }

        if (TryFind(stateHash, layerIndex, name, out var layer, out var state))
        {
            if (layer.InTransition)
            {
                // The lighter of the two states is dropped, and left.
                var dropped = layer.NextWeight >= 0.5f ? layer.Current : layer.Next;
                if (layer.NextWeight >= 0.5f)
                {
                    layer.Current = layer.Next;
                }

                layer.Next = default;
                layer.InTransition = false;
                if (layer.Entered)
                {
                    ExitState(layer, dropped);
                }
            }

            Begin(layer, state, durationSeconds, normalizedTimeOffset);
        }
    }

    private bool TryFind(int stateHash, int layerIndex, string? name, out LayerPlayback layer, out AnimatorState state)
    {
        layer = null!;
        state = null!;
        if (layerIndex >= 0)
        {
            layer = LayerAt(layerIndex);
            if (layer.Layer.FindState(stateHash) is { } found)
            {
                state = found;
                return true;
            }
        }
        else
        {
            foreach (var candidate in _layers)
            {
                if (candidate.Layer.FindState(stateHash) is { } found)
                {
                    layer = candidate;
                    state = found;
                    return true;
                }
            }
        }

        var which = name is null ? "with hash " + stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"\"{name}\"";
        Warn(_controller is null ? $"it has no controller to play state {which} from." : $"it has no state {which}{(layerIndex >= 0 ? " in layer " + layerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty)}; nothing changes.");
        return false;
    }

    private LayerPlayback LayerAt(int layerIndex)
    {
        SyncSteady();
        if ((uint)layerIndex >= (uint)_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, _controller is null
                ? $"The animator on '{Name}' has no controller, so no layers."
                : $"The controller {_controller.Name} has {_layers.Length} layers.");
        }

        return _layers[layerIndex];
    }

    private AnimatorStateInfo InfoOf(in StateClock clock)
        => clock.State is null ? default : new AnimatorStateInfo(clock.State, clock.Time, SpeedMultiplier(clock.State));

    private float SpeedMultiplier(AnimatorState state) => state.SpeedParameter is { } p ? FloatOf(p) : 1f;

    // Every layer in its default state. An animator started over on the same controller keeps its layers and its pose,
    // which binds again before it next plays.
    private void ResetPlayback()
    {
        LetGo();
        _pendingEvents.Clear();
        if (_controller is null)
        {
            _pose = null;
            _layers = [];
            _stateBehaviours = null;
            return;
        }

        var layers = _controller.LayerArray;
        if (!SameLayers(layers))
        {
            _stateBehaviours = null;
            _layers = new LayerPlayback[layers.Length];
            for (var i = 0; i < layers.Length; i++)
            {
                _layers[i] = new LayerPlayback(layers[i]);
            }
        }

        foreach (var layer in _layers)
        {
            layer.Restart();
        }

        if (_pose is not null)
        {
            _rebindPose = ReferenceEquals(_pose.Controller, _controller);
            if (!_rebindPose)
            {
                _pose = null;
            }
        }
    }

    /// <summary>
    /// Binds the controller's pose now rather than at the first frame it plays, so that a copy made ahead (a pooled
    /// magic's) makes nothing when it is first used. That first frame binds it again as a reset animator's is: the
    /// starting values are read afresh, and a pose whose objects have changed is made anew.
    /// </summary>
    public void PrepareBindings()
    {
        PrepareOwnLists();
        if (_pose is not null || _controller is null)
        {
            return;
        }

        _pose = new AnimatorPose(this, _controller);
        _rebindPose = true;
    }

    // Its handlers are looked for, and a controller with events gets room for a frame's events and their receivers,
    // before its first frame: an enemy kept culled until deep in a fight made them when first seen. A look made early
    // is taken again once the object's components change, as any look is.
    private void PrepareOwnLists()
    {
        var structure = Engine.Objects.StructureVersion;
        _handlers.Refresh(GameObject, structure);
        _ikHandlers.Refresh(GameObject, structure);
        MakeEventRoom();
    }

    private void MakeEventRoom()
    {
        if (_controller is { HasEvents: true })
        {
            _pendingEvents.EnsureCapacity(EventRoom);
            _receivers.EnsureCapacity(EventRoom);
        }
    }

    private bool SameLayers(AnimatorLayer[] layers)
    {
        if (_layers.Length != layers.Length)
        {
            return false;
        }

        for (var i = 0; i < layers.Length; i++)
        {
            if (!ReferenceEquals(_layers[i].Layer, layers[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void CopyPlaybackFrom(Animator original)
    {
        _layers = new LayerPlayback[original._layers.Length];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = original._layers[i].Copy();
            _layers[i].Entered = false;
        }

        // The copy has instances of its own, entered when it first plays.
        _stateBehaviours = null;

        // The copy binds to its own objects when it first plays; the original's holding and watches stay the original's.
        _holding = false;
        _loop = null;
        _pose = null;
        _sampledPose = null;
        _rebindPose = false;
    }

    /// <summary>One frame of the controller: advance, blend and write the pose, then send the events.</summary>
    private void PlayFrame(AnimatorController controller, float delta)
    {
        if (_rebindPose)
        {
            _rebindPose = false;
            _sampledPose = null;
            if (_pose is not null && !_pose.TryRebind())
            {
                _pose = null;
            }
        }

        _pose ??= new AnimatorPose(this, controller);
        _pendingEvents.Clear();
        var parameterWrites = _parameterWrites;
        foreach (var layer in _layers)
        {
            Advance(layer, delta);
        }

        // The blend is made again only when some layer would sample something else than last frame: a state at the
        // end of a clip that does not loop, say, gives the same pose frame after frame. It is still written each frame.
        var pose = _pose;
        var same = SamplesAsBefore(pose);
        if (!same)
        {
            pose.Begin();
            foreach (var layer in _layers)
            {
                pose.BeginLayer();
                var next = layer.NextWeight;
                pose.Sample(layer.Current.State!, layer.Current.Time, 1f - next);
                if (layer.InTransition)
                {
                    pose.Sample(layer.Next.State!, layer.Next.Time, next);
                }

                pose.EndLayer(layer.Weight);
            }
        }

        pose.Apply();
        if (_pendingEvents.Count == 0)
        {
            if (parameterWrites == _parameterWrites)
            {
                if (same)
                {
                    TryHold(pose);
                }

                if (!_holding)
                {
                    TryLoop(pose);
                }
            }

            return;
        }

        SendEvents();
    }

    // Whether this frame's blend is last frame's: the same pose, and every layer out of transition in the same state at
    // the same point of its clip and the same weight. What each layer samples is kept for the next frame.
    private bool SamplesAsBefore(AnimatorPose pose)
    {
        var same = ReferenceEquals(_sampledPose, pose);
        foreach (var layer in _layers)
        {
            var state = layer.Current.State!;
            var at = layer.InTransition ? float.NaN : AnimatorPose.SampledTime(state.Clip, layer.Current.Time);
            var atBits = BitConverter.SingleToUInt32Bits(at);
            var weightBits = BitConverter.SingleToUInt32Bits(layer.Weight);
            same &= layer.Sampled && !layer.InTransition && ReferenceEquals(layer.SampledState, state)
                    && layer.SampledAt == atBits && layer.SampledWeight == weightBits;
            layer.Sampled = !layer.InTransition;
            layer.SampledState = state;
            layer.SampledAt = atBits;
            layer.SampledWeight = weightBits;
        }

        _sampledPose = pose;
        return same;
    }

    private void Advance(LayerPlayback layer, float delta)
    {
        if (!layer.Entered)
        {
            layer.Entered = true;
            EnterState(layer, layer.Current);
        }

        Tick(ref layer.Current, delta);
        if (layer.InTransition)
        {
            Tick(ref layer.Next, delta);
            layer.Elapsed += MathF.Abs(delta);
            if (layer.Elapsed >= layer.Duration)
            {
                var left = layer.Current;
                layer.Current = layer.Next;
                layer.Next = default;
                layer.InTransition = false;
                ExitState(layer, left);
            }

            UpdateStates(layer);
            return;
        }

        if (!TryTake(layer, layer.Layer.AnyStateArray, anyState: true))
        {
            TryTake(layer, layer.Current.State!.TransitionArray, anyState: false);
        }

        UpdateStates(layer);
    }

    private bool TryTake(LayerPlayback layer, AnimatorTransition[] transitions, bool anyState)
    {
        var clock = layer.Current;
        var state = clock.State!;
        var before = clock.PreviousTime / state.Length;
        var now = clock.Time / state.Length;
        foreach (var transition in transitions)
        {
            if (anyState && !transition.CanTransitionToSelf && ReferenceEquals(transition.Destination, state))
            {
                continue;
            }

            if (transition.HasExitTime && !ExitReached(transition.ExitTime, before, now, state.Loop))
            {
                continue;
            }

            if (!ConditionsHold(transition))
            {
                continue;
            }

            ConsumeTriggers(transition);
            Begin(layer, transition.Destination, transition.Duration, transition.Offset);
            return true;
        }

        return false;
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        foreach (var condition in transition.ConditionArray)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }

        return true;
    }

    // A looping state passes an exit time below 1 once each loop; otherwise the exit time is reached once and stays reached.
    private static bool ExitReached(float exitTime, float before, float now, bool loop)
        => loop && exitTime < 1f
            ? MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime)
            : now >= exitTime;

    private void Begin(LayerPlayback layer, AnimatorState state, float duration, float offset)
    {
        var clock = StateClock.Enter(state, offset);
        if (duration <= 0f)
        {
            var left = layer.Current;
            layer.Current = clock;
            layer.Next = default;
            layer.InTransition = false;
            if (layer.Entered)
            {
                ExitState(layer, left);
                EnterState(layer, layer.Current);
            }

            return;
        }

        layer.Next = clock;
        layer.InTransition = true;
        layer.Duration = duration;
        layer.Elapsed = 0f;
        if (layer.Entered)
        {
            EnterState(layer, layer.Next);
        }
    }

    private void Tick(ref StateClock clock, float delta)
    {
        var state = clock.State!;
        var length = state.Length;
        clock.PreviousTime = clock.Time;
        if (state.TimeParameter is { } timeParameter)
        {
            clock.Time = FloatOf(timeParameter) * length;
        }
        else
        {
            clock.Time += delta * state.Speed * SpeedMultiplier(state);
            if (!state.Loop && clock.Time < 0f)
            {
                clock.Time = 0f;
            }
        }

        QueueEvents(clock);
        clock.Fresh = false;
    }

    // Events between the last time and this one; a state just entered also fires those at its starting time.
    private void QueueEvents(in StateClock clock)
    {
        var state = clock.State!;
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || !(clock.Time > clock.PreviousTime || clock.Fresh))
        {
            return;
        }

        var length = clip.Length;
        var firstLoop = clip.Loop ? (int)MathF.Floor(clock.PreviousTime / length) : 0;
        var lastLoop = clip.Loop ? (int)MathF.Floor(clock.Time / length) : 0;
        firstLoop = Math.Max(firstLoop, lastLoop - MaxEventLoops + 1);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            foreach (var e in clip.EventSpan)
            {
                var at = (loop * length) + e.Time;
                var after = clock.Fresh ? at >= clock.PreviousTime : at > clock.PreviousTime;
                if (after && at <= clock.Time)
                {
                    _pendingEvents.Add(new PendingEvent(e, state));
                }
            }
        }
    }

    private void SendEvents()
    {
        if (_pendingEvents.Count == 0)
        {
            return;
        }

        _receivers.Clear();
        GameObject.GetComponents(_receivers);
        foreach (var pending in _pendingEvents)
        {
            var known = false;
            foreach (var receiver in _receivers)
            {
                known |= receiver.OnAnimationEvent(this, pending.Event);
            }

            if (!known)
            {
                Warn($"no receiver on its object knows the event \"{pending.Event.FunctionName}\" of clip {pending.State.Clip!.Name}.");
            }
        }

        _pendingEvents.Clear();
        _receivers.Clear();
    }

    /// <summary>How long a layer's state has played.</summary>
    private struct StateClock
    {
        public AnimatorState? State;

        /// <summary>Seconds into the state, counting every loop.</summary>
        public float Time;

        public float PreviousTime;

        /// <summary>Entered since the last frame.</summary>
        public bool Fresh;

        public static StateClock Enter(AnimatorState state, float normalizedTime)
        {
            var time = normalizedTime * state.Length;
            return new StateClock { State = state, Time = time, PreviousTime = time, Fresh = true };
        }
    }

    private sealed class LayerPlayback
    {
        public LayerPlayback(AnimatorLayer layer)
        {
            Layer = layer;
            Weight = layer.DefaultWeight;
        }

        /// <summary>In the layer's default state from its start, at its default weight, with no transition.</summary>
        public void Restart()
        {
            Current = StateClock.Enter(Layer.DefaultState, 0f);
            Next = default;
            InTransition = false;
            Duration = 0f;
            Elapsed = 0f;
            Weight = Layer.DefaultWeight;
            Entered = false;
        }

        public AnimatorLayer Layer { get; }

        public StateClock Current;

        public StateClock Next;

        public bool InTransition;

        public float Duration;

        public float Elapsed;

        public float Weight;

        /// <summary>Whether the layer has played a frame since it last started, so its states' behaviours have been told.</summary>
        public bool Entered;

        // What the layer sampled last frame, out of transition: its state, the point of its clip and its weight, as bits.
        public bool Sampled;

        public AnimatorState? SampledState;

        public uint SampledAt;

        public uint SampledWeight;

        // The state's speed and its multiplier, kept while the animator holds.
        public float HeldSpeed;

        public float HeldMultiplier;

        public float NextWeight => InTransition ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 0f;

        public LayerPlayback Copy() => (LayerPlayback)MemberwiseClone();
    }

    private readonly record struct PendingEvent(AnimationEvent Event, AnimatorState State);
}
