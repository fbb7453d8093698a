using App.Enemies;
using App.Systems;

namespace App.Chronos;

/// <summary>An enemy's base time scale for the difficulty in force when it was made.</summary>
public sealed class EnemyTimeScaleManager
{
    public EnemyTimeScaleManager(EnemyMasterData enemyMasterData)
    {
        ArgumentNullException.ThrowIfNull(enemyMasterData);
        EnemyTimeScale = enemyMasterData.GetParameterContainerBy(GameMaster.Instance.GameDifficulty).EnemyTimeScale;
    }

    public float EnemyTimeScale { get; }
}
