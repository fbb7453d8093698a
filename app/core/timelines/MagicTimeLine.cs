/*
 * Makes listed animators and particle systems run at the speed of one local clock. Awake gathers
 * the particle modules; each start or re-enable then waits for the clock initializer's first
 * value, and StartFollowing launches the TimeScaleUpdate loop, which writes the scale once per
 * Update frame. The loop ends by itself when the component is destroyed or found disabled, so each
 * enable needs a new one.
 */
using Platform.Animation;
using Platform.Clocks;
using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;
using R3;

namespace App.Utilities.Extensions.Chronos;

/// <summary>
/// Copies its local clock's time scale into several animators and particle systems while it is enabled; it follows
/// again from the frame after each re-enable.
/// </summary>
public sealed class MagicTimeLine : Timeline
{
    private ParticleSystem.MainModule[]? _particleMainModules;
    private CancellationToken _onDestroyCt;
    private bool _isInitializedParticleSystems;

    public LocalClock? Clock { get; set; }

    public LocalClockInitializer? LocalClockInitializer { get; set; }

    public Animator?[] TargetAnimators { get; set; } = [];

    public ParticleSystem?[] TargetParticleSystems { get; set; } = [];

    /// <summary>
    /// Waits a frame before each write. When it stops it writes nothing more, so the targets keep
    /// the last scale they were given.
    /// </summary>
    public static async ValueTask TimeScaleUpdate(LocalClock clock, Animator?[] animators, ParticleSystem.MainModule[] particleSystemModules, Behaviour behaviour, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(clock);
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (!behaviour.IsActiveAndEnabled)
            {
                return;
            }

            // Read once per frame, so animators and particles get the same value. It replaces
            // their speed and does not multiply it: a scale of 0.5 sets 0.5 whatever the speed
            // was.
            var scale = clock.TimeScale;
            SetAnimatorsTimeScaleBy(animators, scale);
            SetParticlesTimeScaleBy(particleSystemModules, scale);
        }
    }

    /// <summary>Sets each animator's speed; empty or destroyed entries are passed over.</summary>
    public static void SetAnimatorsTimeScaleBy(Animator?[] animators, float setTimeScale)
    {
        foreach (var animator in animators)
        {
            if (animator is { IsDestroyed: false })
            {
                animator.Speed = setTimeScale;
            }
        }
    }

    /// <summary>Sets each module's simulation speed; the empty entries of missing systems are passed over.</summary>
    public static void SetParticlesTimeScaleBy(ParticleSystem.MainModule[] mainModules, float setTimeScale)
    {
        for (var i = 0; i < mainModules.Length; i++)
        {
            if (mainModules[i].IsValid)
            {
                mainModules[i].SimulationSpeed = setTimeScale;
            }
        }
    }

    /// <summary>Gathers the main module of each system; a missing system is logged and leaves its entry empty.</summary>
    public void InitializeParticleModules(ParticleSystem?[] particleSystems)
    {
        ArgumentNullException.ThrowIfNull(particleSystems);
        // Only the count is compared: a further call with an array of the same length keeps the
        // modules already gathered, and another length gathers them anew.
        if (_particleMainModules is not null && _particleMainModules.Length == particleSystems.Length)
        {
            return;
        }

        _particleMainModules = new ParticleSystem.MainModule[particleSystems.Length];
        for (var i = 0; i < particleSystems.Length; i++)
        {
            var system = particleSystems[i];
            if (system is null || system.IsDestroyed)
            {
                Engine.Console.LogError("不正なParticleSystemの参照があります", this);
                continue;
            }

            _particleMainModules[i] = system.Main;
        }
    }

    public override void CacheComponents()
    {
    }

    protected override void Awake()
    {
        // Must be stored before OnStartOrReEnable, which ties its subscription and the follow loop
        // to this token.
        _onDestroyCt = DestroyCancellationToken;
        if (!_isInitializedParticleSystems)
        {
            InitializeParticleModules(TargetParticleSystems);
            _isInitializedParticleSystems = true;
        }
    }

    protected override void OnStartOrReEnable()
    {
        var initializer = LocalClockInitializer ?? throw new InvalidOperationException($"The magic timeline on '{Name}' has no clock initializer.");
        // Take(1) starts one loop per enable however often the initializer reports. If the
        // component is disabled by the time the value arrives, the loop starts but returns at its
        // first frame check.
        initializer.OnInitializedAsync
            .Take(1)
            .Subscribe(this, static (_, self) => self.StartFollowing())
            .RegisterTo(_onDestroyCt);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // The gathered modules belong to the original's systems. Left in place, they would match
        // the clone's array in length and InitializeParticleModules would keep them, so both
        // fields are reset for Awake to gather again.
        _particleMainModules = null;
        _isInitializedParticleSystems = false;
    }

    private void StartFollowing()
    {
        // The clock and target arrays are handed over here, so assigning another to the properties
        // takes effect at the next enable.
        var clock = Clock ?? throw new InvalidOperationException($"The magic timeline on '{Name}' has no clock.");
        TimeScaleUpdate(clock, TargetAnimators, _particleMainModules ?? [], this, _onDestroyCt).Forget();
    }
}
