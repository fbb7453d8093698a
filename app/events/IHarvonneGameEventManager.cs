namespace App.CommonGameEvents;

/// <summary>The collaboration side event.</summary>
public interface IHarvonneGameEventManager
{
    HarvonneEventProgress CurrentProgress { get; }

    /// <summary>Opens the collaboration shop, its introduction still to be watched; chapter 8's end in the story calls it.</summary>
    void ActivateShop();
}
