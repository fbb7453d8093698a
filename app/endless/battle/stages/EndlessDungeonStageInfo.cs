using App.Systems.SceneRoutes;

namespace App.EndlessDungeon.Stages;

/// <summary>One stage of the stage list: the scene a battle there loads, and the pool its waves are drawn from.</summary>
public readonly struct EndlessDungeonStageInfo
{
    public EndlessDungeonStageInfo(SceneRoute sceneRoute, EndlessDungeonStageEnemyGroupsReference stageEnemyGroups)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        ArgumentNullException.ThrowIfNull(stageEnemyGroups);
        SceneRoute = sceneRoute;
        StageEnemyGroups = stageEnemyGroups;
    }

    public SceneRoute SceneRoute { get; }

    public EndlessDungeonStageEnemyGroupsReference StageEnemyGroups { get; }
}
