using App.Utilities;
using Platform.Engine;
using Tolvane.Brontal;

namespace App.Enchants;

/// <summary>Whatever accepts status effects for a character.</summary>
public interface IEnchantGrantable
{
    ValueTask GrantEnchant(Enchant enchant);

    ValueTask GrantEnchants(Enchant[] enchants);
}

/// <summary>A hit collider's way in to its character's enchants, for traps and explosions.</summary>
public interface IEnchantGrantablePoint
{
    void Initialize(IEnchantGrantable enchantGrantable);

    ValueTask GrantEnchant(Enchant enchant);

    ValueTask GrantEnchant(Enchant[] enchants);
}

/// <summary>Sits on a character's hit volumes and hands the enchants it is given to that character's manager.</summary>
public sealed class EnchantGrantablePoint : Behaviour, IEnchantGrantablePoint
{
    private IEnchantGrantable? _enchantGrantable;

    public void Initialize(IEnchantGrantable enchantGrantable)
    {
        ArgumentNullException.ThrowIfNull(enchantGrantable);
        _enchantGrantable = enchantGrantable;
    }

    public ValueTask GrantEnchant(Enchant enchant) => Grantable.GrantEnchant(enchant);

    public ValueTask GrantEnchant(Enchant[] enchants) => Grantable.GrantEnchants(enchants);

    private IEnchantGrantable Grantable
        => _enchantGrantable ?? throw new InvalidOperationException($"The enchant point on '{Name}' has not been given its character's enchant manager.");
}

/// <summary>The locked hashtable keyed by enchant type.</summary>
public sealed class EnchantTypeKeyThreadSafeHashtable<TValue> : ThreadSafeHashtable<EnchantType, TValue>
{
    public EnchantTypeKeyThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
        : base(capacity, loadFactor)
    {
    }

    protected override bool KeyEquals(EnchantType key1, EnchantType key2) => key1 == key2;

    protected override int KeyGetHashCode(EnchantType key) => (int)key;
}
