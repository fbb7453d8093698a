using App.Characters.Parameters;
using App.Chronos;
using App.Systems;

namespace App.Enemies;

/// <summary>
/// An enemy's parameters and time scale for the difficulty in force when it is made: it starts with the container's
/// maximum health, and every other value at the larger of its initial and its maximum value.
/// </summary>
public sealed class EnemyParameterManagerController : IDisposable
{
    /// <exception cref="ArgumentOutOfRangeException">The difficulty in force is not one of the three.</exception>
    public EnemyParameterManagerController(EnemyMasterData enemyData)
    {
        ArgumentNullException.ThrowIfNull(enemyData);
        TimeScaleManager = new EnemyTimeScaleManager(enemyData);
        var container = enemyData.GetParameterContainerBy(GameMaster.Instance.GameDifficulty);
        ParameterManager = new CharacterParameterManager(container.MinParameter, container.InitialParameter, []);
        ParameterManager.OverwriteMaxParameterForce(container.MaxParameter);
        ParameterManager.SetParametersByMaxParameter(false);
    }

    public CharacterParameterManager ParameterManager { get; }

    public EnemyTimeScaleManager TimeScaleManager { get; }

    public void Dispose() => ParameterManager.Dispose();
}
