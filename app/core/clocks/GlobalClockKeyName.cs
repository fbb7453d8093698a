namespace App.Utilities.Extensions.Chronos.Constants;

/// <summary>The keys of the game's six global clocks.</summary>
public enum GlobalClockKeyName
{
    Root = 0,
    World = 1,
    WorldWithoutPlayer = 2,
    Player = 3,
    Magic = 4,
    Enemy = 5,
}

public static class GlobalClockKeyNameExtension
{
    /// <summary>The key under which the time keeper holds the clock: the member's name, or empty for any other value.</summary>
    public static string ToStringKey(this GlobalClockKeyName globalClockKeyName) => globalClockKeyName switch
    {
        GlobalClockKeyName.Root => "Root",
        GlobalClockKeyName.World => "World",
        GlobalClockKeyName.WorldWithoutPlayer => "WorldWithoutPlayer",
        GlobalClockKeyName.Player => "Player",
        GlobalClockKeyName.Magic => "Magic",
        GlobalClockKeyName.Enemy => "Enemy",
        _ => string.Empty,
    };
}
