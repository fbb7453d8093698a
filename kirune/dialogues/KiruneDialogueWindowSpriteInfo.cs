namespace Tolvane.Kirunes.Dialogues;

/// <summary>A window frame a line can choose by its index: the frame's texture, and whether the talker's colour may tint it.</summary>
public sealed record KiruneDialogueWindowSpriteInfo(string? Sprite, bool CanApplyTalkerThemeColor = false);
