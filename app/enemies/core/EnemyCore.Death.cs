using App.Utilities;
using R3;

namespace App.Enemies;

public sealed partial class EnemyCore
{
    /// <summary>
    /// Eliminates the enemy: announces it on the bus (enemies, not partners), signals the death, and tears it down.
    /// Once only: a second call does nothing, so a kill is never counted twice.
    /// </summary>
    public void Kill()
    {
        if (IsDisposed)
        {
            return;
        }

        if (AttackerType == EnemyAttackerType.Enemy && DataReference is { } data)
        {
            _eliminateMessageBus?.NotifyEliminate(DamageManager?.LastAttacker, data);
        }

        _dieAsyncSubject.OnNext(TinyUnit.Default);
        _dieAsyncSubject.OnCompleted();
        Dispose();
    }

    /// <summary>Disposes the parameters, magic, status effects and damage intake, then destroys the object when so authored. Once only.</summary>
    public void Dispose() => TearDown(ShouldDestroyOnDispose);

    // An enemy whose scene goes before it is killed is torn down without being announced or signalled as dead.
    protected override void OnDestroy() => TearDown(false);

    private void TearDown(bool destroyObject)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        ParameterManagerController?.Dispose();
        MagicManager?.Dispose();
        EnchantManager?.Dispose();
        DamageManager?.Dispose();
        if (destroyObject && !IsDestroyed)
        {
            Destroy(GameObject);
        }
    }
}
