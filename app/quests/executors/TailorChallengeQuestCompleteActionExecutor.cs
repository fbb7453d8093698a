using App.CommonGameEvents;
using App.Localizations;
using App.Localizations.UIStrings;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.Cameras;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.UI;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Input;
using Platform.Injection;
using Platform.Logging;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// Runs once the tailor's scene has loaded after her battle was won: the fade back in, the line that announces the
/// outfit the win unlocks, the save question and the save of the game. No score, rank or reward: the battle has none.
/// </summary>
public sealed class TailorChallengeQuestCompleteActionExecutor : Behaviour, ISceneInterceptActionExecutor
{
    public const float FadeInSecond = 2.0f;

    private PlayerModal? _modal;
    private IQuestGameSaver? _saveManager;
    private SystemGameInputEventProvider? _inputEventProvider;
    private GameEventMessages? _gameEventMessages;
    private EngineConsole? _console;
    private CursorCapture? _cursor;

    /// <summary>The question after a declined save.</summary>
    public GameObjectTemplate? CancelSaveDialogView { get; set; }

    /// <summary>The save question.</summary>
    public GameObjectTemplate? SaveModalView { get; set; }

    /// <summary>Told when the save fails.</summary>
    public GameObjectTemplate? SaveFailedDialogView { get; set; }

    public GameObjectTemplate? RewardAnnounceView { get; set; }

    /// <summary>The outfit the win unlocks: the tailor's line of the Lapin Chéri.</summary>
    public NorivaSkinShopItemMasterData? BunnySkinShopData { get; set; }

    public bool IsRequestedRemove { get; private set; }

    /// <summary>Whether the last run saved; none before a run.</summary>
    public bool? LastSaved { get; private set; }

    [Inject]
    public void Contract(
        PlayerModal modal, IQuestGameSaver saveManager, SystemGameInputEventProvider inputEventProvider, UILocalizeStringDataBase uiLocalizeStringDataBase,
        [InjectOptional] NorivaSkinDatabase? skins = null, [InjectOptional] EngineConsole? console = null)
    {
        ArgumentNullException.ThrowIfNull(uiLocalizeStringDataBase);
        Initialize(modal, saveManager, inputEventProvider, uiLocalizeStringDataBase.GameEventMessages, console);
        BunnySkinShopData ??= skins?.ShopItems.Select(static s => s.NorivaSkinMasterDataRef).FirstOrDefault(static s => s?.WearType == NorivaWearType.LapinCheri);
    }

    public void Initialize(PlayerModal modal, IQuestGameSaver saveManager, SystemGameInputEventProvider inputEventProvider, GameEventMessages gameEventMessages, EngineConsole? console = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(saveManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(gameEventMessages);
        _modal = modal;
        _saveManager = saveManager;
        _inputEventProvider = inputEventProvider;
        _gameEventMessages = gameEventMessages;
        _console = console;
        _cursor = Engine.GetCursorCapture();
    }

    /// <summary>
    /// True lets the tailor's scene go on; a cancelled token ends it with false and nothing saved. A save that fails is
    /// logged and told, and the scene goes on all the same: the player is never left in front of a dead dialog.
    /// </summary>
    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        var ct = externalCancellationToken;
        PlayerGlobalBlinder.HideBy(FadeInSecond, CancellationToken.None).Forget();
        await PlayRewardSequence(ct);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        var save = await WaitSelectSaveConfirm(ct);
        if (ct.IsCancellationRequested)
        {
            return false;
        }

        LastSaved = false;
        if (!save)
        {
            return true;
        }

        try
        {
            await Required(_saveManager).SaveCurrentGameToCurrentGameSaveData();
            LastSaved = true;
        }
        catch (Exception e)
        {
            _console?.LogError($"[Tailor] The game could not be saved after the tailor's battle: {e.Message}");
            await QuestSaveQuestion.TellSaveFailed(_modal, SaveFailedDialogView, _cursor, ct);
        }

        return true;
    }

    /// <summary>The line that offers the unlocked outfit, its name put in, on the announce view until OK.</summary>
    public async ValueTask PlayRewardSequence(CancellationToken cancellationToken)
    {
        var modal = Required(_modal);
        using var session = modal.CommonViewController.BeginSession()
            .AddUI<QuestRewardAnnounceView>(Required(RewardAnnounceView), out var handle)
            .Build();
        handle.Show();
        await handle.ModalView.PlaySequence([new QuestRewardAnnounceMessage(RewardLine(), AnnounceMessageType.Common)], Required(_inputEventProvider), cancellationToken);
    }

    /// <summary>True to save; the same question as after any quest, on this executor's own views.</summary>
    public ValueTask<bool> WaitSelectSaveConfirm(CancellationToken cancellationToken)
        => QuestSaveQuestion.Ask(Required(_modal), Required(SaveModalView), Required(CancelSaveDialogView), _inputEventProvider, _cursor, cancellationToken);

    /// <summary>The offer of the unlocked outfit in every language.</summary>
    public LocalizeLargeStringTable RewardLine()
        => LocalizeLargeStringTable.Format(
            Required(_gameEventMessages).NorivaSkinNewOfferMessage,
            (BunnySkinShopData ?? throw new InvalidOperationException($"The tailor's executor on '{GameObject.Name}' names no outfit to announce.")).LocalizeLargeName);

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }

    private T Required<T>(T? value)
        where T : class
        => value ?? throw new InvalidOperationException($"The tailor's executor on '{GameObject.Name}' is used before it was set up.");
}
