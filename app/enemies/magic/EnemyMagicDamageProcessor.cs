using App.Characters.Parameters;
using App.Damages;
using App.Magics;

namespace App.Enemies.Magics;

/// <summary>An enemy's magic damage: scaled by the enemy's attack multiplier as it stands when the magic computes its damage.</summary>
public sealed class EnemyMagicDamageProcessor : IMagicDamageScaler
{
    private readonly CharacterParameterManager _parameterManager;

    public EnemyMagicDamageProcessor(CharacterParameterManager parameterManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        _parameterManager = parameterManager;
    }

    /// <summary>A scaled copy; the magic's own damage is left as authored, so casting it again does not compound.</summary>
    public Damage Process(Damage sourceDamage)
    {
        var damage = sourceDamage.CreateCopy();
        ScaleInPlace(damage);
        return damage;
    }

    public void ScaleInPlace(Damage ownCopy) => ownCopy.MultiplyWith(_parameterManager.CurrentParameter.AttackDamageMultiplyValue);
}
