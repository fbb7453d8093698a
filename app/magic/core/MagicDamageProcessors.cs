using App.Damages;

namespace App.Magics;

/// <summary>A caster's change to the damage of its magics (the player's attack multiplier, an enemy's own rules).</summary>
public interface IMagicDamageProcessor
{
    /// <summary>A changed copy; the source is left as it was.</summary>
    Damage Process(Damage sourceDamage);
}

/// <summary>A processor whose change can be made on a copy the magic owns, in place, to the same values <see cref="IMagicDamageProcessor.Process"/> gives.</summary>
public interface IMagicDamageScaler : IMagicDamageProcessor
{
    /// <summary>Changes <paramref name="ownCopy"/>'s effects in place; it is a copy no one else holds.</summary>
    void ScaleInPlace(Damage ownCopy);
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

    /// <summary>
    /// <see cref="ProcessAll"/> on <paramref name="ownCopy"/>, a copy the magic owns: scalers change it in place until a
    /// processor that copies comes, and the rest run on that processor's result as they would.
    /// </summary>
    public static Damage ProcessOwnCopy(this IMagicDamageProcessor[] processors, Damage ownCopy)
    {
        ArgumentNullException.ThrowIfNull(processors);
        var damage = ownCopy;
        var inPlace = true;
        foreach (var processor in processors)
        {
            if (inPlace && processor is IMagicDamageScaler scaler)
            {
                scaler.ScaleInPlace(damage);
                continue;
            }

            inPlace = false;
            damage = processor.Process(damage);
        }

        return damage;
    }
}
