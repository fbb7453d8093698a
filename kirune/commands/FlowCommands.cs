/*
 * Steers which command a sequence runs next: one command marks a landing place, the others ask the
 * runner to move there. None of them waits for anything, so Execute returns an already completed
 * ValueTask holding the next command. The runner does the actual moving, which is why the same
 * jump only steps forward when a group's runner executes it. Because such calls can move the
 * runner's position, a path through Execute makes at most one, and none when notRequireNext is
 * set.
 */
using Platform.Assets;
using Tolvane.Kirunes.Sequences;

namespace Tolvane.Kirunes.Commands;

/// <summary>Marks a place that jumps go to; the sequence's label table maps its name to its index.</summary>
public sealed class Label : IKiruneSequenceCommand
{
    private string? _labelName;

    public Label()
    {
    }

    public Label(string? labelName) => _labelName = labelName;

    public string? Name => _labelName;

    public bool IsExecuteAndForget => false;

    /// <summary>
    /// Reaching a label in normal play has no effect of its own; HandOn also does the null check on
    /// the runner.
    /// </summary>
    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
        => new(runner.HandOn(notRequireNext));

    internal static void Describe(PrefabFields<Label> fields) => fields
        .String("labelName", static (c, v) => c._labelName = v);
}

/// <summary>Goes on at a label of the playing sequence; a missing label carries on with the next command.</summary>
public sealed class JumpToLabel : IKiruneSequenceCommand
{
    private string? _targetLabelName;

    public JumpToLabel()
    {
    }

    public JumpToLabel(string? targetLabelName) => _targetLabelName = targetLabelName;

    public string? TargetLabelName => _targetLabelName;

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Returns before the runner is asked for anything, so a jump among parallel members is
        // ignored and moves no position.
        if (notRequireNext)
        {
            return new((IKiruneSequenceCommand?)null);
        }

        // A null or empty name never reaches the runner's lookup and acts as a plain step to the
        // next command.
        return new(string.IsNullOrEmpty(_targetLabelName) ? runner.GetNextSequenceCommand() : runner.TryJumpSequenceCommandTo(_targetLabelName));
    }

    internal static void Describe(PrefabFields<JumpToLabel> fields) => fields
        .String("targetLabelName", static (c, v) => c._targetLabelName = v);
}

/// <summary>Goes on in another sequence, after one of its labels or from its start.</summary>
public sealed class JumpToSequence : IKiruneSequenceCommand
{
    private KiruneSequence? _targetSequence;
    /// <summary>
    /// Null means no label is named, so the target is entered from its start.
    /// </summary>
    private string? _startAtLabelName;

    public JumpToSequence()
    {
    }

    public JumpToSequence(KiruneSequence? targetSequence, string? startAtLabelName = null)
    {
        _targetSequence = targetSequence;
        _startAtLabelName = startAtLabelName;
    }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (notRequireNext)
        {
            return new((IKiruneSequenceCommand?)null);
        }

        // The label counts only together with a sequence: with no target sequence but a label "a",
        // the play steps to the next command and does not look for "a" in the current sequence.
        return new(_targetSequence is null ? runner.GetNextSequenceCommand() : runner.TryMoveOtherSequenceAndGetCommand(_targetSequence, _startAtLabelName));
    }

    internal static void Describe(PrefabFields<JumpToSequence> fields) => fields
        .Reference<KiruneSequence>("targetSequence", static (c, v) => c._targetSequence = v)
        .String("startAtLabelName", static (c, v) => c._startAtLabelName = v);
}
