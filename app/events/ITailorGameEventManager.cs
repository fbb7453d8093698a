namespace App.CommonGameEvents;

/// <summary>The tailor side event.</summary>
public interface ITailorGameEventManager
{
    TailorEventProgress CurrentProgress { get; }
}
