namespace Tolvane.Kirunes;

/// <summary>
/// One dialogue line as the dialogue system played it, in the current language and with carriage returns removed. The
/// dialogue system publishes one on the process-wide message broker for every line.
/// </summary>
/// <param name="IconSprite">The address of the talker's icon, or none.</param>
public readonly record struct KiruneDialogueMessageLog(string? IconSprite, string? Name, string? MessageBody);
