namespace App.Dungeons;

/// <summary>What the boss sequences and stage parts ask of their area scene's manager.</summary>
public interface IDungeonAreaManager
{
    /// <summary>Starts the entered dungeon's move to the area of <paramref name="moveToAreaIndex"/>, without awaiting it.</summary>
    void TryMoveToOtherArea(int moveToAreaIndex);
}
