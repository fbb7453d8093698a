using System.Globalization;
using App.Players;
using App.Quests;
using App.Systems.InGameMessageLogs;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.Pause;

/// <summary>
/// The main page of the pause menu: the ordered quest's information, the message log and one canvas of buttons per
/// kind of page, of which one shows. Each fill waits for the first button of the shown canvas.
/// </summary>
public sealed class PauseModalView : Behaviour
{
    public GameObject? CommonCanvasObject { get; set; }

    public GameObject? QuestCanvasObject { get; set; }

    public GameObject? DungeonCanvasObject { get; set; }

    public Button? ResumeButton { get; set; }

    public Button? StatusButton { get; set; }

    public Button? InventoryButton { get; set; }

    public Button? SystemButton { get; set; }

    public Button? QuestResumeButton { get; set; }

    public Button? QuestStatusButton { get; set; }

    public Button? QuestInventoryButton { get; set; }

    public Button? QuestSystemButton { get; set; }

    public Button? DungeonResumeButton { get; set; }

    public Button? DungeonStatusButton { get; set; }

    public Button? DungeonInventoryButton { get; set; }

    public Button? DungeonSystemButton { get; set; }

    public Button? DungeonExitButton { get; set; }

    public Button? EndlessDungeonRetireButton { get; set; }

    public Button? TailorDungeonRetireButton { get; set; }

    public QuestInformationView? QuestInformationView { get; set; }

    public InGameMessageLogView? InGameMessageLogView { get; set; }

    /// <summary>Fills the page for <paramref name="modalType"/> and gives the state of the first button clicked, or ShouldExit when <paramref name="ct"/> ends the wait.</summary>
    public async ValueTask<PauseModalState> BuildModalStateUITask(
        PauseModalType modalType,
        QuestMasterData? questMasterData,
        InGameMessageLogStore inGameMessageLogStore,
        RetireManager retireManager,
        CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inGameMessageLogStore);
        ArgumentNullException.ThrowIfNull(retireManager);
        var information = Require(QuestInformationView, "quest information");
        if (questMasterData is not null)
        {
            information.GameObject.SetActive(true);
            information.Initialize(questMasterData);
        }
        else
        {
            information.GameObject.SetActive(false);
        }

        Require(InGameMessageLogView, "message log").Initialize(inGameMessageLogStore);
        return modalType switch
        {
            PauseModalType.InQuest => await BuildInQuestUITask(ct),
            PauseModalType.InDungeon => await BuildInDungeonUITask(retireManager, ct),
            _ => await BuildCommonUITask(ct),
        };
    }

    /// <summary>The next click of <paramref name="button"/> gives <paramref name="resultState"/>; a cancelled wait (or the page going away) gives ShouldExit.</summary>
    public async ValueTask<PauseModalState> BuildSelectNextStateTaskBy(Button button, PauseModalState resultState, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(button);
        try
        {
            await button.OnClick.FirstAsync(this, ct);
            return resultState;
        }
        catch (OperationCanceledException)
        {
            return PauseModalState.ShouldExit;
        }
    }

    public ValueTask<PauseModalState> BuildCommonUITask(CancellationToken ct)
    {
        ShowOnly(CommonCanvasObject);
        return FirstOf(ct,
            (ResumeButton, PauseModalState.ShouldExit),
            (StatusButton, PauseModalState.PlayerParameter),
            (InventoryButton, PauseModalState.Inventory),
            (SystemButton, PauseModalState.ShouldShowSettings));
    }

    public ValueTask<PauseModalState> BuildInQuestUITask(CancellationToken ct)
    {
        ShowOnly(QuestCanvasObject);
        return FirstOf(ct,
            (QuestResumeButton, PauseModalState.ShouldExit),
            (QuestStatusButton, PauseModalState.PlayerParameter),
            (QuestInventoryButton, PauseModalState.Inventory),
            (QuestSystemButton, PauseModalState.ShouldShowSettings));
    }

    /// <summary>
    /// The dungeon page: the inventory button opens the item list, and the leave button of the dungeon's kind shows
    /// while leaving is allowed (outside the first chapter), following the retire manager while the page waits.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The retire manager names no kind of dungeon this page knows.</exception>
    public async ValueTask<PauseModalState> BuildInDungeonUITask(RetireManager retireManager, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(retireManager);
        ShowOnly(DungeonCanvasObject);
        foreach (var leave in (ReadOnlySpan<Button?>)[DungeonExitButton, EndlessDungeonRetireButton, TailorDungeonRetireButton])
        {
            leave?.GameObject.SetActive(false);
        }

        var dungeonType = retireManager.CurrentRetireDungeonType();
        var exitButton = dungeonType switch
        {
            DungeonType.Common => DungeonExitButton,
            DungeonType.Endless => EndlessDungeonRetireButton,
            DungeonType.Tailor => TailorDungeonRetireButton,
            _ => throw new ArgumentOutOfRangeException(nameof(retireManager), dungeonType, string.Create(CultureInfo.InvariantCulture, $"No leave button for dungeon type {(int)dungeonType}.")),
        };
        var leaveButton = Require(exitButton, "leave button");
        using var canRetire = retireManager.CanRetire.Subscribe((View: this, Button: leaveButton), static (value, s) => s.View.SetActiveExitButton(s.Button, value));
        return await FirstOf(ct,
            (DungeonResumeButton, PauseModalState.ShouldExit),
            (DungeonStatusButton, PauseModalState.PlayerParameter),
            (DungeonInventoryButton, PauseModalState.ItemInventoryList),
            (DungeonSystemButton, PauseModalState.ShouldShowSettings),
            (leaveButton, PauseModalState.ExitDungeon));
    }

    /// <summary>Shows <paramref name="button"/> exactly when <paramref name="isActive"/> and the story is past its first chapter.</summary>
    public void SetActiveExitButton(Button button, bool isActive)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.GameObject.SetActive(isActive && GameMaster.Instance.CurrentChapterIndex > 0);
    }

    private void ShowOnly(GameObject? canvas)
    {
        foreach (var each in (ReadOnlySpan<GameObject?>)[CommonCanvasObject, QuestCanvasObject, DungeonCanvasObject])
        {
            if (each is not null && each != canvas)
            {
                each.SetActive(false);
            }
        }

        Require(canvas, "canvas").SetActive(true);
    }

    // The first click wins; the other waits end with it rather than linger into the next fill.
    private async ValueTask<PauseModalState> FirstOf(CancellationToken ct, params (Button? Button, PauseModalState State)[] choices)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new Task<PauseModalState>[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            waits[i] = BuildSelectNextStateTaskBy(Require(choices[i].Button, "button"), choices[i].State, race.Token).AsTask();
        }

        try
        {
            var first = await await Task.WhenAny(waits);
            return ct.IsCancellationRequested ? PauseModalState.ShouldExit : first;
        }
        finally
        {
            race.Cancel();
        }
    }

    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The pause menu on '{GameObject.Name}' has no {name}.");
}
