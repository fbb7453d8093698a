using Platform.Engine;

namespace Platform.Animation;

/// <summary>Receives the animator's root-motion callback: after the frame's updates, once the animator has evaluated.</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove(Animator animator);
}

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed, sped up and stopped with the time scale.</summary>
    Normal,

    /// <summary>Real time, whatever the time scale (a shutter that plays while the game is frozen).</summary>
    UnscaledTime,
}

public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>While no camera sees a renderer of its object or its children, the animator neither plays nor poses.</summary>
    CullCompletely,
}

/// <summary>
/// Plays its controller's state machines on its object and its children, once a frame after every update and
/// before late updates, at <see cref="Speed"/> (the time-scaled followers and timelines copy their clock's scale into
/// it). Per frame: each layer's states advance and take their transitions, the clips are blended and written, the
/// clips' events go to the object's <see cref="IAnimationEventReceiver"/>s, then the root-motion handlers and the
/// inverse-kinematics handlers run. Without a controller it only keeps its parameters and calls the handlers.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private OwnComponents<IAnimatorMoveHandler> _handlers;
    private OwnComponents<IAnimatorIKHandler> _ikHandlers;
    private float _speed = 1f;
    private AnimatorController? _controller;
    private HashSet<string>? _warned;
    private int _playableOutputs;
    private AnimatorUpdateMode _updateMode = AnimatorUpdateMode.Normal;
    private AnimatorCullingMode _cullingMode = AnimatorCullingMode.AlwaysAnimate;
    private double _playbackTime;
    private long _evaluationCount;

    /// <summary>Playback speed; the time-scaled followers copy their clock's scale into it.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Speed), value, "An animator's speed must be a finite number.");
            }

            var changed = BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_speed);
            _speed = value;
            if (_steady)
            {
                _system!.SpeedChanged(this);
            }

            if (changed)
            {
                _speedWatcher?.OnSpeedChanged();
            }
        }
    }

    /// <summary>Whether the animation's own root motion would move the object (it has none yet).</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set
        {
            _updateMode = value;
            if (_steady)
            {
                _system!.SpeedChanged(this);
            }
        }
    }

    public AnimatorCullingMode CullingMode
    {
        get => _cullingMode;
        set
        {
            // A culled animator tests its renderers each frame: the loop's steady frames do not.
            _cullingMode = value;
            if (value != AnimatorCullingMode.AlwaysAnimate)
            {
                LeaveSteady();
            }
            else
            {
                ReleaseBound();
            }
        }
    }

    /// <summary>
    /// The state machines played. Setting one starts every layer in its default state with the controller's
    /// parameter values; the properties it animates are read as they stand when it first plays.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            var previous = _controller;
            _controller = value;
            ResetParameters(previous);
            ResetPlayback();
            MakeEventRoom();
        }
    }

    /// <summary>Back to the controller's defaults, parameters and every layer in its default state, for an object used again.</summary>
    public void Rebind()
    {
        ResetParameters(null);
        ResetPlayback();
    }

    /// <summary>Whether a graph's animation output poses it (a timeline's animation track, say); its controller rests while one has full weight.</summary>
    public bool IsDrivenByGraph => _playableOutputs > 0;

    /// <summary>Seconds of animation played, at <see cref="Speed"/>.</summary>
    public double PlaybackTime
    {
        get
        {
            SyncSteady();
            return _playbackTime;
        }
    }

    /// <summary>How many times the animator has evaluated.</summary>
    public long EvaluationCount
    {
        get
        {
            SyncSteady();
            return _evaluationCount;
        }
    }

    /// <summary>Whether the last evaluation was skipped because nothing of the object was seen (<see cref="AnimatorCullingMode.CullCompletely"/>).</summary>
    public bool IsCulled { get; private set; }

    /// <summary>Where the engine's animator loop holds it while it is enabled; -1 otherwise.</summary>
    internal int SystemSlot { get; set; } = -1;

    /// <summary>A stable id for a parameter or state name (FNV-1a over its UTF-16 code units), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    // A copy starts from the original's values but keeps its own tables, binds to its own objects, and never stops the original's loop.
    protected internal override void OnCloned(Component original)
    {
        // An original stepped by the animator loop hands the copy its stepped times, as one playing its own frames would.
        var from = (Animator)original;
        from.SyncSteady();
        _playbackTime = from._playbackTime;
        _evaluationCount = from._evaluationCount;
        _system = null;
        _steady = false;
        _speedWatcher = null;
        CopyParametersFrom(from);
        _handlers = default;
        _ikHandlers = default;
        _receivers = new List<IAnimationEventReceiver>();
        _pendingEvents = new List<PendingEvent>();
        _visibleRenderers = new List<Rendering.MeshRenderer>();
        _renderersFound = -1;
        _renderersStamp = -1;
        _bound = null;
        _boundWaits = 0;
        _boundWaitUntil = 0;
        _warned = null;
        SystemSlot = -1;
        _playableOutputs = 0;
        _graphWriters = null;
        CopyPlaybackFrom(from);
    }

    protected internal override void OnEnable()
    {
        (_system = AnimatorSystem.Of(Engine)).Add(this);
        PrepareOwnLists();
    }

    protected internal override void OnDisable() => StopEvaluation();

    protected internal override void OnDestroy() => StopEvaluation();

    internal void AttachPlayableOutput()
    {
        LetGo();
        _playableOutputs++;
    }

    internal void DetachPlayableOutput() => _playableOutputs = Math.Max(0, _playableOutputs - 1);

    /// <summary>Whether this animator's warnings go to the log (a missing parameter, state or event receiver); on unless switched off.</summary>
    public bool LogWarnings { get; set; } = true;

    /// <summary>Logs a warning about this animator once per distinct text, unless its warnings are switched off.</summary>
    internal void Warn(string text)
    {
        if (!LogWarnings)
        {
            return;
        }

        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(text))
        {
            Engine.Console.LogWarning($"Animator on '{Name}'{(_controller is null ? string.Empty : $" ({_controller.Name})")}: {text}");
        }
    }

    private void StopEvaluation()
    {
        LetGo();
        ReleaseBound();
        if (SystemSlot >= 0)
        {
            AnimatorSystem.Of(Engine).Remove(this);
        }
    }

    /// <summary>
    /// One frame of the animator, called by the engine's animator loop after every update and before any late update:
    /// the controller's pose unless culled, then the root-motion and inverse-kinematics handlers.
    /// </summary>
    internal void Evaluate()
    {
        var delta = (_updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * _speed;
        _playbackTime += delta;
        _evaluationCount++;
        IsCulled = _controller is not null && _cullingMode == AnimatorCullingMode.CullCompletely && !IsSeen();
        if (_controller is not null && !IsCulled && !IsFullyDrivenByGraph)
        {
            if (_loop is { } loop)
            {
                LoopFrame(loop, delta);
            }
            else if (!_holding || !HoldFrame(delta))
            {
                PlayFrame(_controller, delta);
            }

            LayGraphPoses();
        }

        RunHandlers();
        if (_holding || _loop is not null)
        {
            TrySteady();
        }
    }

    /// <summary>The root-motion handlers, then the inverse-kinematics pass unless culled: the end of each frame, after the pose.</summary>
    internal void RunHandlers()
    {
        _handlers.Refresh(GameObject, Engine.Objects.StructureVersion);
        if (_handlers.Any)
        {
            var found = _handlers.Found;
            var handlers = found.Count;
            for (var i = 0; i < handlers && i < found.Count; i++)
            {
                found[i].OnAnimatorMove(this);
            }
        }

        if (!IsCulled)
        {
            RunIKPass();
        }
    }
}
