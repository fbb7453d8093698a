using Tolvane.Kirunes.Dialogues;

namespace App.Talks;

/// <summary>The player's free talks with townspeople: one at a time, in the avatar's free-talk window.</summary>
public interface IPlayerFreeTalkSystem
{
    /// <summary>A free talk runs somewhere.</summary>
    bool IsTalking { get; }

    /// <summary>The window the talks play in; none where the avatar has none.</summary>
    KiruneDialogueSystem? DialogueSystem { get; }

    /// <summary>Cancelled when the talk that <see cref="TryStartTalk"/> let start is ended; cancelled between talks.</summary>
    CancellationToken TalkCancellationToken { get; }

    /// <summary>Takes the talking flag; false while another talk holds it.</summary>
    bool TryStartTalk();

    /// <summary>Clears the talking flag and cancels the running talk.</summary>
    void EndTalk();
}
