using App.Characters.Parameters;
using App.Chronos;
using App.Damages;
using App.Enemies;
using App.Players.BattleSystems;
using App.Utilities.Extensions.Chronos;

namespace App.Enchants;

/// <summary>The player's status effects. Made empty with the player's systems and wired once by <see cref="Initialize"/>.</summary>
public sealed class PlayerEnchantManager : BaseEnchantManager
{
    private bool _isInitialized;

    /// <summary>
    /// One handler per kind on the player's parameters, intake and clock, and a grant of the enchants of every damage
    /// the player takes. The player's intake does not read where a hit landed, so the handlers carry no transform.
    /// </summary>
    public void Initialize(CharacterParameterManager parameterManager, PlayerDamageManager damageManager, IChronosApplicable chronosApplicable)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(damageManager);
        ArgumentNullException.ThrowIfNull(chronosApplicable);
        if (_isInitialized)
        {
            throw new InvalidOperationException("The player's enchant manager is wired once.");
        }

        _isInitialized = true;
        CreateHandlers(_ =>
        {
            var handler = new EnchantHandler(parameterManager, damageManager, chronosApplicable, default);
            handler.EnchantTarget.SetChronosApplicable(chronosApplicable);
            return handler;
        });
        GrantEnchantsOfEveryDamage(damageManager.OnDamaged);
    }

    /// <summary>Ends every enchant of the player.</summary>
    public ValueTask UnGrantAllEnchant() => UnGrantAll();
}

/// <summary>An enemy's (or partner's) status effects, wired when it is made.</summary>
public sealed class EnemyEnchantManager : BaseEnchantManager
{
    /// <summary>A poison on an enemy reports where the enemy stands at each tick: the handlers follow <paramref name="damageablePoint"/>.</summary>
    public EnemyEnchantManager(IParameterEffectApplicable parameterManager, EnemyDamageManager damageManager, EnemyChronosManager enemyChronosManager, DamageablePoint damageablePoint)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(damageManager);
        ArgumentNullException.ThrowIfNull(damageablePoint);
        var target = damageablePoint.Transform;
        var info = new DamagedInfo(target.Position, DamagedType.Normal, DamageEffectType.Default, CueInfoList.Empty);
        CreateHandlers(_ => new EnchantHandler(parameterManager, damageManager, enemyChronosManager, info, target));
        GrantEnchantsOfEveryDamage(damageManager.OnDamaged);
    }
}
