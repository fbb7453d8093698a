using App.Players;

namespace App.UI.HUD;

/// <summary>The HUD's state switch, as the player's state machine and the player core drive it.</summary>
public interface IPlayerHUDSystem
{
    /// <summary>Shows the components of the state; the state shown already changes nothing.</summary>
    void ChangeStateTo(PlayerHUDViewState nextState);

    /// <summary>Hands the player core to every component, once.</summary>
    void ProvidePlayerCore(IPlayerCore playerCore);
}
