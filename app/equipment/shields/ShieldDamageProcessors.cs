using App.Damages;
using App.Enchants;

namespace App.Players.Equipments.Shields;

/// <summary>Turns a damage that meets a shield into the damage that results: guarded, guarded while overheated, or parried.</summary>
public interface IShieldDamageProcessor
{
    Damage ProcessForGuard(Damage sourceDamage, ShieldMasterData shieldMasterData);

    Damage ProcessForGuardOnOverheat(Damage sourceDamage, ShieldMasterData shieldMasterData);

    Damage ProcessForParry(Damage sourceDamage, ShieldMasterData shieldMasterData, ShieldOwnerInfo ownerInfo, int shieldLevel);
}

public static class ShieldDamageProcessorExtensions
{
    /// <summary>Each processor in array order on the result of the one before; no processors give the damage back.</summary>
    public static Damage ProcessAllForGuard(this IShieldDamageProcessor[] processors, Damage damage, ShieldMasterData shieldMasterData)
    {
        ArgumentNullException.ThrowIfNull(processors);
        foreach (var processor in processors)
        {
            damage = processor.ProcessForGuard(damage, shieldMasterData);
        }

        return damage;
    }

    public static Damage ProcessForGuardOnOverheat(this IShieldDamageProcessor[] processors, Damage damage, ShieldMasterData shieldMasterData)
    {
        ArgumentNullException.ThrowIfNull(processors);
        foreach (var processor in processors)
        {
            damage = processor.ProcessForGuardOnOverheat(damage, shieldMasterData);
        }

        return damage;
    }

    public static Damage ProcessAllForParry(this IShieldDamageProcessor[] processors, Damage damage, ShieldMasterData shieldMasterData, ShieldOwnerInfo ownerInfo, int shieldLevel)
    {
        ArgumentNullException.ThrowIfNull(processors);
        foreach (var processor in processors)
        {
            damage = processor.ProcessForParry(damage, shieldMasterData, ownerInfo, shieldLevel);
        }

        return damage;
    }
}

/// <summary>
/// The player's shields' processor: a guard scales the damage by the shield's guard (or overheat) multiplier; a parry
/// scales it by the level's parry multiplier, credits it to the shield's owner and adds the shield's parry enchants.
/// </summary>
public sealed class DefaultShieldDamageProcessor : IShieldDamageProcessor
{
    public Damage ProcessForGuard(Damage sourceDamage, ShieldMasterData shieldMasterData)
    {
        ArgumentNullException.ThrowIfNull(shieldMasterData);
        sourceDamage.MultiplyWith(shieldMasterData.OnGuardDamageMultiplyValue);
        return sourceDamage;
    }

    public Damage ProcessForGuardOnOverheat(Damage sourceDamage, ShieldMasterData shieldMasterData)
    {
        ArgumentNullException.ThrowIfNull(shieldMasterData);
        sourceDamage.MultiplyWith(shieldMasterData.OnOverheatDamageMultiplyValue);
        return sourceDamage;
    }

    public Damage ProcessForParry(Damage sourceDamage, ShieldMasterData shieldMasterData, ShieldOwnerInfo ownerInfo, int shieldLevel)
    {
        ArgumentNullException.ThrowIfNull(shieldMasterData);
        var incoming = sourceDamage.GrantEnchants;
        var added = shieldMasterData.GrantEnchantsOnParry;
        var enchants = new Enchant[incoming.Length + added.Count];
        incoming.CopyTo(enchants, 0);
        for (var i = 0; i < added.Count; i++)
        {
            enchants[incoming.Length + i] = new Enchant(ownerInfo.Attacker, added[i]);
        }

        sourceDamage.MultiplyWith(shieldMasterData.GetOnParryDamageMultiplyValueBy(shieldLevel));
        return new Damage(ownerInfo.Attacker, sourceDamage.ParameterEffects, sourceDamage.OnHitCueInfo, enchants);
    }
}
