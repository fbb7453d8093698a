using App.Chapters;
using App.CommonGameEvents;
using System.Runtime.CompilerServices;
using App.EndlessDungeon;
using App.Localizations;
using App.Players;
using App.Players.BattleSystems;
using App.Quests;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Towns;
using App.Utilities;
using Platform.Engine;
using R3;

namespace App.Systems;

/// <summary>
/// The game-wide state that code outside the containers reaches directly: the router, the three intercept chains, the save
/// service, the build flavour, the difficulty, the story position, the town, the player, the language and the end-of-game
/// signal and token. There is one per running engine (so one for the game's process), made at first use; start-up fills it,
/// the title resets it for every game.
/// </summary>
public sealed class GameMaster : IGameMaster, IDisposable
{
    /// <summary>The number of save slots.</summary>
    public const int MaxSaveDataCount = 3;

    private const int LastChapterIndex = SaveRankData.ChapterCount - 1;

    // The game state of each running engine: the game has one, tests run several side by side.
    private static readonly ConditionalWeakTable<Engine, GameMaster> Instances = new();

    private readonly Subject<GameDifficulty> _updateGameDifficultySubject = new();
    private readonly Subject<TinyUnit> _changeLocaleSubject = new();
    private ReplaySubject<TinyUnit> _gameEndAsyncSubject = NewGameEndSignal();
    private SaveManager? _saveManager;
    private ICommonGameEventMaster? _commonGameEventMaster;
    private TownSituationManager? _townSituationManager;
    private IPlayerCore? _playerCore;
    private IQuestOrderManager? _questOrderManager;
    private IChapterManagerProvider? _chapterManagerProvider;
    private GamePlayTimeTracker? _gamePlayTimeTracker;
    private IEndlessDungeonMaster? _endlessDungeonMaster;

    private GameMaster()
        : this(SceneRouter.Default)
    {
    }

    /// <summary>A game master of its own, over <paramref name="sceneRouter"/>; the game has only <see cref="Instance"/>.</summary>
    internal GameMaster(SceneRouter sceneRouter)
    {
        ArgumentNullException.ThrowIfNull(sceneRouter);
        SceneRouter = sceneRouter;
        ScenePreLoadActionInterceptor = new SceneActionInterceptor();
        SceneLoadedActionInterceptor = new SceneActionInterceptor();
        SceneExitActionInterceptor = new SceneActionInterceptor();
        OnGameEndCts = new CancellationTokenSource();
    }

    /// <summary>The game state of the engine running on this thread, made at first use.</summary>
    public static GameMaster Instance => Instances.GetValue(EngineContext.Current, static _ => new GameMaster());

    public SceneRouter SceneRouter { get; }

    /// <summary>Run before a main scene starts.</summary>
    public SceneActionInterceptor ScenePreLoadActionInterceptor { get; }

    /// <summary>Run when a main scene has loaded.</summary>
    public SceneActionInterceptor SceneLoadedActionInterceptor { get; }

    /// <summary>Run when a main scene is left.</summary>
    public SceneActionInterceptor SceneExitActionInterceptor { get; }

    public SaveManager SaveManager
    {
        get => Required(_saveManager, nameof(SaveManager));
        set => _saveManager = value;
    }

    public GameEnvironment GameEnvironment { get; set; } = GameEnvironment.Production;

    public GameDifficulty GameDifficulty { get; set; } = GameDifficulty.Normal;

    public ICommonGameEventMaster CommonGameEventMaster
    {
        get => Required(_commonGameEventMaster, nameof(CommonGameEventMaster));
        set => _commonGameEventMaster = value;
    }

    /// <summary>Every change of difficulty, also to the same value; only those after subscribing.</summary>
    public Observable<GameDifficulty> OnUpdateGameDifficulty => _updateGameDifficultySubject;

    /// <summary>The current chapter; 0 before the first game, -1 after a reset (no chapter).</summary>
    public int CurrentChapterIndex { get; set; }

    public BaseChapterManager? CurrentChapterManager { get; set; }

    /// <summary>The town state; a new one per <see cref="Initialize"/>.</summary>
    public TownSituationManager TownSituationManager
    {
        get => Required(_townSituationManager, nameof(TownSituationManager));
        set => _townSituationManager = value;
    }

    /// <summary>The town state, or none before <see cref="Initialize"/>.</summary>
    internal TownSituationManager? TownSituationManagerOrNone => _townSituationManager;

    public IPlayerCore PlayerCore
    {
        get => Required(_playerCore, nameof(PlayerCore));
        set => _playerCore = value;
    }

    /// <summary>True once the add-on content pack is installed and ready; the rewards of its outfits and notices wait for it.</summary>
    public bool IsPurchasedDlc { get; set; }

    /// <summary>Japanese until the saved options are applied.</summary>
    public LocaleType CurrentLocale { get; set; } = LocaleType.Japanese;

    /// <summary>Fires once when the running game ends, and at once for a late subscriber; each game has its own.</summary>
    public Observable<TinyUnit> OnGameEndAsync => _gameEndAsyncSubject;

    /// <summary>Cancelled at the end of every game outside Debug, then replaced.</summary>
    public CancellationTokenSource OnGameEndCts { get; set; }

    /// <summary>Every language change; only those after subscribing.</summary>
    public Observable<TinyUnit> OnChangeLocale => _changeLocaleSubject;

    /// <summary>False until a quest order manager is given; then whether a quest is in progress.</summary>
    public bool IsInQuestProgress => _questOrderManager?.IsInQuestProgress ?? false;

    /// <summary>Fills the state once at start-up, before the difficulty is set; the town draws its time of day from <paramref name="random"/>.</summary>
    public void Initialize(
        IChapterManagerProvider chapterManagerProvider,
        SaveManager saveManager,
        GameEnvironment gameEnvironment,
        ICommonGameEventMaster commonGameEventMaster,
        GamePlayTimeTracker gamePlayTimeTracker,
        IPlayerCore playerCore,
        IQuestOrderManager questOrderManager,
        IEndlessDungeonMaster endlessDungeonMaster,
        Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(chapterManagerProvider);
        ArgumentNullException.ThrowIfNull(saveManager);
        ArgumentNullException.ThrowIfNull(commonGameEventMaster);
        ArgumentNullException.ThrowIfNull(gamePlayTimeTracker);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        _chapterManagerProvider = chapterManagerProvider;
        _saveManager = saveManager;
        GameEnvironment = gameEnvironment;
        _commonGameEventMaster = commonGameEventMaster;
        _gamePlayTimeTracker = gamePlayTimeTracker;
        _playerCore = playerCore;
        _questOrderManager = questOrderManager;
        _endlessDungeonMaster = endlessDungeonMaster;

        _gameEndAsyncSubject = NewGameEndSignal();
        var town = new TownSituationManager(() => CurrentChapterIndex, () => IsPurchasedDlc, IsClearGame, random ?? EngineContext.Random);
        _townSituationManager = town;
        if (gameEnvironment == GameEnvironment.Debug)
        {
            town.OpenZevivarivForce();
            town.OpenUrarojiForce();
            town.OpenTomarigiForce();
        }
    }

    /// <summary>Ends the running game and clears the state, so that the next game starts clean.</summary>
    public void Reset()
    {
        var playTimeTracker = Required(_gamePlayTimeTracker, "GamePlayTimeTracker");
        var endlessDungeonMaster = Required(_endlessDungeonMaster, "EndlessDungeonMaster");

        DestroyChapterManager(CurrentChapterManager);
        CurrentChapterManager = null;
        CurrentChapterIndex = -1;

        ScenePreLoadActionInterceptor.Clear();
        SceneLoadedActionInterceptor.Clear();
        SceneExitActionInterceptor.Clear();

        playTimeTracker.StopTrack();

        var ended = _gameEndAsyncSubject;
        ended.OnNext(TinyUnit.Default);
        ended.OnCompleted();
        ended.Dispose();

        endlessDungeonMaster.ExitFromEndlessDungeon();
        _gameEndAsyncSubject = NewGameEndSignal();

        if (GameEnvironment == GameEnvironment.Debug)
        {
            return;
        }

        TownSituationManager.Reset();
        PlayerCore.BattleSystem.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.NotRestrictData(), forceUpdate: true);
        PlayerCore.EquipmentSystem.UpdateCanEnhancementStatus(true);

        // The old source is not disposed: whoever took it during the game may still read its token.
        var endToken = OnGameEndCts;
        OnGameEndCts = new CancellationTokenSource();
        endToken.Cancel();
    }

    /// <summary>Lets the current chapter end its game, then resets; the two ways back to the title from a running game.</summary>
    public void OnEndGame()
    {
        CurrentChapterManager?.EndGame();
        Reset();
    }

    /// <summary>Stores the difficulty and publishes it, every time.</summary>
    public void SetDifficulty(GameDifficulty gameDifficulty)
    {
        GameDifficulty = gameDifficulty;
        _updateGameDifficultySubject.OnNext(gameDifficulty);
    }

    public void ChangeLocaleTo(LocaleType type)
    {
        CurrentLocale = type;
        _changeLocaleSubject.OnNext(TinyUnit.Default);
    }

    /// <summary>Moves the story to chapter <paramref name="index"/>: the new manager replaces the current one, which is destroyed. It is not entered here.</summary>
    public void ChangeChapterManagerTo(int index)
    {
        var provider = Required(_chapterManagerProvider, "ChapterManagerProvider");
        var previous = CurrentChapterManager ?? throw new InvalidOperationException(
            $"Cannot change to chapter {index}: there is no current chapter manager to change from.");

        CurrentChapterIndex = index;
        CurrentChapterManager = provider.ResolveChapterManagerBy(index);
        DestroyChapterManager(previous);
        TownSituationManager.UpdateProgressBy(BuildCurrentGameChapterProgress());
    }

    /// <summary>Rebuilds the story position from a saved progress; a manager still present is replaced and destroyed.</summary>
    public void RestoreChapterManagerBy(GameChapterProgress gameChapterProgress)
    {
        var provider = Required(_chapterManagerProvider, "ChapterManagerProvider");
        var previous = CurrentChapterManager;

        CurrentChapterIndex = gameChapterProgress.ChapterIndex;
        var manager = provider.ResolveChapterManagerBy(gameChapterProgress.ChapterIndex);
        CurrentChapterManager = manager;
        if (previous is not null && !ReferenceEquals(previous, manager))
        {
            DestroyChapterManager(previous);
        }

        manager.ReflectProgressBy(gameChapterProgress.ChapterFlagList);
        TownSituationManager.UpdateProgressBy(gameChapterProgress);
    }

    /// <summary>The current chapter index and the current manager's flags.</summary>
    public GameChapterProgress BuildCurrentGameChapterProgress()
    {
        var manager = CurrentChapterManager ?? throw new InvalidOperationException(
            "There is no chapter progress to build: no chapter manager is current.");
        return new GameChapterProgress(CurrentChapterIndex, manager.GetCurrentFlagList());
    }

    /// <summary>True when the loaded rank data hold a rank for the chapter after the last episode; false with none loaded.</summary>
    public bool IsClearGame()
        => SaveManager.ScoreRepository.LoadedData is { ClearRanks: { Length: > LastChapterIndex } ranks } && ranks[LastChapterIndex] != SaveRank.Empty;

    public void Dispose()
    {
        _updateGameDifficultySubject.Dispose();
        _gameEndAsyncSubject.Dispose();
    }

    private static ReplaySubject<TinyUnit> NewGameEndSignal() => new(1);

    private static void DestroyChapterManager(BaseChapterManager? manager)
    {
        if (manager.IsAlive())
        {
            EngineObject.Destroy(manager.GameObject);
        }
    }

    private static T Required<T>(T? value, string name)
        where T : class
        => value ?? throw new InvalidOperationException($"GameMaster has no {name}: GameMaster.Initialize gives it at start-up, before it is used.");
}
