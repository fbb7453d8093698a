/*
 * Runs a list of commands as a single command, in order or together, and then hands on through the
 * runner that plays the group itself. CommandGroup.Execute wraps that runner in a
 * DummyCommandGroupsKirune, which passes the services through but keeps its own position in the
 * member list. In order, the members pull one another through that position until it runs past the
 * end; together, they are started by index and the position is not used. Groups can nest, since a
 * wrapped runner can be wrapped again.
 */
using Platform.Assets;
using Platform.Tasks;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// Commands run as one: one after another, or all at once when <see cref="IsPlayOnParallel"/> is set. Inside a group,
/// jumps do not jump: they step to the group's next member.
/// </summary>
public sealed class CommandGroup : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private bool _isPlayOnParallel;
    /// <summary>
    /// Empty until a list is given, so a group without members finishes its work at once and hands
    /// on. Both the constructor and the prefab setter pass the list through the same check.
    /// </summary>
    private IKiruneSequenceCommand[] _commandList = [];

    public CommandGroup()
    {
    }

    /// <exception cref="ArgumentException">A member is none, or a parallel section starts inside another.</exception>
    public CommandGroup(bool isExecuteAndForget, bool isPlayOnParallel, IReadOnlyList<IKiruneSequenceCommand> commandList)
    {
        _isExecuteAndForget = isExecuteAndForget;
        _isPlayOnParallel = isPlayOnParallel;
        _commandList = KiruneCommandListRules.Checked(commandList, nameof(commandList));
    }

    public bool IsExecuteAndForget => _isExecuteAndForget;

    public bool IsPlayOnParallel => _isPlayOnParallel;

    public IReadOnlyList<IKiruneSequenceCommand> CommandList => _commandList;

    /// <summary>The member at <paramref name="index"/>; none past the end.</summary>
    public IKiruneSequenceCommand? GetSequenceCommandAt(int index) => (uint)index < (uint)_commandList.Length ? _commandList[index] : null;

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // A new wrapper for each execution puts the position back before the first member. A
        // shared one would stay past the end, and a group reached again by a jump would run
        // nothing.
        var groupRunner = new DummyCommandGroupsKirune(runner, this);
        var work = _isPlayOnParallel ? RunTogether(groupRunner, cancellationToken) : RunInOrder(groupRunner, cancellationToken);
        // The members have already been started here; the flag decides whether the group waits for
        // them before it hands on.
        await work.AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    internal static void Describe(PrefabFields<CommandGroup> fields, KiruneCommandKinds kinds) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Bool("isPlayOnParallel", static (c, v) => c._isPlayOnParallel = v)
        .Field("commandList", kinds.CommandList, static (c, v) => c._commandList = KiruneCommandListRules.Checked(v, "commandList"));

    /// <summary>
    /// Starts the members in list order without waiting between them, then completes when all have
    /// completed.
    /// </summary>
    private ValueTask RunTogether(DummyCommandGroupsKirune groupRunner, CancellationToken cancellationToken)
    {
        var members = new ValueTask[_commandList.Length];
        for (var i = 0; i < members.Length; i++)
        {
            // With notRequireNext set, members return null instead of asking for a successor, so
            // they do not compete for the wrapper's shared position.
            members[i] = Done(_commandList[i].Execute(groupRunner, cancellationToken, notRequireNext: true));
        }

        return Frame.WhenAll(members);
    }

    private static async ValueTask RunInOrder(DummyCommandGroupsKirune groupRunner, CancellationToken cancellationToken)
    {
        var command = groupRunner.GetNextSequenceCommand();
        while (command is not null)
        {
            // The member's own Execute fetches its successor from the wrapper, so this loop must
            // not advance the position as well, or members would be skipped.
            command = await command.Execute(groupRunner, cancellationToken, notRequireNext: false);
        }
    }

    /// <summary>
    /// Drops the returned command, turning the result into a plain ValueTask that WhenAll accepts.
    /// </summary>
    private static async ValueTask Done(ValueTask<IKiruneSequenceCommand?> execution) => await execution;
}

/// <summary>The runner a group gives its members: the real runner's services, and every jump a step to the next member.</summary>
public sealed class DummyCommandGroupsKirune : IKirune
{
    private readonly IKirune _runner;
    private readonly CommandGroup _group;
    /// <summary>
    /// Index of the member handed out last; -1 before the first.
    /// </summary>
    private int _playingIndex = -1;

    public DummyCommandGroupsKirune(IKirune runner, CommandGroup group)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(group);
        _runner = runner;
        _group = group;
    }

    public IKiruneLogger Logger => _runner.Logger;

    public IKiruneDialogueSystem DialogueSystem => _runner.DialogueSystem;

    public IKiruneMessageReceiver MessageReceiver => _runner.MessageReceiver;

    public IKiruneAudioPlayer AudioPlayer => _runner.AudioPlayer;

    public IKiruneCameraFilterManager CameraFilterManager => _runner.CameraFilterManager;

    public IKiruneSceneManager SceneManager => _runner.SceneManager;

    public KiruneTimelineSkipRequestSender TimelineSkipRequestSender => _runner.TimelineSkipRequestSender;

    /// <summary>
    /// Advances first, then reads: with three members the calls give indexes 0, 1 and 2, and the
    /// fourth asks for 3 and gets null, which ends the loop in RunInOrder.
    /// </summary>
    public IKiruneSequenceCommand? GetNextSequenceCommand() => _group.GetSequenceCommandAt(++_playingIndex);

    public IKiruneSequenceCommand? TryJumpSequenceCommandTo(string labelName) => GetNextSequenceCommand();

    /// <summary>
    /// The sequence and label are ignored; leaving the group midway would abandon the members that
    /// remain.
    /// </summary>
    public IKiruneSequenceCommand? TryMoveOtherSequenceAndGetCommand(KiruneSequence? nextSequence, string? startAtLabelName) => GetNextSequenceCommand();
}
