/*
 * Adds a column to the benchmark summary that divides a case's mean time by one of its integer
 * parameters, looked up by the name given to the constructor.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>The mean divided by a numeric parameter of the case, so sizes can be compared per item at a glance.</summary>
public sealed class PerItemColumn : IColumn
{
    private readonly string _parameter;

    public PerItemColumn(string parameter) => _parameter = parameter;

    /// <summary>
    /// Carries the parameter's name so that columns for different parameters keep distinct ids.
    /// </summary>
    public string Id => $"{nameof(PerItemColumn)}.{_parameter}";

    /// <summary>
    /// Strips every trailing "s" and lowers the case: "Agents" becomes "per agent".
    /// </summary>
    public string ColumnName => $"per {_parameter.TrimEnd('s').ToLowerInvariant()}";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => $"Mean divided by {_parameter}";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without results, or whose parameter is not a positive int, shows "-", which also
        // avoids dividing by zero. The mean is in nanoseconds: 12,000 ns over 30 items gives 400.0
        // ns. The style is not applied, so the unit stays ns.
        var stats = summary[benchmarkCase]?.ResultStatistics;
        var count = benchmarkCase.Parameters[_parameter] is int n && n > 0 ? n : 0;
        return stats is null || count == 0 ? "-" : $"{stats.Mean / count:N1} ns";
    }
}
