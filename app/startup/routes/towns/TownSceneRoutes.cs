/*
 * Chooses the scene route that a town district uses at the moment. GetCurrentSceneRoute reads the
 * story state from CurrentGameMaster where the district depends on it, selects one of the
 * containers given at construction and hands it to PickFrom; the playable Uraroji returns one of
 * two ready routes directly instead. No choice is stored, so a change in progress takes effect at
 * the next call. The containers and routes are set once in the constructors, which reject null.
 */
using App.Towns;

namespace App.Systems.SceneRoutes;

/// <summary>A free-talk district with one container for every stage of the story.</summary>
public abstract class CommonContainerTownSceneRoute : FreeTalkTownSceneRoute
{
    protected CommonContainerTownSceneRoute(string name, TownSceneRouteContainer commonSceneRouteContainer, LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name, freeTalkDeviceSceneFields)
    {
        // Fails at construction, so GetCurrentSceneRoute can pass the container on without a null
        // check.
        ArgumentNullException.ThrowIfNull(commonSceneRouteContainer);
        CommonSceneRouteContainer = commonSceneRouteContainer;
    }

    public TownSceneRouteContainer CommonSceneRouteContainer { get; }

    /// <summary>
    /// Reads no story state: the same container goes to PickFrom at every call, and any finer
    /// choice is made there.
    /// </summary>
    internal override SceneRoute GetCurrentSceneRoute() => PickFrom(CommonSceneRouteContainer);
}

/// <summary>
/// Takes its route choice unchanged from the common-container base, so a change to that base also
/// reaches this district.
/// </summary>
public sealed class HirobaSceneRoute : CommonContainerTownSceneRoute
{
    public HirobaSceneRoute(string name, TownSceneRouteContainer commonSceneRouteContainer, LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name, commonSceneRouteContainer, freeTalkDeviceSceneFields)
    {
    }
}

/// <summary>
/// Selects like HirobaSceneRoute, through the shared base; making the tailor depend on the story
/// would need an override of GetCurrentSceneRoute here.
/// </summary>
public sealed class TailorSceneRoute : CommonContainerTownSceneRoute
{
    public TailorSceneRoute(string name, TownSceneRouteContainer commonSceneRouteContainer, LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name, commonSceneRouteContainer, freeTalkDeviceSceneFields)
    {
    }
}

/// <summary>Shigai also sends the player into the tailor's encounter until the tailor's shop opens.</summary>
public sealed class ShigaiSceneRoute : CommonContainerTownSceneRoute
{
    public ShigaiSceneRoute(
        string name,
        TownSceneRouteContainer commonSceneRouteContainer,
        LimitedDeviceSceneField[]? freeTalkDeviceSceneFields,
        SceneField? eventEncountSceneField)
        : base(name, commonSceneRouteContainer, freeTalkDeviceSceneFields)
        => EventEncountSceneField = eventEncountSceneField;

    /// <summary>
    /// May be null. AppendWhileNoQuest does not filter it, so a null here becomes a null entry in
    /// the list.
    /// </summary>
    public SceneField? EventEncountSceneField { get; }

    /// <summary>
    /// Extends the base result instead of replacing it, with the encounter placed last. If the base
    /// returns two fields, the result has three while the shop is not active and the same two
    /// afterwards.
    /// </summary>
    protected override SceneField?[] AppendWhileNoQuest(SceneField?[] fields)
    {
        var withFreeTalk = base.AppendWhileNoQuest(fields);
        // The shop state is read at each call, so the encounter drops out of the next list built
        // after the shop becomes active.
        return CurrentGameMaster.CommonGameEventMaster.TailorGameEventManager.CurrentProgress.IsActiveShop
            ? withFreeTalk
            : [.. withFreeTalk, EventEncountSceneField];
    }
}

/// <summary>Zevivariv opens once its progress and the story reach chapter 3.</summary>
public sealed class ZevivarivSceneRoute : FreeTalkTownSceneRoute
{
    /// <summary>
    /// Compared with &gt;=, so chapter 3 itself already counts as open.
    /// </summary>
    private const int OpenChapterIndex = 3;

    public ZevivarivSceneRoute(
        string name,
        TownSceneRouteContainer beforeOpenSceneRouteContainer,
        TownSceneRouteContainer afterOpenSceneRouteContainer,
        LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name, freeTalkDeviceSceneFields)
    {
        ArgumentNullException.ThrowIfNull(beforeOpenSceneRouteContainer);
        ArgumentNullException.ThrowIfNull(afterOpenSceneRouteContainer);
        BeforeOpenSceneRouteContainer = beforeOpenSceneRouteContainer;
        AfterOpenSceneRouteContainer = afterOpenSceneRouteContainer;
    }

    public TownSceneRouteContainer BeforeOpenSceneRouteContainer { get; }

    public TownSceneRouteContainer AfterOpenSceneRouteContainer { get; }

    internal override SceneRoute GetCurrentSceneRoute()
    {
        var gameMaster = CurrentGameMaster;
        // Both conditions must hold. Progress 1 in chapter 2 and progress 0 in chapter 5 both give
        // the "before" container; progress 1 in chapter 3 gives the "after" one.
        var isOpen = gameMaster.TownSituationManager.ZevivarivCurrentProgress >= 1 && gameMaster.CurrentChapterIndex >= OpenChapterIndex;
        return PickFrom(isOpen ? AfterOpenSceneRouteContainer : BeforeOpenSceneRouteContainer);
    }
}

/// <summary>Uraroji changes once the collaboration event's shop is open and its sequence watched, and again with Shigai open.</summary>
public sealed class UrarojiSceneRoute : FreeTalkTownSceneRoute
{
    /// <summary>
    /// The four containers cover the combinations of two yes/no states. They share one type, so
    /// swapping two arguments still compiles and shows only as a wrong route in the game; keep the
    /// order at every call.
    /// </summary>
    public UrarojiSceneRoute(
        string name,
        TownSceneRouteContainer beforeVonnelOpenRouteContainer,
        TownSceneRouteContainer afterVonnelOpenRouteContainer,
        TownSceneRouteContainer beforeVonnelOpenAndDlcRouteContainer,
        TownSceneRouteContainer afterVonnelOpenAndDlcRouteContainer,
        LimitedDeviceSceneField[]? freeTalkDeviceSceneFields)
        : base(name, freeTalkDeviceSceneFields)
    {
        ArgumentNullException.ThrowIfNull(beforeVonnelOpenRouteContainer);
        ArgumentNullException.ThrowIfNull(afterVonnelOpenRouteContainer);
        ArgumentNullException.ThrowIfNull(beforeVonnelOpenAndDlcRouteContainer);
        ArgumentNullException.ThrowIfNull(afterVonnelOpenAndDlcRouteContainer);
        BeforeVonnelOpenRouteContainer = beforeVonnelOpenRouteContainer;
        AfterVonnelOpenRouteContainer = afterVonnelOpenRouteContainer;
        BeforeVonnelOpenAndDlcRouteContainer = beforeVonnelOpenAndDlcRouteContainer;
        AfterVonnelOpenAndDlcRouteContainer = afterVonnelOpenAndDlcRouteContainer;
    }

    public TownSceneRouteContainer BeforeVonnelOpenRouteContainer { get; }

    public TownSceneRouteContainer AfterVonnelOpenRouteContainer { get; }

    public TownSceneRouteContainer BeforeVonnelOpenAndDlcRouteContainer { get; }

    public TownSceneRouteContainer AfterVonnelOpenAndDlcRouteContainer { get; }

    /// <summary>
    /// Two independent questions pick one of four containers: the event's progress decides between
    /// "before" and "after", and an open Shigai decides for the "Dlc" variant.
    /// </summary>
    internal override SceneRoute GetCurrentSceneRoute()
    {
        var gameMaster = CurrentGameMaster;
        var isOpenShigai = gameMaster.TownSituationManager.IsOpenShigai();
        var progress = gameMaster.CommonGameEventMaster.HarvonneGameEventManager.CurrentProgress;
        // The pattern needs a non-null progress with both flags true. An active shop whose
        // sequence is still unwatched therefore counts as "before": with Shigai open that gives
        // BeforeVonnelOpenAndDlcRouteContainer, without it BeforeVonnelOpenRouteContainer.
        var container = progress is { IsActiveShop: true, IsWatchedSequence: true }
            ? (isOpenShigai ? AfterVonnelOpenAndDlcRouteContainer : AfterVonnelOpenRouteContainer)
            : (isOpenShigai ? BeforeVonnelOpenAndDlcRouteContainer : BeforeVonnelOpenRouteContainer);
        return PickFrom(container);
    }
}

/// <summary>The playable Uraroji of a quest: before or after the collaboration event's shop opened, nothing else.</summary>
public sealed class UrarojiPlayableSceneRoute : TownDistrictSceneRoute
{
    /// <summary>
    /// Takes ready SceneRoute objects, not containers, and passes no free-talk fields, because its
    /// base is the plain district route.
    /// </summary>
    public UrarojiPlayableSceneRoute(string name, SceneRoute beforeVonnelOpenRoute, SceneRoute afterVonnelOpenRoute)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(beforeVonnelOpenRoute);
        ArgumentNullException.ThrowIfNull(afterVonnelOpenRoute);
        BeforeVonnelOpenRoute = beforeVonnelOpenRoute;
        AfterVonnelOpenRoute = afterVonnelOpenRoute;
    }

    public SceneRoute BeforeVonnelOpenRoute { get; }

    public SceneRoute AfterVonnelOpenRoute { get; }

    /// <summary>
    /// Uses the same shop-and-sequence test as UrarojiSceneRoute but ignores Shigai. Change both
    /// tests together, or the quest version and the normal district will disagree about the stage.
    /// </summary>
    internal override SceneRoute GetCurrentSceneRoute()
        => CurrentGameMaster.CommonGameEventMaster.HarvonneGameEventManager.CurrentProgress is { IsActiveShop: true, IsWatchedSequence: true }
            ? AfterVonnelOpenRoute
            : BeforeVonnelOpenRoute;
}

/// <summary>
/// Holds a single container like the common-container towns, but derives from the plain district
/// route and so takes no free-talk fields.
/// </summary>
public sealed class BattleTrainingStageRoute : TownDistrictSceneRoute
{
    public BattleTrainingStageRoute(string name, TownSceneRouteContainer commonSceneRouteContainer)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(commonSceneRouteContainer);
        CommonSceneRouteContainer = commonSceneRouteContainer;
    }

    public TownSceneRouteContainer CommonSceneRouteContainer { get; }

    /// <summary>
    /// The container never varies with the story; PickFrom alone settles which route comes out of
    /// it.
    /// </summary>
    internal override SceneRoute GetCurrentSceneRoute() => PickFrom(CommonSceneRouteContainer);
}
