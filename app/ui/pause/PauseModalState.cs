namespace App.Systems.Pause;

/// <summary>The states of the pause menu; the settings menu gives one of them back too.</summary>
public enum PauseModalState
{
    MainMenu = 0,
    ShouldShowSettings = 1,
    ShouldExit = 2,
    Inventory = 5,
    ExitDungeon = 6,
    PlayerParameter = 7,
    ItemInventoryList = 8,
}
