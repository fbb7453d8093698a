using App.Characters.Parameters;
using App.Damages;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;

namespace App.Enchants;

/// <summary>What the enchants of one character act on: its parameters, its damage intake, its time scale and where it stands.</summary>
public sealed class EnchantTarget
{
    private readonly Transform? _targetTransform;

    public EnchantTarget(
        IParameterEffectApplicable parameterEffectApplicable,
        IDamageApplicable damageApplicable,
        IChronosApplicable? chronosApplicable,
        DamagedInfo damagedInfo,
        Transform? targetTransform = null)
    {
        ArgumentNullException.ThrowIfNull(parameterEffectApplicable);
        ArgumentNullException.ThrowIfNull(damageApplicable);
        ParameterEffectApplicable = parameterEffectApplicable;
        DamageApplicable = damageApplicable;
        ChronosApplicable = chronosApplicable;
        DamagedInfo = damagedInfo;
        _targetTransform = targetTransform;
    }

    public IParameterEffectApplicable ParameterEffectApplicable { get; }

    public IDamageApplicable DamageApplicable { get; }

    public IChronosApplicable? ChronosApplicable { get; set; }

    /// <summary>What the enchant's damage reports as the hit.</summary>
    public DamagedInfo DamagedInfo { get; set; }

    public void SetChronosApplicable(IChronosApplicable chronosApplicable) => ChronosApplicable = chronosApplicable;

    /// <summary>
    /// Moves the reported hit to where the target stands now. A target without a transform (the player's intake does not
    /// read the position) or whose transform is gone keeps the position it has.
    /// </summary>
    public void UpdateDamagedInfo()
    {
        if (_targetTransform is { IsDestroyed: false } transform)
        {
            DamagedInfo = DamagedInfo.WithPosition(transform.Position);
        }
    }
}
