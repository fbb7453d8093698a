using App.Attackers;
using R3;

namespace App.Enemies;

/// <summary>One eliminated enemy: who dealt its last hit (none if it was never hit) and its master data.</summary>
public readonly record struct EnemyEliminateInfo(IAttacker? LastAttacker, EnemyMasterData EnemyMasterData);

/// <summary>
/// The application-wide stream of eliminated enemies (partners are never announced): quests count kills on it and the
/// Endless Dungeon scores them. Publishing is synchronous, so every listener has run when the kill goes on.
/// </summary>
public sealed class EnemyEliminateMessageBus : IDisposable
{
    private readonly Subject<EnemyEliminateInfo> _eliminateSubject = new();

    public Observable<EnemyEliminateInfo> OnEliminate => _eliminateSubject;

    public void NotifyEliminate(IAttacker? lastAttacker, EnemyMasterData enemyMasterData)
    {
        ArgumentNullException.ThrowIfNull(enemyMasterData);
        _eliminateSubject.OnNext(new EnemyEliminateInfo(lastAttacker, enemyMasterData));
    }

    public void Dispose() => _eliminateSubject.Dispose();
}
