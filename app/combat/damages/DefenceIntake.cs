using App.Characters.Parameters;
using R3;

namespace App.Damages;

/// <summary>The intake every character shares: a damage scaled by the character's current defence, reported, then run.</summary>
public static class DefenceIntake
{
    /// <summary>
    /// Multiplies the damage (in place) by the current defence of <paramref name="parameterManager"/>, publishes it on
    /// <paramref name="onDamaged"/> and runs its effects; yields whether they were cancelled.
    /// </summary>
    public static ValueTask<bool> WaitApplyDamage(Damage damage, CharacterParameterManager parameterManager, Subject<Damage> onDamaged, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(onDamaged);
        damage.MultiplyWith(parameterManager.CurrentParameter.DefenceDamageMultiplyValue);
        onDamaged.OnNext(damage);
        return parameterManager.WaitApplyEffects(damage.ParameterEffects, cancellationToken);
    }
}
