using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

// The launch's shared steps: starting it, the muzzle's and the vest's reactions, the emit look, and what a launched
// object meets on its way.
public abstract partial class BaseChargeLevelMagic<TLevel>
{
    /// <summary>
    /// The launch's first steps, shared by the families: false (launch nothing) for a magic that ended or launched
    /// already; otherwise the charge sound stops, the muzzle lets the hand go and the magic counts as launched.
    /// </summary>
    protected bool BeginEmit()
    {
        if (_isEnded || _isEmitted || IsDisposed)
        {
            return false;
        }

        CancelChargeEffect();
        _isEmitted = true;
        return true;
    }

    /// <summary>
    /// The launch's start for a family that fires the level's own object: false when nothing is fired (see
    /// <see cref="BeginEmit"/>, or no object at this level, which ends the magic here); otherwise the reticle is let go.
    /// </summary>
    protected bool BeginEmitOf<T>(T? levelMagic, [NotNullWhen(true)] out T? magic)
        where T : EngineObject
    {
        magic = null;
        if (!BeginEmit())
        {
            return false;
        }

        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        if (!levelMagic.IsAlive())
        {
            Dispose();
            return false;
        }

        magic = levelMagic;
        return true;
    }

    /// <summary>The muzzle's kick and vibration of the launch, from the level reached.</summary>
    protected void RequestEmitReaction()
    {
        var reaction = LatestChargeLevelInfo.ReactionProperty;
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(reaction.EmitVelocity, reaction.EmitVibrationProperty));
    }

    protected void PlayHaptics()
    {
        if (_bhapticsEventID)
        {
            Engine.HapticVest.Play(_bhapticsEventID.Value!);
        }
    }

    /// <summary>
    /// What a launched object touched: a magic it beats lets it fly on, a hittable takes the common one-hit decision.
    /// False when the flight ends here without damage: a magic it does not beat, or plain scenery.
    /// </summary>
    protected bool MeetOnFlight(GameObject hitObject, IMagicConflictable? own, Vector3 hitPosition)
    {
        ArgumentNullException.ThrowIfNull(hitObject);
        var hittable = hitObject.GetComponent<IMagicHittable>();
        if (hittable is IMagicConflictable other)
        {
            return own is not null && own.IsStrongerThan(other);
        }

        if (hittable is null)
        {
            return false;
        }

        OnHit(hittable, hitPosition, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
        return true;
    }

    /// <summary>Plays the level's emit look to its end, ended with the controller; not awaited by the launch.</summary>
    protected void PlayEmitEffect()
    {
        if (_chargeEffectController.IsAlive())
        {
            _chargeEffectController.WaitPlayEmitAnimation(_currentChargeMagicIndex, DestroyCancellationToken).Forget();
        }
    }
}
