using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Towns;

/// <summary>
/// The quest board in the square: hidden until the town's player has control (after the quest results), then it hands
/// its papers the player manager and runs the controller's order loop until it is destroyed.
/// </summary>
public sealed class QuestBoardView : Behaviour
{
    private QuestBoardViewController? _viewController;

    public TownPlayerManager? TownPlayerManager { get; set; }

    public StandardRequestPaper? StandardRequestPaper { get; set; }

    public ReorderQuestRequestPaper? ReorderQuestRequestPaper { get; set; }

    public EnterEndlessDungeonRequestPaper? EnterEndlessDungeonRequestPaper { get; set; }

    /// <summary>The optional training quest's paper; a board built without it offers the other three.</summary>
    public TrainingHallsRequestPaper? TrainingHallsRequestPaper { get; set; }

    public SelectReorderQuestView? SelectReorderQuestView { get; set; }

    /// <summary>Said while the board offers nothing.</summary>
    public GameObject? NoRequest { get; set; }

    public QuestBoardViewController ViewController => _viewController ?? throw new InvalidOperationException("The board is not injected yet.");

    /// <summary>Always standard, re-order, Endless Dungeon, then the training halls when built: the pressed button's index maps back to its paper.</summary>
    public IQuestRequestPaper[] Papers =>
    [
        StandardRequestPaper ?? throw Missing(nameof(StandardRequestPaper)),
        ReorderQuestRequestPaper ?? throw Missing(nameof(ReorderQuestRequestPaper)),
        EnterEndlessDungeonRequestPaper ?? throw Missing(nameof(EnterEndlessDungeonRequestPaper)),
        .. TrainingHallsRequestPaper is { } training ? new IQuestRequestPaper[] { training } : [],
    ];

    [Inject]
    public void Contract(QuestBoardViewController viewController)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        _viewController = viewController;
        WaitInitialize(DestroyCancellationToken).Forget();
    }

    private async ValueTask WaitInitialize(CancellationToken ct)
    {
        var controller = _viewController!;
        var papers = Papers;
        controller.Initialize(papers, SelectReorderQuestView);
        controller.DeactivateQuestBoard();
        NoRequest?.SetActive(false);
        var townPlayer = TownPlayerManager ?? throw Missing(nameof(TownPlayerManager));
        if ((await townPlayer.OnInitializedAsync.FirstOrDefaultAsync(TinyUnit.Default, ct).SuppressCancellationThrow()).IsCanceled || IsDestroyed)
        {
            return;
        }

        foreach (var paper in papers)
        {
            paper.ProvideTownPlayerManager(townPlayer);
        }

        if (SelectReorderQuestView is { } select)
        {
            ReorderQuestRequestPaper!.ProvideSelectReorderQuestView(select);
        }

        await controller.WaitOrderRequest(ct);
        if (controller.IsDeactivated && !IsDestroyed)
        {
            NoRequest?.SetActive(true);
        }
    }

    private InvalidOperationException Missing(string field) => new($"The quest board on '{GameObject.Name}' has no {field}.");
}
