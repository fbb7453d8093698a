using App.Players.Quests;
using App.Quests;
using App.Utilities.Extensions;
using App.UI.Modals;

namespace App.Towns;

/// <summary>
/// The board's order loop: offers the papers while a quest is orderable and none is in progress, waits for a paper's
/// button, confirms it with moves out of the scene forbidden, and acts on acceptance. A refusal brings the papers back.
/// </summary>
public sealed class QuestBoardViewController
{
    private readonly IQuestOrderManager _questOrderManager;
    private readonly PlayerModal _modal;
    private readonly IPlayerQuestManager _playerQuestManager;
    private readonly TownSceneManager _sceneManager;
    private IQuestRequestPaper[] _papers = [];
    private SelectReorderQuestView? _selectReorderQuestView;

    public QuestBoardViewController(IQuestOrderManager questOrderManager, PlayerModal modal, IPlayerQuestManager playerQuestManager, TownSceneManager sceneManager)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(playerQuestManager);
        ArgumentNullException.ThrowIfNull(sceneManager);
        _questOrderManager = questOrderManager;
        _modal = modal;
        _playerQuestManager = playerQuestManager;
        _sceneManager = sceneManager;
    }

    /// <summary>True while the loop waits for a paper's button.</summary>
    public bool IsWaitingOrder { get; private set; }

    /// <summary>True once the board was shut for this scene: nothing orderable, or a quest in progress.</summary>
    public bool IsDeactivated { get; private set; }

    public IReadOnlyList<IQuestRequestPaper> Papers => _papers;

    public void Initialize(IQuestRequestPaper[] papers, SelectReorderQuestView? selectReorderQuestView)
    {
        ArgumentNullException.ThrowIfNull(papers);
        _papers = papers;
        _selectReorderQuestView = selectReorderQuestView;
    }

    public void ActivatePapers()
    {
        _selectReorderQuestView?.Hide();
        foreach (var paper in _papers)
        {
            paper.Show();
        }
    }

    public void ActivateSelectReorderQuest()
    {
        _selectReorderQuestView?.Show();
        foreach (var paper in _papers)
        {
            paper.Hide();
        }
    }

    public void DeactivateQuestBoard()
    {
        _selectReorderQuestView?.Hide();
        foreach (var paper in _papers)
        {
            paper.Hide();
        }
    }

    public async ValueTask WaitOrderRequest(CancellationToken ct)
    {
        if (_playerQuestManager.OrderableQuestMasterData is null || _questOrderManager.IsInQuestProgress)
        {
            IsDeactivated = true;
            DeactivateQuestBoard();
            return;
        }

        while (true)
        {
            ActivatePapers();
            IsWaitingOrder = true;
            var paper = await WaitClickOrderButton(_papers, ct);
            IsWaitingOrder = false;
            if (ct.IsCancellationRequested || paper is null)
            {
                return;
            }

            if (_modal.CommonViewController.IsSessionOpen)
            {
                continue;
            }

            _sceneManager.UpdateIsAllowMoveToOtherSceneStatus(false);
            if (paper is ReorderQuestRequestPaper)
            {
                ActivateSelectReorderQuest();
            }

            if (await paper.WaitConfirm(_modal, ct))
            {
                if (paper.NeedMoveToOtherScene())
                {
                    _sceneManager.UpdateIsAllowMoveToOtherSceneStatus(true);
                }

                paper.OnOrder();
                return;
            }

            if (ct.IsCancellationRequested)
            {
                return;
            }

            _sceneManager.UpdateIsAllowMoveToOtherSceneStatus(true);
        }
    }

    /// <summary>The paper whose button is pressed first; none on cancellation. Only shown papers receive presses.</summary>
    public static async ValueTask<IQuestRequestPaper?> WaitClickOrderButton(IQuestRequestPaper[] papers, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(papers);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new Task<bool>[papers.Length];
        for (var i = 0; i < papers.Length; i++)
        {
            waits[i] = papers[i].OrderButton.OnPointerDownAsSuppressTask(race.Token).AsTask();
        }

        var first = await Task.WhenAny(waits);
        race.Cancel();
        // Each wait answers true when it was cancelled rather than pressed.
        if (ct.IsCancellationRequested || first.Result)
        {
            return null;
        }

        return papers[Array.IndexOf(waits, first)];
    }
}
