using App.Characters.Parameters;
using App.Players.Repositories.Parameters;
using App.Systems;
using App.Systems.Loggers;
using App.Utilities.Tasks;
using Microsoft.Extensions.Logging;
using R3;

namespace App.Players.Parameters;

/// <summary>
/// Owns the player's parameter manager: every setting of the difficulty (also to the same value) refills its minimum and
/// base from the repository and heals the player to the new maximum. Death stops its effects; a restart lets them run.
/// </summary>
public sealed class PlayerParameterManagerController : IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    private readonly IPlayerParameterRepository _repository;
    private readonly CompositeDisposable _disposables = new();

    public PlayerParameterManagerController(IPlayerParameterRepository playerParameterRepository)
    {
        ArgumentNullException.ThrowIfNull(playerParameterRepository);
        _repository = playerParameterRepository;

        // All zero until the first difficulty setting; the player core registers the decorators later.
        ParameterManager = new CharacterParameterManager(CharacterParameter.BasicMinParameter(), CharacterParameter.BasicMinParameter(), []);
        GameMaster.Instance.OnUpdateGameDifficulty
            .Subscribe(this, static (_, controller) => new ValueTask(controller.UpdateParametersByCurrentDifficulty()).ForgetPooled())
            .AddTo(_disposables);
    }

    public static ILogger Logger => KexoLogManager.Logger;

    public CharacterParameterManager ParameterManager { get; }

    /// <summary>The minimum and base of the current difficulty; the difficulty is read again for the second fetch.</summary>
    public async Task<(CharacterParameter Min, CharacterParameter Base)> LoadByProvider()
    {
        var min = await _repository.FetchMinParameterBy(GameMaster.Instance.GameDifficulty);
        var baseParameter = await _repository.FetchBaseParameterBy(GameMaster.Instance.GameDifficulty);
        return (min, baseParameter);
    }

    /// <summary>Minimum and base of the current difficulty, the maximum through the decorators, and the current values filled to it.</summary>
    public async Task UpdateParametersByCurrentDifficulty()
    {
        var (min, baseParameter) = await LoadByProvider();
        ParameterManager.UpdateMinAndBaseParameter(min, baseParameter);
        ParameterManager.ReCalcMaxParameter();
        ParameterManager.SetParametersByMaxParameter(true);
    }

    public void OnDiePlayer() => ParameterManager.StopProcess();

    public void RequestRestart() => ParameterManager.RestartProcess();

    public void Dispose()
    {
        ParameterManager.Dispose();
        _disposables.Dispose();
    }
}
