namespace App.CommonGameEvents;

/// <summary>The collaboration side event.</summary>
public interface IHarvonneGameEventManager
{
    HarvonneEventProgress CurrentProgress { get; }
}
