using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Platform.Animation;

/// <summary>
/// Evaluates every enabled animator once a frame, in the order they were enabled, after every update and before the
/// phase's waits and the late updates. One loop for all of them: no wait, token or state machine per animator, and an
/// animator disabled mid-frame leaves a hole that is filled after the pass. One that throws is reported as a failed
/// task would be and is evaluated no more until it is enabled again.
/// </summary>
internal sealed class AnimatorSystem : IDisposable
{
    private const int Order = -50;

    // One per engine, made on first use and released with the engine's application context.
    private static readonly ConditionalWeakTable<Engine.Engine, AnimatorSystem> Systems = new();

    private readonly List<Animator?> _animators = new(64);
    private readonly IDisposable _system;
    private bool _hasHoles;

    private AnimatorSystem(Engine.Engine engine)
    {
        _system = engine.Loop.AddSystem(FramePhase.PreLateUpdate, Order, "animators", Run);
        engine.ProjectContext.Scope.Disposer.AddInstanceForDisposal(this);
    }

    public int Count => _animators.Count;

    public static AnimatorSystem Of(Engine.Engine engine) => Systems.GetValue(engine, static e => new AnimatorSystem(e));

    public void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }

        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0)
        {
            return;
        }

        _animators[slot] = null;
        animator.SystemSlot = -1;
        _hasHoles = true;
    }

    public void Dispose() => _system.Dispose();

    // Animators enabled during the pass (by another's events or active curves) wait for the next frame.
    private void Run()
    {
        var end = _animators.Count;
        for (var i = 0; i < end; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Evaluate();
            }
            catch (OperationCanceledException)
            {
                Remove(animator);
            }
            catch (Exception e)
            {
                Remove(animator);
                UnobservedExceptions.Report(e);
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (!_hasHoles)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _animators.Count; read++)
        {
            if (_animators[read] is not { } animator)
            {
                continue;
            }

            _animators[write] = animator;
            animator.SystemSlot = write;
            write++;
        }

        _animators.RemoveRange(write, _animators.Count - write);
        _hasHoles = false;
    }
}
