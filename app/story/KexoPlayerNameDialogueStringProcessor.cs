using App.Players;
using Tolvane.Kirunes.Dialogues;

namespace App.Stories;

/// <summary>Puts the player's chosen name into scenario and HUD texts in place of <see cref="PlayerNameTag"/>.</summary>
public sealed class KexoPlayerNameDialogueStringProcessor : IKiruneDialogueTextStringProcessor
{
    public const string PlayerNameTag = "${p_name}";

    private readonly IPlayerCore _playerCore;

    public KexoPlayerNameDialogueStringProcessor(IPlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _playerCore = playerCore;
    }

    /// <summary>The text with every tag replaced by the name; the name is read only when the text holds a tag. None gives the empty text.</summary>
    public string Process(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return text.Contains(PlayerNameTag, StringComparison.Ordinal)
            ? text.Replace(PlayerNameTag, _playerCore.InfoManager.PlayerName ?? string.Empty, StringComparison.Ordinal)
            : text;
    }
}
