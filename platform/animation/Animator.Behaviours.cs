/*
 * Gives the animator its own StateMachineBehaviour instances and passes them the state machine's
 * enter, update and exit calls. Playback hands over a layer and a state's clock; BehavioursOf then
 * makes that state's instances from its recipes when first asked, and returns the same ones
 * afterwards. They live in _stateBehaviours, which playback drops when the controller's layers
 * change or the animator is copied.
 */
namespace Platform.Animation;

// The states' behaviours: this animator's own instances, made on first entry, and their enter, update and exit calls.
public sealed partial class Animator
{
    private static readonly StateMachineBehaviour[] NoBehaviours = [];

    // By layer, by state; null until the state is first entered.
    private StateMachineBehaviour[]?[][]? _stateBehaviours;

    /// <summary>This animator's behaviours of type <typeparamref name="T"/>, on every state (made now where not yet).</summary>
    public IReadOnlyList<T> GetBehaviours<T>()
        where T : StateMachineBehaviour
    {
        var found = new List<T>();
        foreach (var layer in _layers)
        {
            foreach (var state in layer.Layer.StateArray)
            {
                foreach (var behaviour in BehavioursOf(state))
                {
                    if (behaviour is T wanted)
                    {
                        found.Add(wanted);
                    }
                }
            }
        }

        return found;
    }

    /// <summary>
    /// The tables go by layer index, then state index: state 2 of layer 1 sits at [1][2]. The state
    /// must belong to the layers now playing, as the outer table is sized from them.
    /// </summary>
    private StateMachineBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (state.Behaviours.Length == 0)
        {
            return NoBehaviours;
        }

        var layers = _stateBehaviours ??= new StateMachineBehaviour[]?[_layers.Length][];
        var states = layers[state.Layer.Index] ??= new StateMachineBehaviour[]?[state.Layer.StateArray.Length];
        if (states[state.Index] is { } made)
        {
            return made;
        }

        var recipes = state.Behaviours;
        made = new StateMachineBehaviour[recipes.Length];
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = recipes[i].Create();
        }

        // Stored only once the array is full, so a Create that throws leaves the entry null and
        // the next call starts over.
        states[state.Index] = made;
        return made;
    }

    private void EnterState(LayerPlayback layer, in StateClock clock)
    {
        if (clock.State is { Behaviours.Length: > 0 } state)
        {
            // Taken once before the calls, so each behaviour gets the same snapshot even when an
            // earlier one sets a parameter or plays another state.
            var info = InfoOf(clock);
            foreach (var behaviour in BehavioursOf(state))
            {
                behaviour.OnStateEnter(this, info, layer.Layer.Index);
            }
        }
    }

    private void ExitState(LayerPlayback layer, in StateClock clock)
    {
        if (clock.State is { Behaviours.Length: > 0 } state)
        {
            var info = InfoOf(clock);
            foreach (var behaviour in BehavioursOf(state))
            {
                behaviour.OnStateExit(this, info, layer.Layer.Index);
            }
        }
    }

    /// <summary>
    /// InTransition is read after the current state's behaviours have run, so a fade that one of
    /// them starts has its new state updated in the same frame.
    /// </summary>
    private void UpdateStates(LayerPlayback layer)
    {
        UpdateState(layer, layer.Current);
        if (layer.InTransition)
        {
            UpdateState(layer, layer.Next);
        }
    }

    private void UpdateState(LayerPlayback layer, in StateClock clock)
    {
        if (clock.State is { Behaviours.Length: > 0 } state)
        {
            var info = InfoOf(clock);
            foreach (var behaviour in BehavioursOf(state))
            {
                behaviour.OnStateUpdate(this, info, layer.Layer.Index);
            }
        }
    }

    // Play and CrossFade replace what a layer plays: what they drop is left, once its layer has started.
    private void LeaveAll(LayerPlayback layer)
    {
        if (!layer.Entered)
        {
            return;
        }

        // Copied before any behaviour runs: an OnStateExit that calls Play changes the layer's own
        // clocks, and the second exit must still reach the state that was fading in.
        var current = layer.Current;
        var next = layer.Next;
        var wasInTransition = layer.InTransition;
        ExitState(layer, current);
        if (wasInTransition)
        {
            ExitState(layer, next);
        }
    }
}
