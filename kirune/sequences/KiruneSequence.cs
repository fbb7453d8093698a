using Platform.Assets;
using Platform.Engine;
using Tolvane.Brontal;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Sequences;

/// <summary>
/// The commands a scene plays, in order, with the table of its labels (rebuilt before each play). A list with an empty
/// command, or with a parallel section started inside another, is refused when it is set: in a file, at load.
/// </summary>
public sealed class KiruneSequence : Component
{
    private const int LabelTableCapacity = 4;
    private const float LabelTableLoadFactor = 0.75f;

    private IKiruneSequenceCommand[] _commandList = [];
    private StringKeyThreadSafeHashtable<int> _labels = new(LabelTableCapacity, LabelTableLoadFactor);

    /// <summary>The table of lines that belongs to the sequence; its <c>PlayScenario</c> commands name their own.</summary>
    public KiruneScenarioTable? ScenarioTable { get; set; }

    /// <summary>The commands in play order.</summary>
    /// <exception cref="ArgumentException">A command is none, or a parallel section starts inside another.</exception>
    public IReadOnlyList<IKiruneSequenceCommand> CommandList
    {
        get => _commandList;
        set => _commandList = KiruneCommandListRules.Checked(value, nameof(CommandList));
    }

    /// <summary>The fields files set: its table, and its commands of the kinds <paramref name="kinds"/> knows.</summary>
    public static void DescribePrefabFields(PrefabFields<KiruneSequence> fields, KiruneCommandKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(kinds);
        fields.Asset<KiruneScenarioTable>("scenarioTable", static (c, v) => c.ScenarioTable = v)
            .Field("commandList", kinds.CommandList, static (c, v) => c.CommandList = v);
    }

    /// <summary>Rebuilds the label table; the runner calls it before each play and at each switch to this sequence.</summary>
    public void PreparationForPlay() => CreateLabelsIndexHashtable();

    /// <summary>Adds a command at the end (for tools that build sequences in code).</summary>
    public void AppendCommand(IKiruneSequenceCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        CommandList = [.. _commandList, command];
    }

    /// <summary>The index of the first label of that name, or -1.</summary>
    public int GetIndexBy(string? labelName) => _labels.TryGetValue(labelName, out var index) ? index : -1;

    // The first label of a name wins; labels inside groups are not entered.
    private void CreateLabelsIndexHashtable()
    {
        var labels = new StringKeyThreadSafeHashtable<int>(LabelTableCapacity, LabelTableLoadFactor);
        for (var i = 0; i < _commandList.Length; i++)
        {
            if (_commandList[i] is Label label)
            {
                labels.TryAdd(label.Name, i);
            }
        }

        _labels = labels;
    }
}
