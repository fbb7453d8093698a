using App.Quests;
using Platform.Engine;
using Platform.UI;

namespace App.UI;

/// <summary>The S/A/B/C rank graphic: one graphic per rank, at most one of them shown.</summary>
public sealed class ResultRankViewer : Behaviour
{
    /// <summary>Shown for <see cref="QuestScoreRank.S"/>.</summary>
    public Graphic? SuccessImage { get; set; }

    /// <summary>Shown for <see cref="QuestScoreRank.A"/>.</summary>
    public Graphic? AllGoodImage { get; set; }

    /// <summary>Shown for <see cref="QuestScoreRank.B"/>.</summary>
    public Graphic? BestJobImage { get; set; }

    /// <summary>Shown for <see cref="QuestScoreRank.C"/>.</summary>
    public Graphic? ClearImage { get; set; }

    /// <summary>Hides every rank's graphic, then shows <paramref name="rank"/>'s.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the four ranks; all four are left hidden.</exception>
    public void SetViewRank(QuestScoreRank rank)
    {
        SetEnabled(SuccessImage, false);
        SetEnabled(AllGoodImage, false);
        SetEnabled(BestJobImage, false);
        SetEnabled(ClearImage, false);
        var shown = rank switch
        {
            QuestScoreRank.S => SuccessImage,
            QuestScoreRank.A => AllGoodImage,
            QuestScoreRank.B => BestJobImage,
            QuestScoreRank.C => ClearImage,
            _ => throw new ArgumentOutOfRangeException(nameof(rank), rank, "A quest rank is C, B, A or S."),
        };
        SetEnabled(shown, true);
    }

    private static void SetEnabled(Graphic? graphic, bool enabled)
    {
        if (graphic is not null)
        {
            graphic.Enabled = enabled;
        }
    }
}
