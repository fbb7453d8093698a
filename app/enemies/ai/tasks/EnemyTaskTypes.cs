/*
 * Feeds the enemy task classes of this namespace into a behaviour-tree type registry in one
 * chained pass, keeping no state of its own, so a tree file can only use a task from here once it
 * has an entry in that chain.
 */
using Platform.BehaviourTrees;

namespace App.Enemies.AI.Tasks;

/// <summary>The game's own task types, as the enemies' tree files name them; one registration each.</summary>
public sealed class EnemyTaskTypes : IBehaviourTaskSource
{
    public void Register(BehaviourTaskTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // EnemyFindManager declares no task fields and does not implement IBehaviourTask, so it is
        // added with an explicit name; as nameof supplies it, renaming the class also changes the
        // registered name.
        types.Add<Dead>()
            .Add<EnemyReadyMagicAction>()
            .Add<EnemyChargeMagicAction>()
            .Add<EnemyEmitMagicAction>()
            .Add<EnemyCancelMagicAction>()
            .Add<EnemyFindManager>(nameof(EnemyFindManager))
            .Add<EnemyParameterUpdater>()
            .Add<WaitWithChronos>()
            .Add<PlayBgm>()
            .Add<StopBgm>()
            .Add<PlaySound>()
            .Add<StopSound>()
            .Add<PlaySoundByProxy>()
            .Add<LookAtWithTransform>()
            .Add<CoverFromTarget>()
            .Add<SetGroupInt>()
            .Add<SetHidden>()
            .Add<IsSceneLoaded>()
            .Add<Vector3MultiQuaternion>()
            .Add<ReSendBossHpBarAction>()
            .Add<GuildMas1stKakiiin>()
            .Add<GuildMasFukkatsu>()
            .Add<FindPlayerTarget>()
            .Add<ReportFoundByEnemy>();
    }
}
