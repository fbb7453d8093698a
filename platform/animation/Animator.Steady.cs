namespace Platform.Animation;

// Steady frames: a held pose or a steady loop on one layer, with no handler and no graph and never culled, is stepped by
// the animator loop itself from its own record of the clock, the playback time and the count, so that the loop reads
// no animator for it. The record is the animator's while it stands: the animator reads it back whenever one of them is
// asked for, and takes it back for good when anything ends the hold or the loop or a handler turns up.
public sealed partial class Animator
{
    private AnimatorSystem? _system;
    private bool _steady;

    /// <summary>Whether the animator loop steps it from its own record.</summary>
    internal bool IsSteady => _steady;

    /// <summary>Ends a frame the animator loop stepped once some object's components changed: the handlers are looked for again and run as a full frame runs them.</summary>
    internal void FinishSteadyFrame()
    {
        SyncSteady();
        RunHandlers();
        if (_handlers.Any || _ikHandlers.Any)
        {
            LeaveSteady();
        }
    }

    /// <summary>The record the animator loop starts stepping from.</summary>
    internal void Fill(ref SteadyFrame frame)
    {
        var layer = _layers[0];
        frame = new SteadyFrame
        {
            Steady = true,
            Loop = _loop,
            Pose = _pose,
            Unscaled = _updateMode == AnimatorUpdateMode.UnscaledTime,
            Speed = _speed,
            ClockSpeed = layer.HeldSpeed,
            Multiplier = layer.HeldMultiplier,
            LayerWeight = layer.Weight,
            Time = layer.Current.Time,
            PreviousTime = layer.Current.PreviousTime,
            PlaybackTime = _playbackTime,
            EvaluationCount = _evaluationCount,
        };
    }

    /// <summary>Reads back what the animator loop stepped.</summary>
    internal void Take(in SteadyFrame frame)
    {
        ref var clock = ref _layers[0].Current;
        clock.Time = frame.Time;
        clock.PreviousTime = frame.PreviousTime;
        _playbackTime = frame.PlaybackTime;
        _evaluationCount = frame.EvaluationCount;
    }

    /// <summary>Takes the record back: the animator plays its own frames from here.</summary>
    internal void LeaveSteady()
    {
        if (!_steady)
        {
            return;
        }

        _system!.Leave(this);
        _steady = false;
    }

    // After a frame that held or looped: stepped by the loop from the next one, when nothing else runs for it each frame.
    private void TrySteady()
    {
        if (_steady || _system is null || SystemSlot < 0 || _layers.Length != 1 || IsCulled
            || _cullingMode != AnimatorCullingMode.AlwaysAnimate || _handlers.Any || _ikHandlers.Any || _graphWriters is { Count: > 0 })
        {
            return;
        }

        _steady = true;
        _system.Enter(this);
    }

    private void SyncSteady()
    {
        if (_steady)
        {
            _system!.CopyOut(this);
        }
    }
}

/// <summary>What the animator loop keeps of an animator it steps: the one layer's clock and speeds, the animator's speed, playback time and count.</summary>
internal struct SteadyFrame
{
    public bool Steady;
    public bool Unscaled;

    /// <summary>The plan of a steady loop; null for a held pose.</summary>
    public AnimatorPose.LoopPlan? Loop;

    public AnimatorPose? Pose;
    public float Speed;
    public float ClockSpeed;
    public float Multiplier;
    public float LayerWeight;
    public float Time;
    public float PreviousTime;
    public double PlaybackTime;
    public long EvaluationCount;

    /// <summary>The objects' tree changes counted when the animator last looked for its handlers.</summary>
    public int Components;
}
