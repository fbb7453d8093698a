using App.UI.Modals;
using Platform.UI;

namespace App.Towns;

/// <summary>A paper on the quest board: shown or hidden by its own rules, confirmed in a dialog, then acted on.</summary>
public interface IQuestRequestPaper
{
    Button OrderButton { get; }

    void ProvideTownPlayerManager(TownPlayerManager townPlayerManager);

    void Hide();

    void Show();

    /// <summary>Acts once the player has accepted.</summary>
    void OnOrder();

    /// <summary>The paper's confirmation; true when the player accepted.</summary>
    ValueTask<bool> WaitConfirm(PlayerModal modal, CancellationToken ct);
}

public static class QuestRequestPaperExtension
{
    /// <summary>True for a paper that leaves the town scene (the Endless Dungeon's), false for the three that start a quest.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A paper of no known kind.</exception>
    public static bool NeedMoveToOtherScene(this IQuestRequestPaper? paper) => paper switch
    {
        EnterEndlessDungeonRequestPaper => true,
        ReorderQuestRequestPaper or StandardRequestPaper or TrainingHallsRequestPaper => false,
        _ => throw new ArgumentOutOfRangeException(nameof(paper), paper?.GetType().Name, "The paper is of no kind the board knows."),
    };
}
