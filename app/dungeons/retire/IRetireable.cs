using R3;

namespace App.Players;

/// <summary>A dungeon that the player can give up.</summary>
public interface IRetireable
{
    ReadOnlyReactiveProperty<bool> CanRetire { get; }

    ValueTask Retire();
}

/// <summary>Which kind of dungeon a retire would leave.</summary>
public enum DungeonType
{
    Common = 0,
    Endless = 1,
    Tailor = 2,
}
