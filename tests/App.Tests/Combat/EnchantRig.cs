/*
 * Builds enchant data and enchants with ready defaults, and gives tests targets that record what
 * reaches them. Both recorders write their entry first and then do the work: damage goes on to a
 * real parameter manager, and a time-scale change waits out its duration. A test can therefore
 * check the calls and their order as well as the outcome. The failing enchant supplies the error
 * path.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Utilities.Extensions.Chronos;
using Platform.Tasks;

namespace App.Tests.Combat;

/// <summary>Enchant assets for tests, and targets that note what the enchants did to them.</summary>
internal static class EnchantRig
{
    /// <summary>
    /// The damage is cut to a whole number, so 2.9f would deal 2.
    /// </summary>
    public static PoisonMasterData Poison(int ticks = 5, float seconds = 1.5f, ConflictEnchantResolveMethod conflict = ConflictEnchantResolveMethod.Overwrite, float damage = 10f)
        => new(EnchantType.Poison, conflict, [ParameterEffect.OneShotHealthDamageEffect((int)damage)], ticks, seconds);

    /// <summary>
    /// The operand doubles the second value, move speed, and keeps the others at factor 1. The
    /// effect applies once without a first wait and is undone after the given seconds.
    /// </summary>
    public static ParameterEnchantMasterData Buff(EnchantType type, int seconds, ConflictEnchantResolveMethod conflict = ConflictEnchantResolveMethod.Disable)
        => new(type, conflict, [new ParameterEffect(new CalculateCharacterParameterData(new CharacterParameter(1f, 2f, 1f, 1f, 1f, 1f), CalculateMethodType.Multiply), false, seconds, 1, false, true)]);

    public static Enchant Of(BaseEnchantMasterData data, IAttacker? attacker = null) => new(attacker ?? CombatRig.Player, data);
}

/// <summary>A character's intake over a real parameter manager, noting each damage and who dealt it.</summary>
internal sealed class RecordingIntake : IDamageApplicable
{
    public RecordingIntake(CharacterParameterManager parameters) => Parameters = parameters;

    public CharacterParameterManager Parameters { get; }

    public List<(IAttacker Attacker, DamagedInfo Info)> Damages { get; } = new();

    public ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default)
    {
        // Noted before the manager decides, so a hit it ignores, such as one after defeat, is
        // still listed.
        Damages.Add((damage.Attacker, damagedInfo));
        return Parameters.WaitApplyEffects(damage.ParameterEffects, externalCancellationToken);
    }
}

/// <summary>A time-scale target that notes each change and runs it for its duration.</summary>
internal sealed class RecordingChronos : IChronosApplicable
{
    public List<(float Scale, float Duration)> Changes { get; } = new();

    public async ValueTask WaitApplyTimeScaleTo(float timeScale, float duration, CancellationToken externalCancellationToken = default)
    {
        Changes.Add((timeScale, duration));
        // Cancellation ends the wait early without throwing, so the caller sees a normal finish.
        await Frame.Delay(duration, externalCancellationToken).SuppressCancellationThrow();
    }
}

/// <summary>An enchant whose task fails after one frame.</summary>
internal sealed class FailingEnchantMasterData : BaseEnchantMasterData
{
    public FailingEnchantMasterData(EnchantType type)
        : base(type, ConflictEnchantResolveMethod.Overwrite)
    {
    }

    public override async ValueTask BuildEnchantTask(EnchantTarget enchantTarget, IAttacker attacker, CancellationToken externalCancellationToken)
    {
        // Waiting first makes the failure come from a task already pending, not during the call.
        await Frame.Next(externalCancellationToken);
        throw new InvalidOperationException("the enchant broke");
    }
}
