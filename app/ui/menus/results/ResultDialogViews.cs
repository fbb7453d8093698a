using App.Quests;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.UI;

/// <summary>Sets the rank just reached beside the rank on record before it, or beside "no record".</summary>
public sealed class UpdateScoreAnnounceView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The rank on record before this clear.</summary>
    public ResultRankViewer? SavedScoreView { get; set; }

    /// <summary>The rank just reached.</summary>
    public ResultRankViewer? NewScoreView { get; set; }

    /// <summary>Shown in place of the rank on record when there is none.</summary>
    public Text? NoRecordText { get; set; }

    public void Initialize(QuestScoreRank? saveDataScore, QuestScoreRank currentScore)
    {
        if (saveDataScore is { } saved)
        {
            SavedScoreView?.SetViewRank(saved);
            SavedScoreView?.GameObject.SetActive(true);
            SetEnabled(NoRecordText, false);
        }
        else
        {
            SavedScoreView?.GameObject.SetActive(false);
            SetEnabled(NoRecordText, true);
        }

        NewScoreView?.SetViewRank(currentScore);
    }

    private static void SetEnabled(Text? text, bool enabled)
    {
        if (text is not null)
        {
            text.Enabled = enabled;
        }
    }
}

/// <summary>A plain reward dialog: a title, what was gained, and an accept button.</summary>
public sealed class RewardModalView : Behaviour
{
    public Text? RewardTitleText { get; set; }

    public Text? RewardItemText { get; set; }

    public Button? AcceptButton { get; set; }

    public void UpdateText(string title, string itemText)
    {
        if (RewardTitleText is { } titleText)
        {
            titleText.Content = title;
        }

        if (RewardItemText is { } item)
        {
            item.Content = itemText;
        }
    }
}

/// <summary>Asks whether to save the game after a quest.</summary>
public sealed class ConfirmSaveModalView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}

/// <summary>Shown over the save question when it is declined: asks whether to go on without saving.</summary>
public sealed class ConfirmCancelSaveDialogView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}
