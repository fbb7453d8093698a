/*
 * Offers the training halls' optional quest on the town's board and starts it when ordered.
 * Contract loads the quest once, and Show, WaitConfirm and OnOrder all use that instance, so the
 * chapter's orderable quest plays no part. Injection must therefore come before confirming or
 * ordering, both of which throw without a quest.
 */
using App.Players;
using App.Players.Equipments;
using App.Quests;
using App.Systems;
using App.UI;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;

namespace App.Towns;

/// <summary>
/// The guild's training halls on the board, from chapter 1 until the Endless Dungeon's paper takes its place: it orders
/// the optional quest that enters the tutorial dungeon, never the chapter's own.
/// </summary>
public sealed class TrainingHallsRequestPaper : Behaviour, IQuestRequestPaper
{
    private IQuestOrderManager? _questOrderManager;
    private ModalViewTemplate<QuestInformationView>? _informationView;
    private TownPlayerManager? _townPlayerManager;

    public Button? OrderButtonField { get; set; }

    public Text? RequestPaperText { get; set; }

    public GameObject? QuestPaperObject { get; set; }

    public Transform? ModalAnchor { get; set; }

    /// <summary>The quest the paper orders, loaded once it is injected.</summary>
    public QuestMasterData? Quest { get; private set; }

    public Button OrderButton => OrderButtonField ?? throw new InvalidOperationException($"The paper '{GameObject.Name}' has no button.");

    [Inject]
    public void Contract(IQuestOrderManager questOrderManager, ModalViewTemplate<QuestInformationView> informationView, AssetDatabase assets, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(informationView);
        _questOrderManager = questOrderManager;
        _informationView = informationView;
        // The two databases serve only this load and are not kept.
        Quest = TrainingHallsQuestLoader.Load(assets, equipment);
    }

    public void ProvideTownPlayerManager(TownPlayerManager townPlayerManager) => _townPlayerManager = townPlayerManager;

    /// <summary>
    /// True for 1 to 22 and false for 0 and 23, where the Endless Dungeon's paper begins. Sharing
    /// that paper's constant keeps the two from overlapping or leaving a gap.
    /// </summary>
    public static bool IsOfferedIn(int chapterIndex) => chapterIndex is >= 1 and < EnterEndlessDungeonRequestPaper.ShowFromChapterIndex;

    public void Hide() => QuestPaperObject?.SetActive(false);

    public void Show()
    {
        // A cleared game hides the paper whatever the chapter index, so both conditions have to be
        // passed.
        if (GameMaster.Instance.IsClearGame() || !IsOfferedIn(GameMaster.Instance.CurrentChapterIndex))
        {
            Hide();
            return;
        }

        QuestPaperObject?.SetActive(true);
        if (RequestPaperText is { } text)
        {
            text.Content = Quest?.GetRequestPaperTextString();
        }
    }

    /// <summary>
    /// Throws directly from the call when the quest is missing, before a dialogue opens.
    /// </summary>
    public ValueTask<bool> WaitConfirm(PlayerModal modal, CancellationToken ct)
    {
        var quest = Quest ?? throw new InvalidOperationException("The training halls' paper was not injected.");
        return PaperConfirm.Ask(modal, _informationView!, ModalAnchor, view => view.Initialize(quest), ct);
    }

    public void OnOrder()
    {
        var quest = Quest ?? throw new InvalidOperationException("The training halls' paper was not injected.");
        _townPlayerManager?.ChangePlayerStateTo(PlayerState.NotPlayable);
        // OrderQuest must succeed before the driver is read; a refused order or a missing driver
        // ends in the exception, and no step is started.
        if (!_questOrderManager!.OrderQuest(quest) || _questOrderManager.OrderingQuestManager is not { } driver)
        {
            throw new InvalidOperationException($"{quest} could not be ordered from the board.");
        }

        driver.StartQuest(0);
    }
}
