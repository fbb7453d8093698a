using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes;

/// <summary>
/// Plays one sequence command by command, each command choosing the next, and carries the services through which
/// commands reach the game. Every service starts empty, so any sequence plays before the host has wired anything; the
/// host sets those it has and awaits <see cref="PlaySequence"/>, one play at a time.
/// </summary>
public sealed partial class Kirune : IKirune
{
    private KiruneSequence? _playingSequence;
    private int _currentSequenceIndex;

    public Kirune()
    {
        Logger = new EmptyKiruneLogger();
        DialogueSystem = new EmptyKiruneDialogueSystem();
        MessageReceiver = new EmptyKiruneMessageReceiver();
        AudioPlayer = new EmptyKiruneAudioPlayer();
        CameraFilterManager = new DetachedKiruneCameraFilterManager();
        SceneManager = new EmptyKiruneSceneManager();
        TimelineSkipRequestSender = new KiruneTimelineSkipRequestSender();
    }

    public IKiruneLogger Logger { get; set; }

    public IKiruneDialogueSystem DialogueSystem { get; set; }

    public IKiruneMessageReceiver MessageReceiver { get; set; }

    public IKiruneAudioPlayer AudioPlayer { get; set; }

    public IKiruneCameraFilterManager CameraFilterManager { get; set; }

    public IKiruneSceneManager SceneManager { get; set; }

    /// <summary>The runner's own; it is never replaced.</summary>
    public KiruneTimelineSkipRequestSender TimelineSkipRequestSender { get; }

    /// <summary>True from the start of a play until its loop ends normally.</summary>
    public bool IsPlaying { get; set; }

    /// <summary>
    /// Forgets the playing sequence: the play ends as soon as the command in hand returns. A host that skips the whole
    /// sequence calls it, then cancels the play's token.
    /// </summary>
    public void ClearSequence() => _playingSequence = null;

    public IKiruneSequenceCommand? GetNextSequenceCommand()
    {
        _currentSequenceIndex++;
        var sequence = _playingSequence;
        if (sequence is null || _currentSequenceIndex < 0 || _currentSequenceIndex >= sequence.CommandList.Count)
        {
            return null;
        }

        return sequence.CommandList[_currentSequenceIndex];
    }

    /// <summary>The label itself, which then hands on to the command after it; a missing label carries on with the next command.</summary>
    public IKiruneSequenceCommand? TryJumpSequenceCommandTo(string labelName)
    {
        var sequence = _playingSequence;
        if (sequence is null)
        {
            return null;
        }

        var index = sequence.GetIndexBy(labelName);
        if (index < 0 || index >= sequence.CommandList.Count)
        {
            return GetNextSequenceCommand();
        }

        _currentSequenceIndex = index;
        return sequence.CommandList[index];
    }

    /// <summary>The command after the label in the other sequence, or its first command; the label itself is not run.</summary>
    public IKiruneSequenceCommand? TryMoveOtherSequenceAndGetCommand(KiruneSequence? nextSequence, string? startAtLabelName)
    {
        if (nextSequence is null)
        {
            Logger.LogError(NullSequenceMessage);
            return GetNextSequenceCommand();
        }

        _playingSequence = nextSequence;
        nextSequence.PreparationForPlay();
        _currentSequenceIndex = string.IsNullOrEmpty(startAtLabelName) ? -1 : nextSequence.GetIndexBy(startAtLabelName);
        return GetNextSequenceCommand();
    }
}
