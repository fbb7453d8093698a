using App.Damages;

namespace App.Magics;

/// <summary>A caster's change to the damage of its magics (the player's attack multiplier, an enemy's own rules).</summary>
public interface IMagicDamageProcessor
{
    /// <summary>A changed copy; the source is left as it was.</summary>
    Damage Process(Damage sourceDamage);
}

public static class MagicDamageProcessorExtensions
{
    /// <summary>Runs the processors in order, each on the previous one's output; the source itself for none.</summary>
    public static Damage ProcessAll(this IMagicDamageProcessor[] processors, Damage sourceDamage)
    {
        ArgumentNullException.ThrowIfNull(processors);
        var damage = sourceDamage;
        foreach (var processor in processors)
        {
            damage = processor.Process(damage);
        }

        return damage;
    }
}
