/*
 * Builds a game master that is ready for a test. The rig creates a save manager, a play time
 * tracker and the fakes, then hands them to GameMaster.Instance through Initialize, so an engine
 * has to be current before a rig is made. The fakes record calls or return values that a test
 * sets, and some members throw NotSupportedException so that an unexpected call fails the test.
 * One FakeGame is shared by the save manager and the player, which therefore work on the same
 * state.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.EndlessDungeon;
using App.Magics;
using App.Players;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Repositories;
using App.Tests.Save;
using App.UltimateAbilities;
using Platform.Engine;

namespace App.Tests.Startup;

/// <summary>The game master of a test's engine, initialised with fakes of everything it is given at start-up.</summary>
internal sealed class GameMasterRig
{
    private readonly FakeGame _game = new();

    /// <summary>
    /// The nulls select the rig's own fakes in the other constructor, except for random, which
    /// reaches Initialize as null.
    /// </summary>
    public GameMasterRig(GameEnvironment environment = GameEnvironment.Production)
        : this(environment, null, null, null)
    {
    }

    /// <summary>A game master over the given chapter provider and quest orders, in place of the fakes; the town draws its hours from <paramref name="random"/>.</summary>
    public GameMasterRig(GameEnvironment environment, IChapterManagerProvider? chapters, IQuestOrderManager? quests, Random? random)
    {
        Tracker = new GamePlayTimeTracker(EngineContext.Current.Time);
        // Field and property initialisers run before this body, so Ranks already exists. It is the
        // object tests write to, so setting LoadedData later changes what this save manager sees.
        var saveManager = new SaveManager(
            new DummySaveDataRepository(DummyContainers.Full()),
            new InitialSaveData(SaveSamples.Full("Easy"), SaveSamples.Full("Normal"), SaveSamples.Full("Hard")),
            _game,
            _game,
            new InitialSaveRankData(SaveRankData.CreateEmptyRankData()),
            Ranks,
            _game,
            _game);
        Player = new FakePlayerCore(_game);
        GameMaster = GameMaster.Instance;
        // When a test passes its own chapters or quests, the rig's Chapters or Quests still exist
        // but the game master does not use them.
        GameMaster.Initialize(chapters ?? Chapters, saveManager, environment, Events, Tracker, Player, quests ?? Quests, Endless, random);
    }

    public GameMaster GameMaster { get; }

    public FakeChapters Chapters { get; } = new();

    public FakeRanks Ranks { get; } = new();

    public FakeEvents Events { get; } = new();

    public FakeQuestOrder Quests { get; } = new();

    public FakeEndless Endless { get; } = new();

    public FakePlayerCore Player { get; }

    public GamePlayTimeTracker Tracker { get; }
}

/// <summary>
/// Logs calls in order and hands flags straight through: the array given to ReflectProgressBy is
/// the one GetCurrentFlagList returns, so [true, false] restored comes back as [true, false].
/// </summary>
internal sealed class FakeChapter : BaseChapterManager
{
    public int Index { get; set; }

    public bool[] Flags { get; set; } = [];

    public List<string> Calls { get; } = new();

    public override void Enter(bool isResume) => Calls.Add($"enter {isResume}");

    public override void Exit() => Calls.Add("exit");

    public override void EndGame() => Calls.Add("end game");

    public override bool[] GetCurrentFlagList() => Flags;

    public override void ReflectProgressBy(bool[] flagList)
    {
        Calls.Add("reflect");
        Flags = flagList;
    }
}

/// <summary>Makes a chapter manager object per call, in the current scene.</summary>
internal sealed class FakeChapters : IChapterManagerProvider
{
    /// <summary>
    /// Keeps managers in order of creation, including destroyed ones, so a test can still inspect
    /// Made[0] after Made[1] has replaced it.
    /// </summary>
    public List<FakeChapter> Made { get; } = new();

    public BaseChapterManager ResolveChapterManagerBy(int index)
    {
        var chapter = new GameObject("Chapter" + index).AddComponent<FakeChapter>();
        // AddComponent takes no constructor arguments, so the index is set once the component
        // exists.
        chapter.Index = index;
        Made.Add(chapter);
        return chapter;
    }
}

/// <summary>
/// LoadedData stays null until a test sets it, which stands for no ranks loaded. Saving completes
/// without storing anything.
/// </summary>
internal sealed class FakeRanks : IRankDataRepository
{
    public SaveRankData? LoadedData { get; set; }

    public Task SaveTo(int index, SaveRankData rankData) => Task.CompletedTask;

    public Task<SaveRankData> Load(int index) => throw new NotSupportedException();

    public void UpdateCurrentLoadedScore(SaveRankData rankData, int chapterIndex, SaveRank rank) => throw new NotSupportedException();
}

internal sealed class FakeEvents : ICommonGameEventMaster, IHarvonneGameEventManager, ITailorGameEventManager
{
    public HarvonneEventProgress Harvonne { get; set; }

    public TailorEventProgress Tailor { get; set; }

    /// <summary>
    /// The object is its own Harvonne and Tailor manager, so setting the two properties above
    /// changes what the game master reads next.
    /// </summary>
    public IHarvonneGameEventManager HarvonneGameEventManager => this;

    public ITailorGameEventManager TailorGameEventManager => this;

    public IEndlessDungeonEventManager EndlessDungeonEventManager => throw new NotSupportedException("The game master does not read the Endless Dungeon event.");

    /// <summary>
    /// Both interfaces name this member CurrentProgress but give it different types, so each needs
    /// an explicit implementation.
    /// </summary>
    HarvonneEventProgress IHarvonneGameEventManager.CurrentProgress => Harvonne;

    TailorEventProgress ITailorGameEventManager.CurrentProgress => Tailor;

    /// <summary>
    /// Replaces the whole progress, so a watched sequence set earlier goes back to false.
    /// </summary>
    public void ActivateShop() => Harvonne = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false);

    public CommonGameEventsProgresses GetEventsProgresses() => new(Harvonne, Tailor, default, default);
}

internal sealed class FakeQuestOrder : IQuestOrderManager
{
    public bool IsInQuestProgress { get; set; }
}

/// <summary>
/// Counts exits instead of keeping a flag, so that one call can be told from two.
/// </summary>
internal sealed class FakeEndless : IEndlessDungeonMaster
{
    public int Exits { get; private set; }

    public bool IsEnteringEndlessDungeon => false;

    public void ExitFromEndlessDungeon() => Exits++;
}

/// <summary>The player as the game master resets it: battle restrictions and the enhancement permission are recorded.</summary>
internal sealed class FakePlayerCore : IPlayerCore, IPlayerBattleSystem, IPlayerEquipmentSystem
{
    private readonly FakeGame _game;

    public FakePlayerCore(FakeGame game) => _game = game;

    /// <summary>
    /// Every call is kept in order with its forced flag, so a test can compare the full sequence
    /// and notice an extra update.
    /// </summary>
    public List<(PlayerBattleSystemRestrictInfo Info, bool Forced)> Restrictions { get; } = new();

    public List<bool> EnhancementStatuses { get; } = new();

    public IPlayerInfoManager InfoManager => _game;

    public IPlayerItemManager ItemManager => _game;

    public IPlayerEquipmentSystem EquipmentSystem => this;

    public IPlayerBattleSystem BattleSystem => this;

    public IPlayerQuestManager QuestManager => _game;

    public IPlayerVevevadBuffManager VevevadBuffManager => _game;

    public IPlayerMagicManager MagicManager => _game;

    public IPlayerUltimateAbilityManager UltimateAbilityManager => _game;

    public IPlayerEquipmentInventory Inventory => _game;

    public IPlayerEquipmentLevelManager LevelManager => _game;

    public IPlayerCurrentEquipmentManager CurrentEquipmentManager => _game;

    /// <summary>
    /// The newest update wins. Before the first one the answer is the unrestricted info, which also
    /// keeps the index from the end off an empty list.
    /// </summary>
    public PlayerBattleSystemRestrictInfo RestrictInfo => Restrictions.Count == 0 ? PlayerBattleSystemRestrictInfo.NotRestrictData() : Restrictions[^1].Info;

    /// <summary>
    /// Completes at once without a value, so subscribers get no notice when UpdateRestrictInfo is
    /// called.
    /// </summary>
    public R3.Observable<App.Utilities.TinyUnit> OnUpdateRestrictInfo => R3.Observable.Empty<App.Utilities.TinyUnit>();

    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate) => Restrictions.Add((restrictInfo, forceUpdate));

    public void UpdateCanEnhancementStatus(bool value) => EnhancementStatuses.Add(value);
}
