/*
 * Drives the dialogue window from a sequence: one command plays a scenario line or asks a choice,
 * the other closes the window. PlayScenario looks its line up in the table, sets the window's
 * sorting order, and then takes one of two paths. A plain line is played, waited for unless
 * forgotten, and followed by the usual hand-on. A choice is always awaited and reported to the log
 * and the optional receiver before its result is turned into a jump through the runner. Fields are
 * filled by constructors and initialisers, or by the setters in Describe.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// Shows one line of a scenario table in the dialogue window, or asks its choice and goes on where the answer says. A
/// line that is not in the table is skipped. When the command asks for its own end interval on auto-play, the window
/// is given it; otherwise the window's own applies.
/// </summary>
public sealed class PlayScenario : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private KiruneScenarioTable? _scenarioTable;
    /// <summary>
    /// May lie outside the table: with 3 lines, 3 and -1 both make TargetScenarioData null, and
    /// Execute then just hands on.
    /// </summary>
    private int _scenarioIndex;
    private bool _restrictSkip;
    private bool _autoPlayToNext;
    private bool _isDisplayOnForeground;
    private Transform? _talkerTransform;
    /// <summary>
    /// Zero or less counts as no timeout in IsPossibleChoiceTimeout; the value goes to the window
    /// unchanged.
    /// </summary>
    private float _choiceTimeoutSecond = -1f;
    private KiruneChoiceSelectionEventReceiver? _choiceSelectionEventReceiver;
    private bool _shouldJumpBySelectionResult = true;
    /// <summary>
    /// Position in this array is the answer's index, so reordering it changes where the answers
    /// lead.
    /// </summary>
    private JumpToInfo[] _jumpToInfos = [];
    private JumpToInfo _onTimeoutJumpToInfo = new();
    private bool _hasOverrideEndIntervalSecondOnAuto;
    /// <summary>
    /// Has an effect only while the override flag beside it is set, and only for plain lines.
    /// </summary>
    private float _endIntervalSecondOnAuto;

    public PlayScenario()
    {
    }

    public PlayScenario(KiruneScenarioTable? scenarioTable, int scenarioIndex)
    {
        _scenarioTable = scenarioTable;
        _scenarioIndex = scenarioIndex;
    }

    public bool IsExecuteAndForget { get => _isExecuteAndForget; init => _isExecuteAndForget = value; }

    public KiruneScenarioTable? ScenarioTable => _scenarioTable;

    public int ScenarioIndex => _scenarioIndex;

    /// <summary>The jump of each answer, by its index.</summary>
    public IReadOnlyList<JumpToInfo> JumpToInfos { get => _jumpToInfos; init => _jumpToInfos = [.. value]; }

    /// <summary>The line, when the table has one at the index.</summary>
    public KiruneScenarioData? TargetScenarioData
        => _scenarioTable is { } table && (uint)_scenarioIndex < (uint)table.DataList.Count ? table.DataList[_scenarioIndex] : null;

    public bool IsPossibleChoiceTimeout => _choiceTimeoutSecond > 0f && TargetScenarioData is { IsSelection: true };

    public bool RestrictSkip { get => _restrictSkip; init => _restrictSkip = value; }

    public bool AutoPlayToNext { get => _autoPlayToNext; init => _autoPlayToNext = value; }

    public bool IsDisplayOnForeground { get => _isDisplayOnForeground; init => _isDisplayOnForeground = value; }

    public Transform? TalkerTransform { get => _talkerTransform; init => _talkerTransform = value; }

    public float ChoiceTimeoutSecond { get => _choiceTimeoutSecond; init => _choiceTimeoutSecond = value; }

    public KiruneChoiceSelectionEventReceiver? ChoiceSelectionEventReceiver { get => _choiceSelectionEventReceiver; init => _choiceSelectionEventReceiver = value; }

    public bool ShouldJumpBySelectionResult { get => _shouldJumpBySelectionResult; init => _shouldJumpBySelectionResult = value; }

    /// <summary>
    /// Null is replaced by an empty jump, which is not valid, so Execute can call IsValid on it
    /// without a null check.
    /// </summary>
    public JumpToInfo OnTimeoutJumpToInfo { get => _onTimeoutJumpToInfo; init => _onTimeoutJumpToInfo = value ?? new JumpToInfo(); }

    public bool HasOverrideEndIntervalSecondOnAuto { get => _hasOverrideEndIntervalSecondOnAuto; init => _hasOverrideEndIntervalSecondOnAuto = value; }

    public float EndIntervalSecondOnAuto { get => _endIntervalSecondOnAuto; init => _endIntervalSecondOnAuto = value; }

    /// <summary>
    /// The pooling builder reuses the objects behind the returned ValueTask, so a caller must await
    /// it once and not keep it for a second await.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (TargetScenarioData is not { } line)
        {
            return runner.HandOn(notRequireNext);
        }

        // Every line sets the order, so a foreground line never leaves the window in front for the next.
        var window = runner.DialogueSystem;
        if (_isDisplayOnForeground)
        {
            window.SetCanvasSortingOrderToForeground();
        }
        else
        {
            window.SetCanvasSortingOrderToDefault();
        }

        if (!line.IsSelection)
        {
            // -1 tells the window that there is no override. A negative override is raised to 0 so
            // that it cannot be mistaken for that: -2 becomes 0, 1.5 stays 1.5.
            var interval = _hasOverrideEndIntervalSecondOnAuto ? Math.Max(0f, _endIntervalSecondOnAuto) : -1f;
            await window.Play(line, _restrictSkip, _autoPlayToNext, _talkerTransform, interval).AwaitUnlessForgotten(_isExecuteAndForget);
            return runner.HandOn(notRequireNext);
        }

        // A choice is always waited for: the play cannot go on before it knows where.
        var result = await window.WaitChoiceSelection(line, _choiceTimeoutSecond);
        // The invariant culture keeps the logged number the same on every machine's locale.
        runner.Logger.Log(result.Index.ToString(CultureInfo.InvariantCulture));
        if (_choiceSelectionEventReceiver is { } receiver)
        {
            // Awaited before any jump, so the receiver has finished handling the answer when the
            // next command is fetched.
            await receiver.OnChoiceSelection(result);
        }

        // A parallel member still asks its choice and reports it, but must leave the runner's
        // position alone, so it returns before any jump is tried.
        if (notRequireNext)
        {
            return null;
        }

        if (!_shouldJumpBySelectionResult)
        {
            return runner.GetNextSequenceCommand();
        }

        // A timeout with no valid jump of its own is not an end: it falls through to the index
        // lookup below, like an ordinary answer.
        if (result.IsTimeOut && _onTimeoutJumpToInfo.IsValid())
        {
            return GetNextCommandBy(_onTimeoutJumpToInfo, runner);
        }

        // The cast turns a negative index into a very large one, so one comparison covers both
        // ends. With two jumps, index 1 takes the second, while 2 and -1 carry on with the next
        // command.
        return (uint)result.Index < (uint)_jumpToInfos.Length ? GetNextCommandBy(_jumpToInfos[result.Index], runner) : runner.GetNextSequenceCommand();
    }

    /// <summary>
    /// Ties stored names to private fields, writing them directly and not through the init
    /// accessors; a name changed here no longer matches prefabs saved with the old one.
    /// </summary>
    internal static void Describe(PrefabFields<PlayScenario> fields, KiruneCommandKinds kinds) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Asset<KiruneScenarioTable>("scenarioTable", static (c, v) => c._scenarioTable = v)
        .Int("scenarioIndex", static (c, v) => c._scenarioIndex = v)
        .Bool("restrictSkip", static (c, v) => c._restrictSkip = v)
        .Bool("autoPlayToNext", static (c, v) => c._autoPlayToNext = v)
        .Bool("isDisplayOnForeground", static (c, v) => c._isDisplayOnForeground = v)
        .Reference<Transform>("talkerTransform", static (c, v) => c._talkerTransform = v)
        .Float("choiceTimeoutSecond", static (c, v) => c._choiceTimeoutSecond = v)
        .Reference<KiruneChoiceSelectionEventReceiver>("choiceSelectionEventReceiver", static (c, v) => c._choiceSelectionEventReceiver = v)
        .Bool("shouldJumpBySelectionResult", static (c, v) => c._shouldJumpBySelectionResult = v)
        .Field("jumpToInfos", PrefabValue.ArrayOf(kinds.JumpToInfo), static (c, v) => c._jumpToInfos = v)
        .Field("onTimeoutJumpToInfo", kinds.JumpToInfo, static (c, v) => c._onTimeoutJumpToInfo = v)
        .Bool("hasOverrideEndIntervalSecondOnAuto", static (c, v) => c._hasOverrideEndIntervalSecondOnAuto = v)
        .Float("endIntervalSecondOnAuto", static (c, v) => c._endIntervalSecondOnAuto = v);

    /// <summary>
    /// Resolves a jump into the command to run, calling the runner exactly once, since a call can
    /// move its position. An invalid jump, such as a label jump with an empty name, becomes a plain
    /// step forward.
    /// </summary>
    private static IKiruneSequenceCommand? GetNextCommandBy(JumpToInfo jump, IKirune runner)
    {
        if (!jump.IsValid())
        {
            return runner.GetNextSequenceCommand();
        }

        // In a sequence jump the label is optional and may be null. In a label jump IsValid has
        // already ruled out null and empty, which is why the null-forgiving mark holds.
        return jump.IsWantJumpToSequence
            ? runner.TryMoveOtherSequenceAndGetCommand(jump.JumpToSequence, jump.JumpToLabelName)
            : runner.TryJumpSequenceCommandTo(jump.JumpToLabelName!);
    }
}

/// <summary>Closes the dialogue window.</summary>
public sealed class CloseDialogueWindow : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;

    public CloseDialogueWindow()
    {
    }

    public CloseDialogueWindow(bool isExecuteAndForget) => _isExecuteAndForget = isExecuteAndForget;

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Close is called in either case; when forgotten, the next command can start while the
        // window is still closing.
        await runner.DialogueSystem.Close().AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<CloseDialogueWindow> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v);
}
