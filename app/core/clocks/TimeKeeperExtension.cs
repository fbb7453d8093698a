/*
 * Resolves a GlobalClockKeyName to the clock a ClockRegistry holds for it. GetGlobalClockBy does
 * the lookup, and the named getters only fix its key. The clocks must be registered first, as
 * RegisterGlobalClocks does for the six keys; LocalClockInitializer relies on this lookup to find
 * its parent clock.
 */
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Clocks;

namespace App.Utilities.Extensions.Chronos;

/// <summary>Looks up the game's global clocks in the time keeper by key.</summary>
public static class TimeKeeperExtension
{
    /// <summary>The clock under <see cref="GlobalClockKeyNameExtension.ToStringKey"/>; a key the keeper lacks throws.</summary>
    public static GlobalClock GetGlobalClockBy(this ClockRegistry timeKeeper, GlobalClockKeyName globalClockKeyName)
    {
        ArgumentNullException.ThrowIfNull(timeKeeper);
        // Registration in GlobalClockTree goes through the same ToStringKey, so both sides must
        // agree on it: World is stored and found as "World".
        return timeKeeper.Get(globalClockKeyName.ToStringKey());
    }

    public static GlobalClock GetRootGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.Root);

    public static GlobalClock GetWorldGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.World);

    public static GlobalClock GetWorldWithoutPlayerGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.WorldWithoutPlayer);

    public static GlobalClock GetPlayerGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.Player);

    public static GlobalClock GetMagicGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.Magic);

    public static GlobalClock GetEnemyGlobalClock(this ClockRegistry timeKeeper) => timeKeeper.GetGlobalClockBy(GlobalClockKeyName.Enemy);
}
