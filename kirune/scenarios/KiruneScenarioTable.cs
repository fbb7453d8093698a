namespace Tolvane.Kirunes;

/// <summary>An authored scenario: its lines in order.</summary>
public sealed class KiruneScenarioTable
{
    public KiruneScenarioTable(IReadOnlyList<KiruneScenarioData> dataList)
    {
        ArgumentNullException.ThrowIfNull(dataList);
        DataList = dataList;
    }

    public IReadOnlyList<KiruneScenarioData> DataList { get; }
}
