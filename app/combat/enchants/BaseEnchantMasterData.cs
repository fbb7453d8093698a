using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using App.Attackers;
using App.Characters;
using App.Characters.Parameters;
using App.Damages;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Tasks;

namespace App.Enchants;

/// <summary>
/// What an enchant is (designer data). While granted it runs one task against the character; the task's end is the
/// enchant's end, and its token is cancelled when the enchant is ended early.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(PoisonMasterData), "poison")]
[JsonDerivedType(typeof(ParameterEnchantMasterData), "parameter")]
[JsonDerivedType(typeof(ChronosEnchantMasterData), "chronos")]
public abstract class BaseEnchantMasterData
{
    protected BaseEnchantMasterData(EnchantType type, ConflictEnchantResolveMethod onConflictResolveMethod)
    {
        Type = type;
        OnConflictResolveMethod = onConflictResolveMethod;
    }

    [JsonPropertyName("type")]
    public EnchantType Type { get; }

    [JsonPropertyName("onConflictResolveMethod")]
    public ConflictEnchantResolveMethod OnConflictResolveMethod { get; }

    /// <summary>Loads and checks the enchant asset at <paramref name="address"/> (under "combat/enchants/").</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, names no enchant class in "kind", or holds a value the enchant cannot use.</exception>
    public static BaseEnchantMasterData Load(AssetDatabase assets, string address)
        => CheckedContent.Load<BaseEnchantMasterData>(assets, CombatJsonContext.Default, address, static data => data.FindProblem());

    /// <summary>Completes when the enchant's effect is over; a cancelled token ends it as soon as its current wait allows.</summary>
    public abstract ValueTask BuildEnchantTask(EnchantTarget enchantTarget, IAttacker attacker, CancellationToken externalCancellationToken);

    /// <summary>Why the asset cannot be used, naming the field, or null.</summary>
    public virtual string? FindProblem()
    {
        if (!Enum.IsDefined(Type))
        {
            return $"type {(int)Type} is not an enchant type";
        }

        return Enum.IsDefined(OnConflictResolveMethod) ? null : $"onConflictResolveMethod {(int)OnConflictResolveMethod} is not a resolve method";
    }

    /// <summary>A damage credited to an enchant attacker acting for <paramref name="attacker"/>, with its own copy of the effects.</summary>
    protected static Damage GenerateDamageData(IAttacker attacker, ParameterEffect[] parameterEffects)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return new Damage(new EnchantAttacker(attacker, attacker.LayerNumber), parameterEffects, Damage.GetDefaultOnHitCueInfo(), null);
    }

    protected static string? FindEffectsProblem(ParameterEffect[] parameterEffects)
    {
        for (var i = 0; i < parameterEffects.Length; i++)
        {
            if (ParameterEffectCheck.FindProblem(parameterEffects[i]) is { } problem)
            {
                return $"parameterEffects[{i}]: {problem}";
            }
        }

        return null;
    }
}

/// <summary>Damage in ticks: one damage through the character's intake, then a wait, a given number of times.</summary>
public sealed class PoisonMasterData : BaseEnchantMasterData
{
    [JsonConstructor]
    public PoisonMasterData(EnchantType type, ConflictEnchantResolveMethod onConflictResolveMethod, ParameterEffect[]? parameterEffects, int damageCount = 5, float durationSecond = 1.5f)
        : base(type, onConflictResolveMethod)
    {
        ParameterEffects = parameterEffects ?? [];
        DamageCount = damageCount;
        DurationSecond = durationSecond;
    }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    [JsonPropertyName("damageCount")]
    public int DamageCount { get; }

    /// <summary>The wait after each tick, in seconds of scaled game time.</summary>
    [JsonPropertyName("durationSecond")]
    public float DurationSecond { get; }

    public Damage GenerateDamageData(IAttacker attacker) => GenerateDamageData(attacker, ParameterEffects);

    public override ValueTask BuildEnchantTask(EnchantTarget enchantTarget, IAttacker attacker, CancellationToken externalCancellationToken)
    {
        ArgumentNullException.ThrowIfNull(enchantTarget);
        return Tick(enchantTarget, attacker, externalCancellationToken);
    }

    public override string? FindProblem()
    {
        if (base.FindProblem() is { } problem)
        {
            return problem;
        }

        if (DamageCount < 0)
        {
            return $"damageCount {DamageCount} is below 0";
        }

        if (!float.IsFinite(DurationSecond) || DurationSecond < 0f)
        {
            return $"durationSecond {DurationSecond} is not a number of seconds";
        }

        return FindEffectsProblem(ParameterEffects);
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Tick(EnchantTarget target, IAttacker attacker, CancellationToken token)
    {
        for (var tick = 0; tick < DamageCount; tick++)
        {
            var damage = GenerateDamageData(attacker);
            target.UpdateDamagedInfo();
            await target.DamageApplicable.WaitApplyDamage(damage, target.DamagedInfo, token);
            if (await Frame.Delay(DurationSecond, false, FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}

/// <summary>One damage of parameter effects through the intake; the enchant lasts as long as they do.</summary>
public sealed class ParameterEnchantMasterData : BaseEnchantMasterData
{
    [JsonConstructor]
    public ParameterEnchantMasterData(EnchantType type, ConflictEnchantResolveMethod onConflictResolveMethod, ParameterEffect[]? parameterEffects)
        : base(type, onConflictResolveMethod)
    {
        ParameterEffects = parameterEffects ?? [];
    }

    [JsonPropertyName("parameterEffects")]
    public ParameterEffect[] ParameterEffects { get; }

    public Damage GenerateDamageData(IAttacker attacker) => GenerateDamageData(attacker, ParameterEffects);

    public override ValueTask BuildEnchantTask(EnchantTarget enchantTarget, IAttacker attacker, CancellationToken externalCancellationToken)
    {
        ArgumentNullException.ThrowIfNull(enchantTarget);
        return Apply(enchantTarget, attacker, externalCancellationToken);
    }

    public override string? FindProblem() => base.FindProblem() ?? FindEffectsProblem(ParameterEffects);

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Apply(EnchantTarget target, IAttacker attacker, CancellationToken token)
        => await target.DamageApplicable.WaitApplyDamage(GenerateDamageData(attacker), target.DamagedInfo, token);
}

/// <summary>The character's own time scale changed for a while; the attacker plays no part.</summary>
public sealed class ChronosEnchantMasterData : BaseEnchantMasterData
{
    [JsonConstructor]
    public ChronosEnchantMasterData(EnchantType type, ConflictEnchantResolveMethod onConflictResolveMethod, float changeToTimeScale = 0.7f, float duration = 3f)
        : base(type, onConflictResolveMethod)
    {
        ChangeToTimeScale = changeToTimeScale;
        Duration = duration;
    }

    [JsonPropertyName("changeToTimeScale")]
    public float ChangeToTimeScale { get; }

    /// <summary>Seconds of scaled game time.</summary>
    [JsonPropertyName("duration")]
    public float Duration { get; }

    public override ValueTask BuildEnchantTask(EnchantTarget enchantTarget, IAttacker attacker, CancellationToken externalCancellationToken)
    {
        ArgumentNullException.ThrowIfNull(enchantTarget);
        var chronos = enchantTarget.ChronosApplicable ?? throw new InvalidOperationException("The enchant's target has no time scale to change.");
        return chronos.WaitApplyTimeScaleTo(ChangeToTimeScale, Duration, externalCancellationToken);
    }

    public override string? FindProblem()
    {
        if (base.FindProblem() is { } problem)
        {
            return problem;
        }

        if (!float.IsFinite(ChangeToTimeScale) || ChangeToTimeScale < 0f)
        {
            return $"changeToTimeScale {ChangeToTimeScale} is not a time scale";
        }

        return float.IsFinite(Duration) && Duration >= 0f ? null : $"duration {Duration} is not a number of seconds";
    }
}
