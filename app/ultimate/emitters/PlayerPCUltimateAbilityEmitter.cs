/*
 * Runs the keyboard gesture as a loop over the base class's races: wait for a full gauge, wait for
 * the button, then let the base wait for its release and carry the ability out. The base's
 * Activate starts the loop, and cancelling its token ends it.
 */
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Systems.Inputs;

namespace App.UltimateAbilities;

/// <summary>
/// The keyboard-only emitter: with a full gauge, a press of the ultimate button withholds the player's magic and its
/// release sets the ability off.
/// </summary>
public sealed class PlayerPCUltimateAbilityEmitter : BasePlayerUltimateAbilityEmitter
{
    public PlayerPCUltimateAbilityEmitter(PlayerUltimateAbilityEquipManager equipManager, DungeonGameInputEventProvider dungeonGameInputEventProvider,
        IPlayerAvatarManager avatarManager, IPlayerUltimateAbilityInputEventProxy ultimateAbilityInputEventProxy, PlayerAttackerManager attackerManager,
        PlayerEquipmentLevelManager levelManager, IPlayerHandAnimatorFacade? handAnimatorFacade = null)
        : base(equipManager, dungeonGameInputEventProvider, avatarManager, ultimateAbilityInputEventProxy, attackerManager, levelManager, handAnimatorFacade)
    {
    }

    protected override async ValueTask InvokeEmitEventLoop(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            SetBlockEmitMagic(false);
            // The only condition has index 0, so any other result is Cancelled or Ended and the
            // loop is over.
            if (await Race(cancellationToken, CanEmitActivateObservable) != 0)
            {
                return;
            }

            // A button already held when the gauge fills counts as a press, since the current
            // value arrives at once.
            var down = await Race(cancellationToken, UltimateButtonDownObservable, CanEmitDeActivateObservable);
            if (down == Ended)
            {
                return;
            }

            if (down != 0)
            {
                // Either the gauge dropped (1), so the wait starts over, or the token fired (-1),
                // which the loop's condition catches.
                continue;
            }

            // Stays set while the button is held and the ability runs; the next pass clears it.
            SetBlockEmitMagic(true);
            if (await WaitReleaseAndEmit(cancellationToken) == Ended)
            {
                return;
            }
        }
    }
}
