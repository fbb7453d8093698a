using Platform.Engine;

namespace Platform.Animation;

// Holding a still pose: an animator whose every layer sits past the end of a clip that does not loop, with no event,
// transition or state behaviour left that time alone could bring, gives the same pose frame after frame and writes
// nothing. It then only moves its clocks on, until something could change what a full frame does: a parameter set, a
// state played or faded to, a layer weight, a rebind, a graph bound, a clock going backwards, or one of the objects the
// pose writes set by anyone else (their watch tells it). A full frame runs again from there.
public sealed partial class Animator : IObjectWatcher
{
    private bool _holding;

    // Parameter writes, counted so that a frame whose own transitions or receivers set one is not taken as still.
    private int _parameterWrites;

    /// <summary>Whether the animator holds a still pose, moving only its clocks on.</summary>
    internal bool IsHolding => _holding;

    void IObjectWatcher.OnWatchedChanged() => LetGo();

    // Ends a held pose or a steady loop: the next frame is a full one.
    private void LetGo()
    {
        LeaveSteady();
        if (_loop is not null)
        {
            EndLoop();
        }

        if (!_holding)
        {
            return;
        }

        _holding = false;
        _pose?.Unwatch(this);
    }

    // The clocks moved on as a full frame moves them; false, holding no more, when a layer would go backwards into its clip.
    private bool HoldFrame(float delta)
    {
        foreach (var layer in _layers)
        {
            if (!(delta * layer.HeldSpeed * layer.HeldMultiplier >= 0f))
            {
                LetGo();
                return false;
            }
        }

        foreach (var layer in _layers)
        {
            layer.Current.PreviousTime = layer.Current.Time;
            layer.Current.Time += delta * layer.HeldSpeed * layer.HeldMultiplier;
        }

        return true;
    }

    // After a full frame that kept last frame's blend, sent no event and set no parameter: holds when nothing but the
    // objects' watch could make a later frame differ.
    private void TryHold(AnimatorPose pose)
    {
        if (_rebindPose || _graphWriters is { Count: > 0 } || !(_speed >= 0f))
        {
            return;
        }

        foreach (var layer in _layers)
        {
            if (!CanHold(layer))
            {
                return;
            }
        }

        // While it holds, its states and parameters stay as they are: so do their speeds, read here once.
        foreach (var layer in _layers)
        {
            var state = layer.Current.State!;
            layer.HeldSpeed = state.Speed;
            layer.HeldMultiplier = SpeedMultiplier(state);
        }

        _holding = pose.TryWatch(this);
    }

    private bool CanHold(LayerPlayback layer)
    {
        if (layer.InTransition || !layer.Entered)
        {
            return false;
        }

        var clock = layer.Current;
        var state = clock.State!;
        if (state.Behaviours.Length > 0 || state.TimeParameter is not null || !(state.Length > 0f) || clock.Fresh
            || !(state.Speed * SpeedMultiplier(state) >= 0f))
        {
            return false;
        }

        // Past the clip's end it samples its last point, and its events are behind it.
        if (state.Clip is { } clip)
        {
            if (clip.Loop || !(clock.Time >= clip.Length))
            {
                return false;
            }

            foreach (var e in clip.EventSpan)
            {
                if (!(e.Time <= clock.Time))
                {
                    return false;
                }
            }
        }

        // A transition waiting for its exit time could be taken later by time alone; one past it, whose conditions failed
        // this frame, fails for as long as no parameter changes.
        var now = clock.Time / state.Length;
        return ExitTimesPassed(layer.Layer.AnyStateArray, state, now) && ExitTimesPassed(state.TransitionArray, state, now);
    }

    private static bool ExitTimesPassed(AnimatorTransition[] transitions, AnimatorState state, float now)
    {
        foreach (var transition in transitions)
        {
            if (transition.HasExitTime && (state.Loop || !(now >= transition.ExitTime)))
            {
                return false;
            }
        }

        return true;
    }
}
