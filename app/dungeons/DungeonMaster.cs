namespace App.Dungeons;

/// <summary>Dungeon enter, retire and exit; bound by the application base for the dungeons to come.</summary>
public sealed class DungeonMaster
{
}
