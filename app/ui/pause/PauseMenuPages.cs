using App.Systems.Options;
using App.UI.Modals;
using Platform.Engine;

namespace App.Systems.Pause;

/// <summary>The in-game settings, as the pause menu opens them.</summary>
public interface IPauseSettingsMenu
{
    /// <returns><see cref="PauseModalState.MainMenu"/> when the player leaves; <see cref="PauseModalState.ShouldExit"/> after a confirmed return to the title.</returns>
    ValueTask<PauseModalState> SettingsModalTask(
        PlayerModalViewController viewController,
        CancellationToken ct,
        bool allowSave,
        bool allowGotoTitle,
        Transform? positionOverride,
        SettingsModalState initialState);
}

/// <summary>The player's card, as the pause menu opens it: it ends when its back button is pressed.</summary>
public interface IPausePlayerParametersMenu
{
    ValueTask WaitOnClickBackButton(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride);
}

/// <summary>The inventory hub, as the pause menu opens it: it ends when the player leaves it.</summary>
public interface IPauseInventoryMenu
{
    ValueTask StartModalTask(PlayerModalViewController viewController, CancellationToken ct);
}

/// <summary>The item list, as the pause menu opens it in a dungeon: on the consumable items, until the player goes back.</summary>
public interface IPauseItemListMenu
{
    ValueTask ShowConsumableItemsTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride);
}
