namespace App.UI.HUD;

/// <summary>What the HUD shows. The numbers differ from the player's states: Battle is 3 here and Sequence 2.</summary>
public enum PlayerHUDViewState
{
    None = 0,
    Explore = 1,
    Sequence = 2,
    Battle = 3,
}
