namespace Tolvane.Kirunes.Scenarios;

/// <summary>An authored table of lines; a <c>PlayScenario</c> command names a table and an index into it.</summary>
public sealed class KiruneScenarioTable
{
    public KiruneScenarioTable(IReadOnlyList<KiruneScenarioData> dataList)
    {
        ArgumentNullException.ThrowIfNull(dataList);
        DataList = dataList;
    }

    public IReadOnlyList<KiruneScenarioData> DataList { get; }
}
