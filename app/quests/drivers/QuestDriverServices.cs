using App.Dungeons;
using App.Enemies;
using App.Players.Quests;
using App.Systems.Audio;
using App.Systems.Pause;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.UI.Modals;
using App.Utilities;
using Platform.Logging;

namespace App.Quests;

/// <summary>What the order manager hands a quest driver when it initialises it: the game's services a quest works with.</summary>
public sealed record QuestDriverServices
{
    public required IQuestSceneRouter SceneRouter { get; init; }

    public required IDungeonBlinder Blinder { get; init; }

    public required IQuestPlayer Player { get; init; }

    public required DungeonMaster DungeonMaster { get; init; }

    public required EnemyEliminateMessageBus EnemyEliminateMessageBus { get; init; }

    public required IQuestRestartDialog RestartDialog { get; init; }

    public required IQuestTimerDisplay TimerDisplay { get; init; }

    /// <summary>Registered by a completed quest on the scene-loaded chain.</summary>
    public ISceneInterceptActionExecutor? CompleteActionExecutor { get; init; }

    /// <summary>Registered by a failed quest on the scene-loaded chain.</summary>
    public ISceneInterceptActionExecutor? FailedActionExecutor { get; init; }

    /// <summary>Registered by the tailor's challenge when it completes.</summary>
    public ISceneInterceptActionExecutor? TailorChallengeCompleteActionExecutor { get; init; }

    public IPlayerQuestManager? PlayerQuestManager { get; init; }

    public PlayerModal? PlayerModal { get; init; }

    public IQuestResultSequencer? ResultSequencer { get; init; }

    public PauseController? PauseController { get; init; }

    public IBgmManager? BgmManager { get; init; }

    public SaveManager? SaveManager { get; init; }

    public ITaskMessageBroker? Broker { get; init; }

    public EngineConsole? Console { get; init; }
}
