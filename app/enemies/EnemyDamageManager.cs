using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using R3;

namespace App.Enemies;

/// <summary>
/// An enemy's damage intake: a damage is scaled by the enemy's current defence, reported, credited as the enemy's last
/// attacker and run on its parameters. Showing the hits comes with the enemies.
/// </summary>
public class EnemyDamageManager : IDamageApplicable, IDisposable
{
    private readonly CharacterParameterManager _parameterManager;
    private readonly Subject<Damage> _onDamaged = new();

    public EnemyDamageManager(CharacterParameterManager parameterManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        _parameterManager = parameterManager;
    }

    /// <summary>Every damage the enemy takes, after its defence.</summary>
    public Observable<Damage> OnDamaged => _onDamaged;

    public IAttacker? LastAttacker { get; private set; }

    public virtual ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default)
    {
        LastAttacker = damage.Attacker;
        return DefenceIntake.WaitApplyDamage(damage, _parameterManager, _onDamaged, externalCancellationToken);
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
