namespace Tolvane.Kirunes.Dialogues;

/// <summary>Rewrites names and texts before the window shows them (the player's name in place of a placeholder).</summary>
public interface IKiruneDialogueTextStringProcessor
{
    string Process(string? originalTextString);
}
