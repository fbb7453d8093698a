/*
 * Counts by difference: CollectStart notes each level as both initial and current, its
 * subscriptions then move only the current one, and the properties subtract. The standby manager
 * calls Reset and then CollectStart before the window opens, so earlier rises, such as those of a
 * stage change, stay out. The buff manager is only observed here, not disposed.
 */
using App.EndlessDungeon.Enemies.Buffs;
using R3;

namespace App.EndlessDungeon.Standbys;

/// <summary>How many enemy buff levels this standby's purchases have added, for the finish page to show.</summary>
public sealed class EndlessDungeonStandbyEnemyBuffCollector : IDisposable
{
    private readonly EndlessDungeonEnemyBuffManager _buffManager;
    /// <summary>
    /// Holds the three subscriptions while counting; null after a reset.
    /// </summary>
    private CompositeDisposable? _disposable;
    private int _initialHpBuff;
    private int _initialAttackBuff;
    private int _initialDefenceBuff;
    private int _currentHpBuff;
    private int _currentAttackBuff;
    private int _currentDefenceBuff;

    public EndlessDungeonStandbyEnemyBuffCollector(EndlessDungeonEnemyBuffManager buffManager)
    {
        ArgumentNullException.ThrowIfNull(buffManager);
        _buffManager = buffManager;
    }

    /// <summary>
    /// A level of 4 at the start and 6 now gives 2; after a reset it is 0 - 0.
    /// </summary>
    public int HpBuff => _currentHpBuff - _initialHpBuff;

    public int AttackBuff => _currentAttackBuff - _initialAttackBuff;

    public int DefenceBuff => _currentDefenceBuff - _initialDefenceBuff;

    /// <summary>Stops counting and clears the counters.</summary>
    public void Reset()
    {
        // The subscriptions end before the zeroing, so no later level change can write into
        // cleared counters.
        _disposable?.Dispose();
        _disposable = null;
        _initialHpBuff = _initialAttackBuff = _initialDefenceBuff = 0;
        _currentHpBuff = _currentAttackBuff = _currentDefenceBuff = 0;
    }

    public void OnEnterToEndlessDungeon() => Reset();

    /// <summary>Takes the levels now as the standby's start and follows them until the next reset.</summary>
    public void CollectStart()
    {
        // Without this, a second start with no reset between would leave the former subscriptions
        // running.
        _disposable?.Dispose();
        _disposable = new CompositeDisposable();
        _initialHpBuff = _currentHpBuff = _buffManager.HpBuffLevel.CurrentValue;
        _initialAttackBuff = _currentAttackBuff = _buffManager.AttackBuffLevel.CurrentValue;
        _initialDefenceBuff = _currentDefenceBuff = _buffManager.DefenceBuffLevel.CurrentValue;
        // Subscribing delivers the present level at once, which only rewrites the value just
        // stored.
        _buffManager.HpBuffLevel.Subscribe(this, static (level, self) => self._currentHpBuff = level).AddTo(_disposable);
        _buffManager.AttackBuffLevel.Subscribe(this, static (level, self) => self._currentAttackBuff = level).AddTo(_disposable);
        _buffManager.DefenceBuffLevel.Subscribe(this, static (level, self) => self._currentDefenceBuff = level).AddTo(_disposable);
    }

    public void Dispose() => Reset();
}
