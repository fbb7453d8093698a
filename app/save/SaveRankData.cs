using System.Text;
using System.Text.Json.Serialization;

namespace App.Systems.SaveData;

/// <summary>
/// The best clear rank per chapter index of one slot. The record keeps the array it is given: clones share it, so a rank
/// updated through one is seen through all.
/// </summary>
public readonly struct SaveRankData
{
    /// <summary>Chapter indexes 0 to 26.</summary>
    public const int ChapterCount = 27;

    private const int AllSRankThreshold = 25;

    [JsonConstructor]
    public SaveRankData(SaveRank[] clearRanks) => ClearRanks = clearRanks;

    [JsonPropertyName("clearRanks")]
    public SaveRank[] ClearRanks { get; }

    [JsonIgnore]
    public int SRankCount
    {
        get
        {
            ArgumentNullException.ThrowIfNull(ClearRanks, nameof(ClearRanks));
            return ClearRanks.Count(rank => rank == SaveRank.S);
        }
    }

    /// <summary>True from 26 S ranks on, so one of the 27 entries may hold any rank.</summary>
    [JsonIgnore]
    public bool IsAllSRank => SRankCount > AllSRankThreshold;

    public static SaveRankData CreateEmptyRankData() => new(new SaveRank[ChapterCount]);

    public static SaveRankData CreateAllSRankData() => new(Enumerable.Repeat(SaveRank.S, ChapterCount).ToArray());

    public void UpdateRank(int chapterIndex, SaveRank rank) => ClearRanks[chapterIndex] = rank;

    public SaveRank GetRankBy(int chapterIndex) => ClearRanks[chapterIndex];

    /// <summary>A record over the same array.</summary>
    public SaveRankData Clone() => new(ClearRanks);

    /// <summary>A record over a copy of the array.</summary>
    public SaveRankData DeepClone() => new(ClearRanks is null ? [] : (SaveRank[])ClearRanks.Clone());

    public bool IsEmpty() => ClearRanks is null || ClearRanks.Length == 0;

    /// <summary>"Rank is Empty", or one line "index rank" per entry, each ending in a line break.</summary>
    public override string ToString()
    {
        if (IsEmpty())
        {
            return "Rank is Empty";
        }

        var text = new StringBuilder();
        for (var i = 0; i < ClearRanks.Length; i++)
        {
            text.Append(i).Append(' ').Append(ClearRanks[i].ToRankString()).Append('\n');
        }

        return text.ToString();
    }
}
