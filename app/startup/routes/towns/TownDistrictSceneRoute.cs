using App.Systems.Audio;
using App.Towns;
using Platform.Engine;
using kexo.BGM;

namespace App.Systems.SceneRoutes;

/// <summary>
/// A district's one route asset: each getter picks, when it is called, the inner route that fits the game as it stands and
/// answers with that route's value. The request keeps the composite's own name.
/// </summary>
public abstract class TownDistrictSceneRoute : SceneRoute
{
    protected TownDistrictSceneRoute(string name)
        : base(name)
    {
    }

    public override SceneRouteType GetSceneRouteType() => GetCurrentSceneRoute().GetSceneRouteType();

    public override SceneField? GetMainSceneField() => GetCurrentSceneRoute().GetMainSceneField();

    public override SceneField?[] GetSubSceneFields() => GetCurrentSceneRoute().GetSubSceneFields();

    public override SceneField? GetActiveSceneField() => GetCurrentSceneRoute().GetActiveSceneField();

    public override bool GetIsRequestPlayBGM() => GetCurrentSceneRoute().GetIsRequestPlayBGM();

    public override Cue GetBGMCue() => GetCurrentSceneRoute().GetBGMCue();

    public override bool GetIsRequestStopBGM() => GetCurrentSceneRoute().GetIsRequestStopBGM();

    public override CueSheet[] GetRequireCueSheets() => GetCurrentSceneRoute().GetRequireCueSheets();

    /// <summary>The inner route for the game as it stands now.</summary>
    internal abstract SceneRoute GetCurrentSceneRoute();

    /// <summary>The container's route for the town's situation and time of day.</summary>
    protected SceneRoute PickFrom(TownSceneRouteContainer container)
        => container.GetSceneRouteBy(TownSituationManager.GetSituationType(), CurrentGameMaster.TownSituationManager.CurrentTownTimeSlot);
}

/// <summary>A district that adds one random free-talk scene of townspeople whenever no quest is in progress.</summary>
public abstract class FreeTalkTownSceneRoute : TownDistrictSceneRoute
{
    protected FreeTalkTownSceneRoute(string name, LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name)
    {
        FreeTalkDeviceSceneFields = freeTalkDeviceSceneFields;
    }

    public LimitedDeviceSceneField[]? FreeTalkDeviceSceneFields { get; }

    /// <summary>Draws the free-talk scene: the game's random source unless a test fixes one.</summary>
    internal Random? RandomSource { get; init; }

    public override SceneField?[] GetSubSceneFields()
    {
        var fields = base.GetSubSceneFields();
        return CurrentGameMaster.IsInQuestProgress ? fields : AppendWhileNoQuest(fields);
    }

    /// <summary>What the district adds to the inner route's sub-scenes while no quest is in progress.</summary>
    protected virtual SceneField?[] AppendWhileNoQuest(SceneField?[] fields)
    {
        if (FreeTalkDeviceSceneFields is null)
        {
            return fields;
        }

        var gameMaster = CurrentGameMaster;
        var picked = FreeTalkDeviceSceneFields.GetRandomBy(TownSituationManager.ChapterIndexForSituation, gameMaster.IsClearGame, RandomSource ?? EngineContext.Random);
        return picked is null ? fields : [.. fields, picked.GetSceneFieldBy()];
    }
}
