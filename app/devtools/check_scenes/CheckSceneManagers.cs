using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using Platform.Injection;
using Platform.Tasks;

namespace App.Scenes.CheckSequence
{
    /// <summary>The sequence check's manager: it remembers its own route so that a played episode can come back to it.</summary>
    public sealed class CheckSequenceSceneManager : BaseMainSceneManager
    {
        /// <summary>The check scene's own route, recorded as it starts.</summary>
        public SceneRoute? OriginalSceneRoute { get; private set; }

        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        /// <summary>
        /// Makes <paramref name="nextSceneRoute"/> the manager's own request, then routes there without waiting: the tasks
        /// that run on this manager after its scene is replaced unload the sub-scenes of the route they are in.
        /// </summary>
        public ValueTask MoveToNextScene(SceneRoute nextSceneRoute)
        {
            ArgumentNullException.ThrowIfNull(nextSceneRoute);
            OwnSceneRouteRequest = nextSceneRoute.BuildLoadRequest();
            MoveToOtherSceneRoute(nextSceneRoute);
            return ValueTask.CompletedTask;
        }

        protected override async ValueTask OnInitialized()
        {
            OriginalSceneRoute = SceneRouter.CurrentSceneRoute;
            await LoadSubScenes();
            await Frame.Next(FramePhase.Update);
            SetActiveScene();
            NotifySceneReady();
        }
    }
}

namespace App.Scenes.CheckBattle
{
    /// <summary>The battle check's manager: music, sub-scenes, active scene, ready.</summary>
    public sealed class CheckBattleSceneManager : BaseMainSceneManager
    {
        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await LoadSubScenes();
            SetActiveScene();
            NotifySceneReady();
        }
    }
}

namespace App.Scenes.CheckGraphic
{
    /// <summary>The graphics check's manager: music, sub-scenes, a frame for them to settle, active scene, ready.</summary>
    public sealed class CheckGraphicSceneManager : BaseMainSceneManager
    {
        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await LoadSubScenes();
            await Frame.Next(FramePhase.Update);
            SetActiveScene();
            NotifySceneReady();
        }
    }
}

namespace App.Scenes.CheckPlayer
{
    /// <summary>The player check's manager: music, sub-scenes, the player's parts wired anew, ready; the active scene stays.</summary>
    public sealed class CheckPlayerSceneManager : BaseMainSceneManager
    {
        private PlayerCore? _player;

        [Inject]
        public void Contract(PlayerCore playerCore, IBgmManager bgmManager)
        {
            ArgumentNullException.ThrowIfNull(playerCore);
            _player = playerCore;
            Initialize(bgmManager);
        }

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await LoadSubScenes();
            _player!.Initialize();
            NotifySceneReady();
        }
    }
}

namespace App.Scenes.CheckDungeon
{
    /// <summary>
    /// The quest a dungeon check's entry counts in, when one is given: the developer's dungeon answers a fall with the
    /// retry question and takes a clear or a given-up fall back to the town.
    /// </summary>
    public interface ICheckDungeonQuest
    {
        /// <summary>A fresh quest for one entry, and the route a retire leads to; null for an entry of no quest.</summary>
        (App.Quests.BaseQuestManager Quest, SceneRoute? PostRetireRoute)? NewEntry();
    }

    /// <summary>The dungeon check's manager: once her data is loaded the scene is ready, and the dungeon is entered at its area.</summary>
    public sealed class CheckDungeonSceneManager : BaseMainSceneManager
    {
        public const string TargetId = "Target";
        public const string InitialDungeonIndexId = "InitialDungeonIndex";

        private DungeonMaster? _dungeonMaster;
        private DungeonMasterData? _dungeonMasterData;
        private PlayerCore? _playerCore;
        private ICheckDungeonQuest? _quest;
        private int _initialDungeonIndex;

        /// <summary>True once the dungeon was entered; false while loading or when the area was refused.</summary>
        public bool HasEntered { get; private set; }

        [Inject]
        public void Contract(IBgmManager bgmManager, DungeonMaster dungeonMaster, PlayerCore playerCore, [Id(TargetId)] DungeonMasterData dungeonMasterData,
            [Id(InitialDungeonIndexId)] int initialDungeonIndex, [InjectOptional] ICheckDungeonQuest? quest = null)
        {
            ArgumentNullException.ThrowIfNull(dungeonMaster);
            ArgumentNullException.ThrowIfNull(playerCore);
            ArgumentNullException.ThrowIfNull(dungeonMasterData);
            _dungeonMaster = dungeonMaster;
            _playerCore = playerCore;
            _dungeonMasterData = dungeonMasterData;
            _initialDungeonIndex = initialDungeonIndex;
            _quest = quest;
            Initialize(bgmManager);
        }

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await _playerCore!.LoadPlayerDataByProviders(false);
            NotifySceneReady();
            var data = _dungeonMasterData!;
            var entered = _quest?.NewEntry() is { } entry
                ? _dungeonMaster!.EnterDungeonTo(new DungeonInfo(data, entry.Quest), _initialDungeonIndex, entry.PostRetireRoute, unOrderOnRetire: false)
                : _dungeonMaster!.EnterDungeonTo(data, _initialDungeonIndex);
            if (!entered)
            {
                Platform.Engine.EngineContext.Current.Console.LogError(
                    $"[Dungeon] The dungeon check cannot enter {data} at area {_initialDungeonIndex}: it has areas 0 to {data.AreaSceneRoutes.Count - 1}.");
                return;
            }

            HasEntered = true;
        }
    }
}

namespace App.Scenes.CheckQuest
{
    /// <summary>The quest check's manager: once her data is loaded the scene is ready, and the quest is ordered and started at its step.</summary>
    public sealed class CheckQuestSceneManager : BaseMainSceneManager
    {
        public const string TargetId = "Target";
        public const string InitialQuestProgressId = "InitialQuestProgress";

        private QuestOrderManager? _questOrderManager;
        private QuestMasterData? _questMasterData;
        private PlayerCore? _playerCore;
        private int _initialQuestProgress;

        [Inject]
        public void Contract(IBgmManager bgmManager, QuestOrderManager questOrderManager, PlayerCore playerCore, [Id(TargetId)] QuestMasterData questMasterData,
            [Id(InitialQuestProgressId)] int initialQuestProgress)
        {
            ArgumentNullException.ThrowIfNull(questOrderManager);
            ArgumentNullException.ThrowIfNull(playerCore);
            ArgumentNullException.ThrowIfNull(questMasterData);
            _questOrderManager = questOrderManager;
            _playerCore = playerCore;
            _questMasterData = questMasterData;
            _initialQuestProgress = initialQuestProgress;
            Initialize(bgmManager);
        }

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await _playerCore!.LoadPlayerDataByProviders(false);
            NotifySceneReady();
            var console = Platform.Engine.EngineContext.Current.Console;
            if (!_questOrderManager!.OrderQuest(_questMasterData!) || _questOrderManager.OrderingQuestManager is not { } quest)
            {
                console.LogError($"[Quest] The quest check cannot order {_questMasterData}.");
                return;
            }

            // A step past the last would start a quest with nothing to play; it starts from the beginning instead.
            var step = _initialQuestProgress;
            if (quest is EditableQuestManager { ProgressActions.Count: var steps } && (step < 0 || step >= steps))
            {
                console.LogError($"[Quest] The quest check's {_questMasterData} has steps 0 to {steps - 1}, not {step}; it starts at 0.");
                step = 0;
            }

            console.Log($"[Quest] The quest check orders {_questMasterData} and starts it at step {step}.");
            quest.StartQuest(step);
        }
    }
}
