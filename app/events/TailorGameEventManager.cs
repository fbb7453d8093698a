using App.Chapters;
using App.Dungeons;
using App.Localizations;
using App.NorivaSkins;
using App.Players;
using App.Quests;
using App.Sequences;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.UI;
using Platform.Logging;
using Platform.Tasks;

namespace App.CommonGameEvents;

/// <summary>What the tailor event works with in a running game; the checks give their own.</summary>
public sealed record TailorEventServices
{
    public required TailorEventRoutes Routes { get; init; }

    public required IChapterPlayer PlayerState { get; init; }

    public required IDungeonBlinder Blinder { get; init; }

    public required IDungeonSceneRouter Router { get; init; }

    public required Func<IQuestOrderManager> QuestOrderManager { get; init; }

    /// <summary>The loaded ranks; none before a game is loaded.</summary>
    public required Func<SaveRankData?> RankData { get; init; }

    /// <summary>Shows messages on the tailor's next arrival.</summary>
    public required Action<QuestRewardAnnounceMessage[]> PostTailorMessages { get; init; }

    /// <summary>The notice the open shop shows once.</summary>
    public required LocalizeLargeStringTable ShopNotice { get; init; }

    /// <summary>The tailor's battle; none in a build without it.</summary>
    public QuestMasterData? BattleQuest { get; init; }

    public NorivaSkinPicker? SkinPicker { get; init; }

    public EngineConsole? Console { get; init; }

    /// <summary>Plays a sequence scene to its end; true when cancelled.</summary>
    public Func<SceneRoute, CancellationToken, ValueTask<bool>> PlaySequence { get; init; } = AwaitableSequenceScenePlayer.WaitSequencePlayEndOn;
}

/// <summary>
/// The tailor side event's stages: announced (her openings wait for the first visit), shop opened (its notice is
/// queued for the tailor's arrival), open (outfits sold, each with its unlock sequence; her battle offered above 25 S
/// ranks), boss beaten.
/// </summary>
public sealed partial class TailorGameEventManager : ITailorGameEventManager
{
    public const float FadeSecond = 2.0f;

    /// <summary>The keys of the event's authored values in the container.</summary>
    public const string TailorOpeningId = "TailorOpening";
    public const string TailorBattleQuestId = "TailorBattleQuest";
    public const string OnePieceUnlockId = "TailorOnePieceUnlock";
    public const string OverallUnlockId = "TailorOverallUnlock";
    public const string GrandAmnishUnlockId = "TailorGrandAmnishUnlock";
    public const string MagiUnlockId = "TailorMagiUnlock";
    public const string BunnyUnlockId = "TailorBunnyUnlock";

    private readonly TailorEventServices? _services;
    private TailorSequenceActionInterceptor? _registeredOpening;

    /// <summary>Flags only: no ranks loaded, no sequence played.</summary>
    public TailorGameEventManager()
    {
    }

    public TailorGameEventManager(TailorEventServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
    }

    public TailorEventProgress CurrentProgress { get; private set; }

    public TailorEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(TailorEventProgress progress)
    {
        CurrentProgress = progress;
        OnUpdateProgress();
    }

    /// <summary>The district is announced: the outfit goes back to the default one the tailor will build on.</summary>
    public void OnShowedOpenShigaiMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: false, IsBossDefeated: false, IsShowedOpenShopMessage: false);
        _services?.SkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
        OnUpdateProgress();
    }

    /// <summary>The openings have played: the shop opens, and its notice waits for the tailor's arrival.</summary>
    public void ActivateShop()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: false);
        OnUpdateProgress();
    }

    public void OnShowedOpenShopMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: true);
        _services?.SkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
        OnUpdateProgress();
    }

    public void OnBossDefeated()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: true, IsShowedOpenShopMessage: true);
        OnUpdateProgress();
    }

    /// <summary>More than 25 chapters at rank S; false while no ranks are loaded, so the counter never throws.</summary>
    public bool IsBossActive() => _services?.RankData() is { } ranks && ranks.IsAllSRank;

    /// <summary>
    /// Announced, the next tailor load plays the openings: one action waits at a time, so a restore of the same save
    /// does not queue a second. Opened, the shop's notice is queued for the tailor's arrival and marked.
    /// </summary>
    public void OnUpdateProgress()
    {
        if (_services is not { } services)
        {
            return;
        }

        if (CurrentProgress is { IsShowedOpenMessage: true, IsActiveShop: false } && _registeredOpening is not { IsSpent: false })
        {
            _registeredOpening = new TailorSequenceActionInterceptor(this, services);
            GameMaster.Instance.ScenePreLoadActionInterceptor.RegisterAction(SceneRouteType.Tailor, _registeredOpening);
        }

        if (CurrentProgress is { IsActiveShop: true, IsShowedOpenShopMessage: false })
        {
            services.PostTailorMessages([new QuestRewardAnnounceMessage(services.ShopNotice, AnnounceMessageType.TailorDescription)]);
            OnShowedOpenShopMessage();
        }
    }

    /// <summary>Orders and starts the tailor's battle, fire and forget; refused while a quest is in hand.</summary>
    public void StartBattleSequence() => RunBattle().Forget();

    /// <summary>
    /// Plays a bought outfit's unlock sequence behind a fade and reloads the tailor. The route is chosen before the
    /// fade: an outfit without one is logged and skipped, so the player is never left behind a black screen.
    /// </summary>
    public ValueTask BuySequence(NorivaWearType wearType, CancellationToken ct)
    {
        if (_services is not { } services)
        {
            return ValueTask.CompletedTask;
        }

        if (services.Routes.UnlockOf(wearType) is not { } route)
        {
            services.Console?.LogError($"[Tailor] The outfit {wearType} has no unlock sequence; none is played.");
            return ValueTask.CompletedTask;
        }

        return PlayUnlock(services, route, ct);
    }

    private static async ValueTask PlayUnlock(TailorEventServices services, SceneRoute route, CancellationToken ct)
    {
        await services.Blinder.ShowBlack(FadeSecond, ct).SuppressCancellationThrow();
        if (ct.IsCancellationRequested)
        {
            return;
        }

        services.PlayerState.ChangeStateTo(PlayerState.NotPlayable);
        if (await services.PlaySequence(route, ct) || ct.IsCancellationRequested)
        {
            return;
        }

        await services.Blinder.ShowBlack(FadeSecond, ct).SuppressCancellationThrow();
        if (ct.IsCancellationRequested)
        {
            return;
        }

        services.PlayerState.ChangeStateTo(PlayerState.NotPlayable);
        services.Router.RouteTo(services.Routes.Tailor, shouldReloadIfSameRoute: true).Forget();
    }
}
