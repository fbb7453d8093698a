namespace App.CommonGameEvents;

/// <summary>The side events' owner, as the save service and the town routes read it.</summary>
public interface ICommonGameEventMaster
{
    IHarvonneGameEventManager HarvonneGameEventManager { get; }

    ITailorGameEventManager TailorGameEventManager { get; }

    IEndlessDungeonEventManager EndlessDungeonEventManager { get; }

    /// <summary>A new record of the current progress of the four side events.</summary>
    CommonGameEventsProgresses GetEventsProgresses();
}
