using App.Enemies;
using App.Magics;
using App.Players;
using Platform.Input;

namespace ScriptedPlayer;

/// <summary>
/// The shield and the trigger of a player who has learnt the fights, one frame at a time: the shield (1) up while an
/// enemy close by swings into its attack, and a count of the frames to its burst; R held to reload when dry, a charge
/// in hand let go unfired; else a charge of the fire ball held on the left button and loosed once full (half for a
/// small enemy) and in the sights, never from behind the shield, with a short rest after each shot.
/// </summary>
public sealed class PractisedHand(IDesktopHands hands, PlayerCore player, PractisedTimings timings)
{
    /// <summary>How near an attacking enemy must be for its burst to be worth the shield.</summary>
    public const float GuardMetres = 7f;

    /// <summary>Homing rounds fan out around the shield and stop following her this close: a blink aside then lets them fly past.</summary>
    public const float DodgeMetres = 4.5f;

    private readonly IMagicCartridgeManager _cartridges = player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
    private int _charge;
    private int _reloading;
    private int _bursting;

    public bool Guarding { get; private set; }

    /// <summary>No charge in hand, the shield down and no reload under way: a moment to spare, for a drink.</summary>
    public bool Free => !Guarding && _charge <= 0 && _reloading == 0;

    /// <summary>
    /// Counts the frames an attack has been coming; true on the one its burst leaves the muzzle, which keeps the way it
    /// was aimed, so that a step aside then takes her out of it.
    /// </summary>
    public bool BurstLeaves(bool threatened)
    {
        _bursting = threatened ? _bursting + 1 : 0;
        return _bursting == timings.BurstAim;
    }

    /// <summary>The shield up while threatened and down after; true on the frame it comes up.</summary>
    public bool Guard(bool threatened)
    {
        if (threatened == Guarding)
        {
            return false;
        }

        if (threatened)
        {
            hands.Hold(Key.Digit1);
        }
        else
        {
            hands.Release(Key.Digit1);
        }

        Guarding = threatened;
        return threatened;
    }

    /// <summary>This frame's reload or charge at <paramref name="target"/>; true on the frame a shot is loosed.</summary>
    public bool Fire(EnemyCore? target, EnemyCore big, bool onTarget)
    {
        if (_reloading > 0)
        {
            if (--_reloading == 0)
            {
                hands.Release(Key.R);
            }
        }
        else if (_cartridges.RemainCartridgeCount.CurrentValue == 0)
        {
            // Both right triggers reload; a charge in hand is let go unfired.
            LetGo();
            hands.Hold(Key.R);
            _reloading = timings.Reload;
        }
        else if (_charge > 0)
        {
            _charge++;
            if (_charge >= (target == big ? timings.FullCharge : timings.HalfCharge) && onTarget && !Guarding)
            {
                hands.ReleaseMouse();
                _charge = -timings.AfterShot;
                return true;
            }
        }
        else if (_charge < 0)
        {
            _charge++;
        }
        else if (target is not null)
        {
            hands.HoldMouse();
            _charge = 1;
        }

        return false;
    }

    /// <summary>A charge in hand let go unfired, as the hand is wanted for something else.</summary>
    public void LetGo()
    {
        hands.ReleaseMouse();
        _charge = 0;
    }

    /// <summary>Everything let go: the fight is over.</summary>
    public void Lower()
    {
        hands.ReleaseMouse();
        hands.Release(Key.Digit1);
        hands.Release(Key.R);
    }
}
