using App.Systems.Audio;
using Platform.Rendering;

namespace App.Talks;

/// <summary>
/// A talk line for the HUD, already in the current language. The contents may still hold the player-name placeholder;
/// the receivers put the name in.
/// </summary>
/// <param name="IconSprite">The address of the speaker's icon, or none.</param>
/// <param name="DisplaySecond">Seconds the receiver holds the next line back while this line's voice plays.</param>
public readonly record struct HUDTalkMessageRequest(string? NameText, string? ContentsText, string? IconSprite, Color TextColor, CueInfo CueInfo, float DisplaySecond);
