using App.Players.MoveSystems;
using Platform.Input;

namespace ScriptedPlayer;

/// <summary>
/// Blinks aside (Left Shift with A or D), left and right in turn so that she keeps her place, with a rest after each;
/// the keys are held by the player that asks for one.
/// </summary>
public sealed class BlinkAside(PlayerBlinkManager blinks, PractisedTimings timings)
{
    private bool _left = true;

    /// <summary>Frames of rest left before the next blink.</summary>
    public int Rest { get; private set; }

    public int Count { get; private set; }

    /// <summary>Counts a frame of the rest off; true while resting.</summary>
    public bool Resting()
    {
        if (Rest == 0)
        {
            return false;
        }

        Rest--;
        return true;
    }

    /// <summary>The side of the next blink, its rest begun; none when she has no blink left.</summary>
    public Key? Next()
    {
        if (blinks.RemainBlinkableCount.CurrentValue == 0)
        {
            return null;
        }

        var side = _left ? Key.A : Key.D;
        _left = !_left;
        Count++;
        Rest = timings.BlinkRest;
        return side;
    }
}
