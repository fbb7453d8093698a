using App.Players.Cameras;
using App.Systems.Inputs;
using App.Systems.SaveData.ModalViews;
using App.Systems.SceneRoutes;
using App.UI;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Logging;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// Runs once the scene a completed quest returns to has loaded: the result (score, best rank, reward, dialogs), the
/// save question, the save of the game and the ranks, then the un-order. It always lets the scene go on: an error in
/// the result or the save is logged and told, and the quest is put down all the same.
/// </summary>
public sealed class QuestCompleteActionExecutor : Behaviour, ISceneInterceptActionExecutor
{
    public const float FadeInSecond = 2.0f;

    private PlayerModal? _modal;
    private IQuestResultSequencer? _questResultSequencer;
    private IQuestGameSaver? _saver;
    private EngineConsole? _console;
    private CursorCapture? _cursor;
    private SystemGameInputEventProvider? _input;
    private IQuestOrderManager? _questOrderManager;
    private Action? _unOrder;

    /// <summary>The question after a declined save.</summary>
    public GameObjectTemplate? CancelSaveDialogView { get; set; }

    /// <summary>The save question.</summary>
    public GameObjectTemplate? SaveModalView { get; set; }

    /// <summary>Told when a save fails.</summary>
    public GameObjectTemplate? SaveFailedDialogView { get; set; }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>What the last run did, for the logs and the checks: whether it saved, and the error it met, if any.</summary>
    public (bool Saved, string? Error)? LastRun { get; private set; }

    [Inject]
    public void Contract(PlayerModal modal, IQuestResultSequencer questResultSequencer, [InjectOptional] IQuestGameSaver? saver, [InjectOptional] EngineConsole? console,
        [InjectOptional] SystemGameInputEventProvider? input)
    {
        _input = input;
        _modal = modal;
        _questResultSequencer = questResultSequencer;
        _saver = saver;
        _console = console;
        _cursor = Engine.GetCursorCapture();
    }

    public void ProvideQuestOrderManager(QuestOrderManager questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _questOrderManager = questOrderManager;
        _unOrder = questOrderManager.UnOrderOrderingQuest;
    }

    /// <summary>What it does when it has run: put the quest down; a check gives its own.</summary>
    internal void ProvideUnOrder(IQuestOrderManager questOrderManager, Action unOrder)
    {
        _questOrderManager = questOrderManager;
        _unOrder = unOrder;
    }

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        var ct = externalCancellationToken;
        PlayerGlobalBlinder.HideBy(FadeInSecond, CancellationToken.None).Forget();
        string? error = null;
        try
        {
            await (_questResultSequencer ?? throw new InvalidOperationException("The completion executor was not injected.")).StartSequence(ct, displayModalToOverlayLayer: false);
        }
        catch (Exception e) when (!ct.IsCancellationRequested)
        {
            error = $"the result could not be shown: {e.Message}";
            _console?.LogError($"[Quest] {_questOrderManager?.OrderingQuestMasterData}: {error}");
        }

        if (ct.IsCancellationRequested)
        {
            return false;
        }

        var save = await WaitSelectSaveConfirm(ct);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        var saved = false;
        if (save)
        {
            try
            {
                var manager = _saver ?? throw new InvalidOperationException("There is no save manager to save with.");
                await manager.SaveCurrentGameToCurrentGameSaveData();
                await manager.SaveCurrentGameToCurrentScore();
                saved = true;
            }
            catch (Exception e)
            {
                error = $"the game could not be saved: {e.Message}";
                _console?.LogError($"[Quest] {_questOrderManager?.OrderingQuestMasterData}: {error}");
                await TellSaveFailed(ct);
            }
        }

        LastRun = (saved, error);
        _unOrder?.Invoke();
        return true;
    }

    /// <summary>True to save. Declining asks again whether to go on without saving; no there asks the first question again.</summary>
    public ValueTask<bool> WaitSelectSaveConfirm(CancellationToken cancellationToken)
        => QuestSaveQuestion.Ask(
            _modal ?? throw new InvalidOperationException("The completion executor was not injected."),
            Require(SaveModalView), Require(CancelSaveDialogView), _input, _cursor, cancellationToken);

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }

    private ValueTask TellSaveFailed(CancellationToken ct) => QuestSaveQuestion.TellSaveFailed(_modal, SaveFailedDialogView, _cursor, ct);

    private GameObjectTemplate Require(GameObjectTemplate? template)
        => template ?? throw new InvalidOperationException($"The completion executor on '{GameObject.Name}' has no save question.");
}
