using App.Players;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Towns;

/// <summary>
/// The square's quest board until the town is built: once the player has control it shows the quest the chapter offers,
/// its title and request in the current language, and orders it with one button, starting it at its first step. With
/// no quest offered, one in progress, or the game cleared, it says that no request is posted.
/// </summary>
public sealed class StandInQuestBoard : Behaviour
{
    private TownSceneManager? _sceneManager;
    private IQuestOrderManager? _questOrderManager;
    private IPlayerQuestManager? _playerQuestManager;

    public TownPlayerManager? TownPlayerManager { get; set; }

    /// <summary>The panel's part that shows the offered quest.</summary>
    public GameObject? QuestPaper { get; set; }

    /// <summary>Shown when the board offers nothing.</summary>
    public GameObject? NoRequest { get; set; }

    public Button? OrderButton { get; set; }

    /// <summary>The quest on show, none before the board woke or when it offers nothing.</summary>
    public QuestMasterData? ShownQuest { get; private set; }

    /// <summary>True once the board waits for the order button.</summary>
    public bool IsWaitingOrder { get; private set; }

    [Inject]
    public void Contract(TownSceneManager sceneManager, IQuestOrderManager questOrderManager, IPlayerQuestManager playerQuestManager)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(playerQuestManager);
        _sceneManager = sceneManager;
        _questOrderManager = questOrderManager;
        _playerQuestManager = playerQuestManager;
    }

    protected override void Start() => WaitInitialize(DestroyCancellationToken).Forget();

    private async ValueTask WaitInitialize(CancellationToken ct)
    {
        var townPlayer = TownPlayerManager ?? throw new InvalidOperationException($"The quest board on '{GameObject.Name}' has no town player manager.");
        var button = OrderButton ?? throw new InvalidOperationException($"The quest board on '{GameObject.Name}' has no order button.");
        Show(null);
        if ((await townPlayer.OnInitializedAsync.FirstOrDefaultAsync(TinyUnit.Default, ct).SuppressCancellationThrow()).IsCanceled || IsDestroyed)
        {
            return;
        }

        var quest = _playerQuestManager!.OrderableQuestMasterData;
        if (quest is null || _questOrderManager!.IsInQuestProgress || GameMaster.Instance.IsClearGame())
        {
            return;
        }

        Show(quest);
        while (true)
        {
            IsWaitingOrder = true;
            var clicked = await button.OnClick.Select(static _ => true).FirstOrDefaultAsync(false, ct);
            IsWaitingOrder = false;
            if (!clicked || IsDestroyed)
            {
                return;
            }

            // A press while the player is being taken elsewhere (an exit taken, a result still showing) does nothing.
            if (_sceneManager!.CanMoveScene)
            {
                break;
            }
        }

        _sceneManager.UpdateIsAllowMoveToOtherSceneStatus(false);
        Show(null);
        townPlayer.ChangePlayerStateTo(PlayerState.NotPlayable);
        if (!_questOrderManager.OrderQuest(quest) || _questOrderManager.OrderingQuestManager is not { } driver)
        {
            Engine.Console.LogError($"[Town] {quest} could not be ordered from the board.");
            townPlayer.ChangePlayerStateTo(PlayerState.Explore);
            _sceneManager.UpdateIsAllowMoveToOtherSceneStatus(true);
            return;
        }

        driver.StartQuest(0);
    }

    private void Show(QuestMasterData? quest)
    {
        ShownQuest = quest;
        // The paper's labels read the quest on show when they are switched on.
        QuestPaper?.SetActive(false);
        QuestPaper?.SetActive(quest is not null);
        NoRequest?.SetActive(quest is null);
    }
}
