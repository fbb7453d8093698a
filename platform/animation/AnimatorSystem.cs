using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Platform.Animation;

/// <summary>
/// Evaluates every enabled animator once a frame, in the order they were enabled, after every update and before the
/// phase's waits and the late updates. One loop for all of them: no wait, token or state machine per animator, and an
/// animator disabled mid-frame leaves a hole that is filled after the pass. One that throws is reported as a failed
/// task would be and is evaluated no more until it is enabled again. A held pose or a steady loop it steps itself
/// from its own record beside the list (<see cref="SteadyFrame"/>), in the same place of the order.
/// </summary>
internal sealed class AnimatorSystem : IDisposable
{
    private const int Order = -50;

    // One per engine, made on first use and released with the engine's application context.
    private static readonly ConditionalWeakTable<Engine.Engine, AnimatorSystem> Systems = new();

    private readonly List<Animator?> _animators = new(64);
    private readonly IDisposable _system;
    private readonly Engine.ITime _time;
    private readonly Engine.ObjectRuntime _objects;

    // By slot, beside the list: the record of each animator stepped here, and what a steady loop of one object writes.
    private SteadyFrame[] _steady = new SteadyFrame[64];
    private LoopWrites[] _writes = new LoopWrites[64];
    private bool _hasHoles;

    private AnimatorSystem(Engine.Engine engine)
    {
        _time = engine.Time;
        _objects = engine.Objects;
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
        if (_steady.Length < _animators.Count)
        {
            Array.Resize(ref _steady, _steady.Length * 2);
            Array.Resize(ref _writes, _steady.Length);
        }

        _steady[animator.SystemSlot] = default;
        _writes[animator.SystemSlot] = default;
    }

    public void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0)
        {
            return;
        }

        animator.LeaveSteady();
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _hasHoles = true;
    }

    public void Dispose() => _system.Dispose();

    /// <summary>Starts stepping the animator from the record it fills, from its next frame.</summary>
    public void Enter(Animator animator)
    {
        ref var frame = ref _steady[animator.SystemSlot];
        animator.Fill(ref frame);
        frame.Components = _objects.TreeChanges;
        if (frame.Loop is not { } loop || !frame.Pose!.TryGather(loop, out _writes[animator.SystemSlot]))
        {
            _writes[animator.SystemSlot] = default;
        }
    }

    /// <summary>Hands the animator what was stepped of its record so far.</summary>
    public void CopyOut(Animator animator) => animator.Take(in _steady[animator.SystemSlot]);

    /// <summary>Hands the record back, and steps the animator no more.</summary>
    public void Leave(Animator animator)
    {
        CopyOut(animator);
        _steady[animator.SystemSlot] = default;
        _writes[animator.SystemSlot] = default;
    }

    /// <summary>The animator's speed or time changed while it is stepped here.</summary>
    public void SpeedChanged(Animator animator)
    {
        ref var frame = ref _steady[animator.SystemSlot];
        frame.Speed = animator.Speed;
        frame.Unscaled = animator.UpdateMode == AnimatorUpdateMode.UnscaledTime;
    }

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
                if (!_steady[i].Steady || !Step(i, animator))
                {
                    animator.Evaluate();
                }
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

    // A frame of a held pose or a steady loop, as the animator's own frame would make it: its clocks moved on and, for a
    // loop, its pose written, then the handlers looked for only once some object's components have changed (its own
    // lists, of its object's components, stand while they have not). False, stepping it no more
    // and having changed nothing, when a held clock would run backwards: its own frame plays the clip back.
    private bool Step(int slot, Animator animator)
    {
        ref var frame = ref _steady[slot];
        var delta = (frame.Unscaled ? _time.UnscaledDeltaTime : _time.DeltaTime) * frame.Speed;
        var step = delta * frame.ClockSpeed * frame.Multiplier;
        var loop = frame.Loop;
        if (loop is null && !(step >= 0f))
        {
            animator.LeaveSteady();
            return false;
        }

        frame.PlaybackTime += delta;
        frame.EvaluationCount++;
        frame.PreviousTime = frame.Time;
        frame.Time += step;

        // Writing the pose may switch objects on or off, whose code may add animators (and move this record) or end this one.
        if (loop is not null)
        {
            var at = AnimatorPose.SampledTime(loop.Clip, frame.Time);
            if (_writes[slot].Target is not null)
            {
                var writes = _writes[slot];
                AnimatorPose.PlayGathered(writes, loop, at, frame.LayerWeight);
            }
            else
            {
                frame.Pose!.PlayLoop(loop, at, frame.LayerWeight);
            }
        }

        if (!_steady[slot].Steady)
        {
            animator.RunHandlers();
        }
        else if (_objects.ComponentsChangedAt > _steady[slot].Components)
        {
            animator.FinishSteadyFrame();
            if (_steady[slot].Steady)
            {
                _steady[slot].Components = _objects.TreeChanges;
            }
        }

        return true;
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
            _steady[write] = _steady[read];
            _writes[write] = _writes[read];
            animator.SystemSlot = write;
            write++;
        }

        Array.Clear(_steady, write, _animators.Count - write);
        Array.Clear(_writes, write, _animators.Count - write);
        _animators.RemoveRange(write, _animators.Count - write);
        _hasHoles = false;
    }
}
