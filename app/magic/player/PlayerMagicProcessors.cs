using App.Characters.Parameters;
using App.Damages;

namespace App.Magics.Players;

/// <summary>The player's attack multiplier of the moment a magic fixes its damage.</summary>
public sealed class PlayerMagicDamageProcessor : IMagicDamageScaler
{
    private readonly IParameterManager _parameterManager;

    public PlayerMagicDamageProcessor(IParameterManager parameterManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        _parameterManager = parameterManager;
    }

    public Damage Process(Damage sourceDamage)
    {
        // A copy: the source's effect array may be a template's.
        var damage = sourceDamage.CreateCopy();
        ScaleInPlace(damage);
        return damage;
    }

    public void ScaleInPlace(Damage ownCopy) => ownCopy.MultiplyWith(_parameterManager.CurrentParameter.AttackDamageMultiplyValue);
}

/// <summary>The player's charge-speed multiplier: below 1 charges faster.</summary>
public sealed class PlayerMagicChargeSpeedProcessor : IMagicChargeSpeedProcessor
{
    private readonly IParameterManager _parameterManager;

    public PlayerMagicChargeSpeedProcessor(IParameterManager parameterManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        _parameterManager = parameterManager;
    }

    public float Process(float baseChargeTime) => baseChargeTime * _parameterManager.CurrentParameter.MagicChargeSpeedMultiplyValue;
}
