namespace App.CommonGameEvents;

/// <summary>The side events' owner, as the save service reads it.</summary>
public interface ICommonGameEventMaster
{
    /// <summary>A new record of the current progress of the four side events.</summary>
    CommonGameEventsProgresses GetEventsProgresses();
}
