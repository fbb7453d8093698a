/*
 * Checks a bare animator's place in the frame, its parameters and how they are cloned, then how
 * particles age, by stepping a headless host. The constructor makes the host's scene before a test
 * adds objects, and Dispose closes the host; xUnit builds a new instance for each test, so no
 * objects or time carry over.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;

namespace Platform.Tests.Animation;

/// <summary>Each frame is 0.125 s.</summary>
public sealed class AnimatorAndParticleTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);

    public AnimatorAndParticleTests() => _host.Engine.Scenes.CreateScene("Animation");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_animator_evaluates_after_every_update_and_before_late_updates()
    {
        var go = new GameObject("character");
        var animator = go.AddComponent<Animator>();
        var probe = go.AddComponent<MoveProbe>();
        animator.Speed = 2f;
        _host.Step(2);

        Assert.Equal(["update", "move", "late", "update", "move", "late"], probe.Log);
        // Two frames of 0.125 s at speed 2 make 0.5 s.
        Assert.Equal(0.5, animator.PlaybackTime, 6);
        Assert.Equal(Animator.StringToHash("MoveSpeed"), Animator.StringToHash("MoveSpeed"));
        animator.SetFloat("MoveSpeed", 1.5f);
        Assert.Equal(1.5f, animator.GetFloat(Animator.StringToHash("MoveSpeed")));
        Assert.Equal(0f, animator.GetFloat("Unset"));
    }

    [Fact]
    public void A_clone_starts_from_the_original_parameters_and_then_keeps_its_own()
    {
        var original = new GameObject("character").AddComponent<Animator>();
        original.SetFloat("MoveSpeed", 1f);
        var hidden = new GameObject("pool");
        hidden.SetActive(false);

        var copy = EngineObject.Instantiate(original, hidden.Transform);
        copy.SetFloat("MoveSpeed", 3f);
        // The copy has never held this name, so its 0 below shows that later writes to the
        // original do not reach it.
        original.SetFloat("MoveSpeedX", 2f);

        Assert.Equal(1f, original.GetFloat("MoveSpeed"));
        Assert.Equal(3f, copy.GetFloat("MoveSpeed"));
        Assert.Equal(0f, copy.GetFloat("MoveSpeedX"));

        // A copy that wakes disabled and is destroyed must leave the original evaluating.
        copy.Enabled = false;
        hidden.SetActive(true);
        EngineObject.Destroy(copy.GameObject);
        _host.Step(2);
        Assert.Equal(2, original.EvaluationCount);
    }

    [Fact]
    public void Particles_age_and_move_at_the_simulation_speed()
    {
        var system = new GameObject("sparks").AddComponent<ParticleSystem>();
        var main = system.Main;
        // The module writes through to its system: the distances below come out at half speed
        // without it being assigned back.
        main.SimulationSpeed = 0.5f;
        system.Emit(new Particle { Position = Vector3.Zero, Velocity = Vector3.UnitX, RemainingLifetime = 0.25f });
        system.Emit(new Particle { Position = Vector3.Zero, Velocity = Vector3.UnitY, RemainingLifetime = 1f });
        _host.Step(2);

        var buffer = new Particle[4];
        Assert.Equal(2, system.GetParticles(buffer));
        // Two frames at half speed are 0.125 s of simulation, so a velocity of 1 has moved the
        // particle 0.125.
        Assert.Equal(0.125f, buffer[0].Position.X, 5);

        _host.Step(2);

        // By now 0.25 s has been simulated, which uses up the first particle's lifetime. The
        // second then comes first in the buffer, so its Y is read at index 0.
        Assert.Equal(1, system.ParticleCount);
        Assert.Equal(1, system.GetParticles(buffer));
        Assert.Equal(0.25f, buffer[0].Position.Y, 5);
        Assert.Throws<InvalidOperationException>(() => default(ParticleSystem.MainModule).SimulationSpeed);
    }

    private sealed class MoveProbe : Behaviour, IAnimatorMoveHandler
    {
        public List<string> Log { get; } = new();

        public void OnAnimatorMove(Animator animator) => Log.Add("move");

        protected internal override void Update() => Log.Add("update");

        protected internal override void LateUpdate() => Log.Add("late");
    }
}
