using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Damages.Effects;
using Platform.Tasks;
using R3;

namespace App.Enemies;

/// <summary>
/// An enemy's damage intake: every hit on its volumes, and every damage of its status effects, is scaled by the
/// enemy's current defence, reported, credited as the enemy's last attacker and run on its parameters; each change of
/// health shows a burst and a number at the hit.
/// </summary>
/// <remarks>
/// Effects still running when the manager is disposed stop with it (poison ticking on a dead enemy would change a
/// parameter manager that is already disposed).
/// </remarks>
public class EnemyDamageManager : IDamageApplicable, IDisposable
{
    private readonly CharacterParameterManager _parameterManager;
    private readonly DamageablePointsManager _damageablePointsManager;
    private readonly DamageInformationEffectPool _damageInformationEffectPool;
    private readonly DamageEffectPool _damageEffectPool;
    private readonly Subject<Damage> _damagedSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly CancellationTokenSource _lifetime = new();
    private HitFeedback? _idleFeedback;
    private bool _disposed;

    public EnemyDamageManager(CharacterParameterManager parameterManager, DamageablePointsManager damageablePointsManager, DamageInformationEffectPool damageInformationEffectPool,
        DamageEffectPool damageEffectPool)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(damageablePointsManager);
        ArgumentNullException.ThrowIfNull(damageInformationEffectPool);
        ArgumentNullException.ThrowIfNull(damageEffectPool);
        _parameterManager = parameterManager;
        _damageablePointsManager = damageablePointsManager;
        _damageInformationEffectPool = damageInformationEffectPool;
        _damageEffectPool = damageEffectPool;
    }

    /// <summary>Every damage the enemy takes, after its defence; a hit's is lent for the call (a subscriber that keeps it keeps a copy).</summary>
    public Observable<Damage> OnDamaged => _damagedSubject;

    /// <summary>The attacker of the latest hit; null until the first. Nothing clears it.</summary>
    public IAttacker? LastAttacker { get; set; }

    public void Initialize() => SetDamageablePointsEvent();

    /// <summary>From now on every hit on the enemy's volumes is applied, without being awaited.</summary>
    public void SetDamageablePointsEvent()
        => _damageablePointsManager.OnDamaged
            .Subscribe(this, static (hit, self) => self.WaitApplyDamage(hit.Damage, hit.DamagedInfo).Forget())
            .AddTo(_disposables);

    /// <summary>
    /// Scales the damage (in place) by the current defence, publishes it, credits its attacker and runs its effects;
    /// yields whether they were cancelled. After disposal nothing happens and the answer is true.
    /// </summary>
    public virtual ValueTask<bool> WaitApplyDamage(Damage damage, DamagedInfo damagedInfo, CancellationToken externalCancellationToken = default)
    {
        if (_disposed)
        {
            return ValueTask.FromResult(true);
        }

        var shownAt = damagedInfo;
        damage.MultiplyWith(_parameterManager.CurrentParameter.DefenceDamageMultiplyValue);
        _damagedSubject.OnNext(damage);
        LastAttacker = damage.Attacker;
        return externalCancellationToken.CanBeCanceled ? RunLinked(damage, shownAt, externalCancellationToken) : Run(damage, shownAt, _lifetime.Token);
    }

    /// <summary>
    /// Shows the health a change took, as a burst and a number at the hit, when it took any. Each plays on its own and
    /// goes back to its pool when it ends, however it ends; a failure goes to the unobserved-error handler.
    /// </summary>
    public void PlayDamageEffectBy(CharacterParameter parameterDiff, DamagedInfo damagedInfo)
    {
        var value = parameterDiff.IntHealth;
        if (value <= 0)
        {
            return;
        }

        _damageEffectPool.PlayAndReturn(value, damagedInfo);
        _damageInformationEffectPool.PlayAndReturn(value, damagedInfo);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing || _disposed)
        {
            return;
        }

        _disposed = true;
        _lifetime.Cancel();
        _damagedSubject.Dispose();
        _disposables.Dispose();
        _lifetime.Dispose();
    }

    // The feedback of a run that ended inside the call cannot be called again, so the next hit takes it; one still
    // running keeps its own. A hit inside another's feedback finds none idle and makes one.
    private ValueTask<bool> Run(Damage damage, DamagedInfo shownAt, CancellationToken cancellationToken)
    {
        var feedback = _idleFeedback ?? new HitFeedback(this);
        _idleFeedback = null;
        feedback.ShownAt = shownAt;
        var run = _parameterManager.WaitApplyEffects(damage.ParameterEffects, cancellationToken, feedback.Show);
        if (run.IsCompleted)
        {
            _idleFeedback = feedback;
        }

        return run;
    }

    private async ValueTask<bool> RunLinked(Damage damage, DamagedInfo shownAt, CancellationToken externalCancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token, externalCancellationToken);
        return await Run(damage, shownAt, linked.Token);
    }

    /// <summary>What one hit's changes of health show, and where.</summary>
    private sealed class HitFeedback
    {
        private readonly EnemyDamageManager _manager;

        public HitFeedback(EnemyDamageManager manager)
        {
            _manager = manager;
            Show = OnUpdate;
        }

        public OnUpdateParameter Show { get; }

        public DamagedInfo ShownAt { get; set; }

        private void OnUpdate(CharacterParameter diff) => _manager.PlayDamageEffectBy(diff, ShownAt);
    }
}
