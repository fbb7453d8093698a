using App.Localizations;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// One row of the leaderboard: the rank, the name and the score, a loading mark while it is read, and a notice for a
/// player with no entry. Names are the players' own, so their text shows them as written, never as markup.
/// </summary>
public sealed class EndlessDungeonRankingViewer : Behaviour
{
    public Text? NameText { get; set; }

    public Text? RankText { get; set; }

    public Text? ScoreText { get; set; }

    public GameObject? LoadingObject { get; set; }

    public GameObject? UnableRankingTextObject { get; set; }

    /// <summary>A valid entry fills the row; one that is not shows the notice and leaves the texts as they are.</summary>
    public void RenderRanking(EndlessDungeonRankingEntry entry)
    {
        if (!entry.IsValid)
        {
            UnableRankingTextObject?.SetActive(true);
            return;
        }

        UnableRankingTextObject?.SetActive(false);
        Set(NameText, entry.UserName);
        Set(RankText, LocaleNumbers.Whole(entry.Rank));
        Set(ScoreText, LocaleNumbers.Whole(entry.Score));
    }

    public void Clear()
    {
        Set(ScoreText, string.Empty);
        Set(RankText, string.Empty);
        Set(NameText, string.Empty);
        UnableRankingTextObject?.SetActive(false);
    }

    public void ShowLoading()
    {
        LoadingObject?.SetActive(true);
        UnableRankingTextObject?.SetActive(false);
    }

    public void HideLoading()
    {
        LoadingObject?.SetActive(false);
        UnableRankingTextObject?.SetActive(false);
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.RichText = false;
            text.Content = content;
        }
    }
}
