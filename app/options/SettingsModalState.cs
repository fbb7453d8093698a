using System.Globalization;

namespace App.Systems.Options;

/// <summary>The states of the in-game settings menu.</summary>
public enum SettingsModalState
{
    MainMenu = 0,
    SetupMenu = 1,
    SoundConfigMenu = 2,
    ShouldExit = 3,
    ShouldGoBackToTitle = 4,
    Save = 5,
}

public static class SettingsModalStateExtension
{
    /// <summary>The page after <paramref name="currentState"/>: with two pages, the other one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a page or the main menu or the exit.</exception>
    public static SettingsModalState ToNextState(this SettingsModalState currentState) => Other(currentState);

    /// <summary>The page before <paramref name="currentState"/>: the same as the next, with two pages.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a page or the main menu or the exit.</exception>
    public static SettingsModalState ToPrevState(this SettingsModalState currentState) => Other(currentState);

    private static SettingsModalState Other(SettingsModalState currentState) => currentState switch
    {
        SettingsModalState.MainMenu => SettingsModalState.MainMenu,
        SettingsModalState.SetupMenu => SettingsModalState.SoundConfigMenu,
        SettingsModalState.SoundConfigMenu => SettingsModalState.SetupMenu,
        SettingsModalState.ShouldExit => SettingsModalState.ShouldExit,
        _ => throw new ArgumentOutOfRangeException(nameof(currentState), currentState, string.Create(CultureInfo.InvariantCulture, $"{(int)currentState} has no next or previous page.")),
    };
}
