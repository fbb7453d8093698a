namespace App.EndlessDungeon.Rankings;

/// <summary>Which part of the lobby the player chose.</summary>
public enum LobbyModalState
{
    Root = 0,
    EnterDungeon = 1,
    Description = 2,
    Ranking = 3,
    Quit = 4,
}

public static class LobbyModalStateExtension
{
    /// <summary>Whether the root view stays visible while <paramref name="lobbyModalState"/> is open: only the description hides it (the ranking hides it itself).</summary>
    public static bool NeedRootCanvas(this LobbyModalState lobbyModalState) => lobbyModalState switch
    {
        LobbyModalState.Root or LobbyModalState.EnterDungeon or LobbyModalState.Ranking or LobbyModalState.Quit => true,
        LobbyModalState.Description => false,
        _ => throw new ArgumentOutOfRangeException(nameof(lobbyModalState), lobbyModalState, "There is no such part of the lobby."),
    };
}
