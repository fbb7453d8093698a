using App.Attackers;

namespace App.Enchants;

/// <summary>A status effect: who granted it and what it is. The damage it deals is credited to its attacker.</summary>
public readonly struct Enchant
{
    public Enchant(IAttacker attacker, BaseEnchantMasterData dataReference)
    {
        ArgumentNullException.ThrowIfNull(dataReference);
        Attacker = attacker;
        DataReference = dataReference;
    }

    public IAttacker Attacker { get; }

    public BaseEnchantMasterData DataReference { get; }

    public bool IsPositive => DataReference.Type.IsPositiveEnchant();

    /// <summary>Runs what the enchant does against <paramref name="target"/>; it ends when the task does.</summary>
    public ValueTask InvokeEnchantTask(EnchantTarget target, CancellationToken cancellationToken)
        => DataReference.BuildEnchantTask(target, Attacker, cancellationToken);
}
