using Platform.Animation;
using Platform.Engine;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;

namespace Platform.Clocks;

public enum TimelineMode
{
    /// <summary>Follows a local clock on the object.</summary>
    Local = 0,
    /// <summary>Follows a global clock of the time keeper, by key.</summary>
    Global = 1,
}

/// <summary>A part of an object that a timeline drives at its time scale each frame.</summary>
public interface ITimelinePart
{
    void Apply(float timeScale);
}

/// <summary>
/// An object's view of time: the scale and delta of the clock it follows. When it wakes it looks for the animators,
/// particle systems and navigation agents of its object and drives their speed each frame; subclasses can skip that search.
/// Parts that hold a scale once given are left alone while the clock's scale stands and nothing has moved them.
/// </summary>
public class Timeline : Behaviour, IAnimatorSpeedWatcher
{
    public const string DefaultGlobalClockKey = "Root";

    private List<ITimelinePart> _list;
    private TimelineParts _parts;
    private string _globalClockKey = DefaultGlobalClockKey;

    // The clock last found under the key: the time keeper never drops a clock, so it stands until the key changes.
    private GlobalClock? _globalClock;

    // Settled: every part holds the scale last given (its bits kept here) and has been told nothing since, so giving
    // it again would do nothing. Cleared by a change of the parts or a word from one of them.
    private bool _settled;
    private int _settledScale;

    public Timeline()
    {
        _list = new List<ITimelinePart>();
        _parts = new TimelineParts(this, _list);
    }

    public TimelineMode Mode { get; set; } = TimelineMode.Global;

    /// <summary>The global clock followed in <see cref="TimelineMode.Global"/> mode.</summary>
    public string GlobalClockKey
    {
        get => _globalClockKey;
        set
        {
            _globalClockKey = value ?? throw new ArgumentNullException(nameof(GlobalClockKey));
            _globalClock = null;
        }
    }

    /// <summary>The local clock followed in <see cref="TimelineMode.Local"/> mode.</summary>
    public LocalClock? LocalClock { get; set; }

    /// <summary>The clock followed now; a missing clock throws, naming the timeline's object.</summary>
    public IClock FollowedClock => Mode == TimelineMode.Global ? FoundGlobalClock : FollowedLocalClock;

    // Read from the clock's own class, not through the interface: it is read each frame by every timeline.
    public float TimeScale => Mode == TimelineMode.Global ? FoundGlobalClock.TimeScale : FollowedLocalClock.TimeScale;

    public float DeltaTime => Engine.Time.DeltaTime * TimeScale;

    public float FixedDeltaTime => Engine.Time.FixedDeltaTime * TimeScale;

    /// <summary>The parts driven each frame.</summary>
    public IList<ITimelinePart> Parts => _parts;

    /// <summary>The part that drives the object's rigid body, if it has one.</summary>
    public RigidbodyTimelinePart? RigidbodyPart { get; set; }

    /// <summary>
    /// Fills the local clock and the driven parts from the object's own components. Calling it again adds only parts
    /// not driven yet, so a pooled copy may fill them when it is made and its first wake finds them there.
    /// </summary>
    public virtual void CacheComponents()
    {
        if (Mode == TimelineMode.Local && LocalClock is null)
        {
            LocalClock = GetComponent<LocalClock>();
        }

        var animator = GetComponent<Animator>();
        if (animator is not null && !Drives(animator))
        {
            _parts.Add(new AnimatorTimelinePart(animator));
        }

        var particles = GetComponent<ParticleSystem>();
        if (particles is not null && !Drives(particles))
        {
            _parts.Add(new ParticleTimelinePart(particles));
        }

        var agent = GetComponent<NavMeshAgent>();
        if (agent is not null && !Drives(agent))
        {
            _parts.Add(new NavMeshAgentTimelinePart(agent));
        }

        var body = GetComponent<Rigidbody>();
        if (body is not null && RigidbodyPart is null)
        {
            RigidbodyPart = new RigidbodyTimelinePart(this, body);
            RigidbodyPart.Initialize();
            _parts.Add(RigidbodyPart);
        }
    }

    protected internal override void Awake() => CacheComponents();

    // The copy drives its own object's parts, found when it wakes.
    protected internal override void OnCloned(Component original)
    {
        _list = new List<ITimelinePart>();
        _parts = new TimelineParts(this, _list);
        RigidbodyPart = null;
        _globalClock = null;
        _settled = false;
    }

    protected internal override void OnEnable()
    {
        if (Started)
        {
            OnStartOrReEnable();
        }
    }

    protected internal override void Start() => OnStartOrReEnable();

    /// <summary>Runs when the timeline starts and each time it is enabled again after that.</summary>
    protected virtual void OnStartOrReEnable()
    {
    }

    private GlobalClock FoundGlobalClock => _globalClock ??= Engine.Clocks.Get(_globalClockKey);

    private LocalClock FollowedLocalClock => LocalClock ?? throw new InvalidOperationException($"The timeline on '{Name}' follows a local clock but has none.");

    // Walked by index: the search runs at each wake of a pooled piece and should make nothing.
    private bool Drives(Component target)
    {
        for (var i = 0; i < _list.Count; i++)
        {
            var driven = _list[i] switch
            {
                AnimatorTimelinePart a => a.Animator,
                ParticleTimelinePart p => p.ParticleSystem,
                NavMeshAgentTimelinePart n => (Component)n.Agent,
                _ => null,
            };
            if (ReferenceEquals(driven, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether every part holds the scale last given and has been told nothing since.</summary>
    internal bool IsSettled => _settled;

    /// <summary>A part or what it drives changed: the next frame gives every part its scale again.</summary>
    internal void LookAgain() => _settled = false;

    void IAnimatorSpeedWatcher.OnSpeedChanged() => LookAgain();

    protected internal override void Update()
    {
        if (_settled)
        {
            // The clock is read each frame as before; only an unchanged scale is left ungiven.
            var scale = TimeScale;
            if (BitConverter.SingleToInt32Bits(scale) != _settledScale)
            {
                Apply(scale);
            }

            return;
        }

        if (_list.Count == 0)
        {
            return;
        }

        Apply(TimeScale);
    }

    private void Apply(float scale)
    {
        _settled = false;
        foreach (var part in _list)
        {
            part.Apply(scale);
        }

        _settledScale = BitConverter.SingleToInt32Bits(scale);
        _settled = Settles();
    }

    private bool Settles()
    {
        foreach (var part in _list)
        {
            if (part is not ISettlingPart settling || !settling.Settle(this))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>Copies a timeline's scale into an animator's speed.</summary>
public sealed class AnimatorTimelinePart : ITimelinePart, ISettlingPart
{
    public AnimatorTimelinePart(Animator animator) => Animator = animator ?? throw new ArgumentNullException(nameof(animator));

    public Animator Animator { get; }

    public void Apply(float timeScale)
    {
        // Setting the speed it has already would only tell the animator loop again.
        if (!Animator.IsDestroyed && BitConverter.SingleToInt32Bits(Animator.Speed) != BitConverter.SingleToInt32Bits(timeScale))
        {
            Animator.Speed = timeScale;
        }
    }

    // Its speed stands at the scale now, or it is gone: only another speed set by anyone changes that.
    bool ISettlingPart.Settle(Timeline timeline)
    {
        Animator.WatchSpeed(timeline);
        return true;
    }
}

/// <summary>Copies a timeline's scale into a particle system's simulation speed.</summary>
public sealed class ParticleTimelinePart : ITimelinePart
{
    public ParticleTimelinePart(ParticleSystem particleSystem) => ParticleSystem = particleSystem ?? throw new ArgumentNullException(nameof(particleSystem));

    public ParticleSystem ParticleSystem { get; }

    public void Apply(float timeScale)
    {
        if (!ParticleSystem.IsDestroyed)
        {
            var main = ParticleSystem.Main;
            main.SimulationSpeed = timeScale;
        }
    }
}
