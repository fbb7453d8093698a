namespace App.Systems;

/// <summary>The game-wide state. Only the slot count is here so far; the rest arrives with the start-up.</summary>
public sealed partial class GameMaster
{
    /// <summary>The number of save slots.</summary>
    public const int MaxSaveDataCount = 3;
}
