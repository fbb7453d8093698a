using App.Players.MoveSystems;
using Platform.Input;

namespace ScriptedPlayer;

/// <summary>
/// Blinks aside (Left Shift with A or D), left and right in turn so that she keeps her place, with a rest after each;
/// the keys are held by the player that asks for one. Given <paramref name="isOpen"/>, a side with a wall close by is
/// passed over for the other, as a player who sees the wall would: a blink into it takes her nowhere.
/// </summary>
public sealed class BlinkAside(PlayerBlinkManager blinks, PractisedTimings timings, Func<Key, bool>? isOpen = null)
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
        var other = _left ? Key.D : Key.A;
        if (isOpen is not null && !isOpen(side) && isOpen(other))
        {
            side = other;
        }

        _left = side != Key.A;
        Count++;
        Rest = timings.BlinkRest;
        return side;
    }
}
