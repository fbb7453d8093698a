using App.Attackers;
using App.UltimateAbilities.Anchors;
using Platform.Engine;

namespace App.UltimateAbilities.Entities;

/// <summary>
/// The object one release of an ultimate ability instantiates and runs: the player's emitter calls
/// <see cref="WaitEmitComplete"/> once, then <see cref="Dispose"/>, after which the controller's object is gone.
/// </summary>
public abstract class BaseUltimateAbilityController : Behaviour, IDisposable
{
    /// <summary>Keeps the player still for the rest of the release.</summary>
    public delegate void BlockMove();

    /// <summary>
    /// Runs the ability to its end. Completes (never fails) when <paramref name="cancellationToken"/> fires: the emitter
    /// was deactivated.
    /// </summary>
    /// <param name="targetLayerMask">The layers the ability strikes (the enemies').</param>
    /// <param name="level">The gauntlet level, 1 to 3.</param>
    public abstract ValueTask WaitEmitComplete(UltimateAbilityEmitAnchorProvider anchorProvider, IUltimateAbilityInputEventProxy inputEventProxy, IAttacker attacker,
        int targetLayerMask, BlockMove blockMoveAction, int level, CancellationToken cancellationToken);

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Destroys the controller's object, unless it is gone already.</summary>
    protected void DestroyOwnObject()
    {
        if (!IsDestroyed && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }
    }
}
