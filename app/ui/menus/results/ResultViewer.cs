using App.Quests;
using Platform.Engine;
using Platform.UI;

namespace App.UI;

/// <summary>One row of the quest result: its value, its rank graphic and the group its fade drives.</summary>
public sealed class ResultViewer : Behaviour
{
    public Text? ValueText { get; set; }

    public ResultRankViewer? RankViewer { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public void SetText(string text)
    {
        if (ValueText is { } value)
        {
            value.Content = text;
        }
    }

    public void SetRankEffects(QuestScoreRank rank) => RankViewer?.SetViewRank(rank);
}
