using App.Attackers;
using App.Characters.Parameters;
using App.Enchants;
using App.Systems.Audio;

namespace App.Damages;

/// <summary>
/// The payload of one hit: who dealt it, what it does to the target's parameters, the sound where it lands and the
/// enchants it grants. Copies share the two arrays, and <see cref="MultiplyWith"/> scales the effects in place, so every
/// hit is handed its own copy and a copy handed to a hit volume is not used again. A magic's hit lends its copy for the
/// hand-over only (see <see cref="LentHitDamage"/>): whoever keeps a damage it was handed keeps a <see cref="CreateCopy"/>.
/// </summary>
public readonly struct Damage
{
    // Tells the constructor that keeps the array it is given from the public one that copies it.
    private enum Sharing
    {
        Effects,
    }

    /// <summary>Stores its own copy of the effects; no enchant array becomes an empty one.</summary>
    public Damage(IAttacker attacker, ParameterEffect[]? copySourceParameterEffects, CueInfo onHitCueInfo, Enchant[]? grantEnchants)
    {
        Attacker = attacker;
        ParameterEffects = copySourceParameterEffects.CreateCopy();
        OnHitCueInfo = onHitCueInfo;
        GrantEnchants = grantEnchants ?? [];
    }

    private Damage(Sharing sharing, IAttacker attacker, ParameterEffect[] sharedParameterEffects, CueInfo onHitCueInfo, Enchant[] grantEnchants)
    {
        _ = sharing;
        Attacker = attacker;
        ParameterEffects = sharedParameterEffects;
        OnHitCueInfo = onHitCueInfo;
        GrantEnchants = grantEnchants;
    }

    public IAttacker Attacker { get; }

    /// <summary>This record's own effect array (shared with plain copies of the record).</summary>
    public ParameterEffect[] ParameterEffects { get; }

    public CueInfo OnHitCueInfo { get; }

    /// <summary>Never null; shared by every copy.</summary>
    public Enchant[] GrantEnchants { get; }

    public static CueInfo GetDefaultOnHitCueInfo() => CueInfo.Empty();

    /// <summary>A damage whose only effect lowers health by <paramref name="damage"/> once, at once; it grants nothing.</summary>
    public static Damage GenerateOneShotHealthDamage(int damage, IAttacker attacker, CueInfo onHitCueInfo)
        => new(attacker, [ParameterEffect.OneShotHealthDamageEffect(damage)], onHitCueInfo, null);

    /// <summary>A record with its own copy of the effect array.</summary>
    public Damage CreateCopy() => new(Attacker, ParameterEffects, OnHitCueInfo, GrantEnchants);

    /// <summary>
    /// A record over <paramref name="parameterEffects"/> themselves, granting nothing: only for a source handed straight
    /// to damage processors, each of which changes a copy of its own, so that a cast copies its level's effects once.
    /// </summary>
    internal static Damage SharingEffects(IAttacker attacker, ParameterEffect[]? parameterEffects, CueInfo onHitCueInfo)
        => new(Sharing.Effects, attacker, parameterEffects ?? [], onHitCueInfo, []);

    /// <summary>
    /// This record with its effects copied into <paramref name="buffer"/>, which the caller owns and which must be as
    /// long as the effects: the same values <see cref="CreateCopy"/> gives, in an array made earlier. No effects give the
    /// empty array and leave the buffer alone.
    /// </summary>
    internal Damage CopyInto(ParameterEffect[]? buffer)
    {
        var effects = ParameterEffects;
        if (effects is null || effects.Length == 0)
        {
            return new Damage(Sharing.Effects, Attacker, [], OnHitCueInfo, GrantEnchants ?? []);
        }

        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length != effects.Length)
        {
            throw new ArgumentException($"A buffer of {buffer.Length} effects cannot hold {effects.Length}.", nameof(buffer));
        }

        Array.Copy(effects, buffer, effects.Length);
        return new Damage(Sharing.Effects, Attacker, buffer, OnHitCueInfo, GrantEnchants ?? []);
    }

    /// <summary>
    /// Scales, in place, the amounts of the effects that add or subtract. A multiplying or dividing effect keeps its
    /// factors: scaled, a flinch's health factor of 1 would take 30 % of the health of an enemy whose defence is 0.7
    /// and inflate every hit until it is undone.
    /// </summary>
    public void MultiplyWith(DamageMultiplyValue damageMultiplyValue)
    {
        var effects = ParameterEffects;
        if (effects is null)
        {
            return;
        }

        var factor = damageMultiplyValue.ToCalculateParameterData();
        for (var i = 0; i < effects.Length; i++)
        {
            if (effects[i].CalculateParameterData.CalculateMethodType is CalculateMethodType.Plus or CalculateMethodType.Minus)
            {
                effects[i].CalculateToParameterBy(in factor);
            }
        }
    }
}
