using App.Characters.Parameters;
using App.Damages;
using App.Players.Parameters;
using R3;

namespace App.Players.BattleSystems;

/// <summary>
/// The single way in for damage to the player: every hit on the avatar's volumes and every enchant's damage is scaled
/// by the current defence here, reported on <see cref="OnDamaged"/> and run on the player's parameters.
/// </summary>
/// <remarks>
/// So far it holds the intake itself and the low-health flag (true while the current health is at most 30 % of the
/// maximum and above 0). The hit subscription, the damage overlay, the haptic pattern and the telemetry record come with
/// the battle system.
/// </remarks>
public class PlayerDamageManager : IDamageApplicable, IDisposable
{
    private readonly CharacterParameterManager? _parameterManager;
    private readonly Subject<Damage> _onDamaged = new();

    public PlayerDamageManager(PlayerParameterManagerController parameterManagerController)
    {
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        _parameterManager = parameterManagerController.ParameterManager;
    }

    /// <summary>For stand-ins that only report the low-health flag; such a manager takes no damage.</summary>
    protected PlayerDamageManager()
    {
    }

    /// <summary>Every damage that reaches the player, after the defence multiplication.</summary>
    public Observable<Damage> OnDamaged => _onDamaged;

    public bool IsDamaged { get; protected set; }

    /// <summary>
    /// Scales the damage (in place) by the current defence, reports it, then runs its effects on the player's parameters;
    /// yields whether they were cancelled. The hit's position is not read.
    /// </summary>
    public virtual ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default)
    {
        var parameterManager = _parameterManager ?? throw new InvalidOperationException("This damage manager is a stand-in without the player's parameters.");
        return DefenceIntake.WaitApplyDamage(damage, parameterManager, _onDamaged, externalCancellationToken);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _onDamaged.Dispose();
        }
    }
}
