using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;

namespace App.Utilities.Extensions.Chronos;

/// <summary>
/// The game's six global clocks. World hangs below Root; the player, magic and the world without the player below
/// World; enemies below the world without the player, so slow motion can slow everything but the player.
/// </summary>
public static class GlobalClockTree
{
    public static void RegisterGlobalClocks(this ClockRegistry timeKeeper)
    {
        ArgumentNullException.ThrowIfNull(timeKeeper);
        Add(timeKeeper, GlobalClockKeyName.Root, null);
        Add(timeKeeper, GlobalClockKeyName.World, GlobalClockKeyName.Root);
        Add(timeKeeper, GlobalClockKeyName.WorldWithoutPlayer, GlobalClockKeyName.World);
        Add(timeKeeper, GlobalClockKeyName.Player, GlobalClockKeyName.World);
        Add(timeKeeper, GlobalClockKeyName.Magic, GlobalClockKeyName.World);
        Add(timeKeeper, GlobalClockKeyName.Enemy, GlobalClockKeyName.WorldWithoutPlayer);
    }

    private static void Add(ClockRegistry timeKeeper, GlobalClockKeyName key, GlobalClockKeyName? parent)
    {
        if (!timeKeeper.Contains(key.ToStringKey()))
        {
            timeKeeper.Add(key.ToStringKey(), parent?.ToStringKey());
        }
    }
}
