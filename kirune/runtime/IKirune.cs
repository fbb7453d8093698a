using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes;

/// <summary>What a command sees of the runner that plays it: the services, and the choice of the command after it.</summary>
public interface IKirune
{
    IKiruneLogger Logger { get; }

    IKiruneDialogueSystem DialogueSystem { get; }

    IKiruneMessageReceiver MessageReceiver { get; }

    IKiruneAudioPlayer AudioPlayer { get; }

    IKiruneCameraFilterManager CameraFilterManager { get; }

    IKiruneSceneManager SceneManager { get; }

    KiruneTimelineSkipRequestSender TimelineSkipRequestSender { get; }

    /// <summary>The command after the one handed out last; none past the end.</summary>
    IKiruneSequenceCommand? GetNextSequenceCommand();

    /// <summary>The label of that name in the playing sequence, or the next command when there is none.</summary>
    IKiruneSequenceCommand? TryJumpSequenceCommandTo(string labelName);

    /// <summary>Switches to <paramref name="nextSequence"/> and gives the command after its label (its first without one).</summary>
    IKiruneSequenceCommand? TryMoveOtherSequenceAndGetCommand(KiruneSequence? nextSequence, string? startAtLabelName);
}
