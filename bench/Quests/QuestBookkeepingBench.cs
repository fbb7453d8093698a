/*
 * Measures what a running quest adds to the frames of an enemy hunt, in time and allocated bytes.
 * Run calls Measure for each variant, keeps the faster of two rounds, and then repeats the pair in
 * an arena without enemies to isolate the bytes. Measure builds a fresh scenario whose setup
 * callback adds a once-a-second kill notifier and, if asked, a BenchQuest listening on the same
 * bus. BenchQuest supplies empty overrides to the quest base class, and one Still object stands in
 * for the player, scenes, fades, sounds and dialog, so nothing outside the bookkeeping reacts.
 */
using System.Numerics;
using App.Dungeons;
using App.Enemies;
using App.Items.Repositories;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Utilities;
using Bench.Enemies;
using Platform.Engine;
using R3;

namespace Bench.Quests;

/// <summary>
/// The cost of a quest's bookkeeping in a fight: the thirty-enemy hunt, with a kill on the eliminate bus every second,
/// once with a running quest (its timer counting and shown each second, its kills counted, its death watch armed) and
/// once with none. Both run in one process, one after the other; the figure is the ratio and the bytes per frame.
/// </summary>
public static class QuestBookkeepingBench
{
    /// <summary>
    /// Used as a case label in the program's command switch, so it must stay a constant.
    /// </summary>
    public const string Command = "quest";

    private const int Frames = 3_000;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Each is measured twice, in turns, so neither gains from running second.
        var without = Measure(withQuest: false);
        var with = Measure(withQuest: true);
        without = Best(without, Measure(withQuest: false));
        with = Best(with, Measure(withQuest: true));
        output.WriteLine($"the hunt, no quest:            {without.MillisecondsPerFrame:F4} ms/frame, {without.BytesPerFrame:F1} bytes/frame");
        output.WriteLine($"the hunt, a quest's bookkeeping: {with.MillisecondsPerFrame:F4} ms/frame, {with.BytesPerFrame:F1} bytes/frame");
        // A ratio of 1.020 means that the quest makes a frame two per cent slower. The kills and
        // seconds show that the quest really was counting; zeros would mean the figures compare
        // two idle runs.
        output.WriteLine($"ratio {with.MillisecondsPerFrame / without.MillisecondsPerFrame:F3}; {with.Kills} kills counted, {with.Seconds} timer seconds shown");

        // The bookkeeping alone, in an arena with no enemy: what it adds to a frame, in bytes.
        var alone = Measure(withQuest: true, enemies: 0);
        // The kill notifier runs in both arenas, so its own cost cancels out in the subtraction
        // below and the quest's share remains.
        var empty = Measure(withQuest: false, enemies: 0);
        output.WriteLine($"the bookkeeping alone: {alone.BytesPerFrame - empty.BytesPerFrame:F2} bytes/frame over an empty arena's {empty.BytesPerFrame:F2}");
        return 0;
    }

    /// <summary>
    /// Picks a whole round by its time, so the bytes, kills and seconds stay those of the round
    /// that gave the milliseconds. A tie keeps the first argument, the earlier round.
    /// </summary>
    private static (double MillisecondsPerFrame, double BytesPerFrame, int Kills, int Seconds) Best(
        (double MillisecondsPerFrame, double BytesPerFrame, int Kills, int Seconds) a, (double MillisecondsPerFrame, double BytesPerFrame, int Kills, int Seconds) b)
        => a.MillisecondsPerFrame <= b.MillisecondsPerFrame ? a : b;

    private static (double MillisecondsPerFrame, double BytesPerFrame, int Kills, int Seconds) Measure(bool withQuest, int enemies = 30)
    {
        // Both locals are assigned inside the scenario's setup callback and read after the
        // measurement. Without a quest they stay null, which the return line turns into zeros.
        BenchQuest? quest = null;
        QuestTimerDisplay? timer = null;
        using var scenario = new EnemyHuntScenario(enemies, context =>
        {
            var bus = new EnemyEliminateMessageBus();
            // Added with or without a quest: the cost of notifying is then in both figures, and
            // the difference is what the listeners do.
            context.CreateObject("Kills").AddComponent<KillEverySecond>().Bus = bus;
            if (withQuest)
            {
                timer = new QuestTimerDisplay();
                quest = BenchQuest.Start(context, bus, timer);
            }
        });
        FrameCost.WarmUp(scenario);
        var (ms, bytes) = FrameCost.Measure(scenario, Frames);
        // The counts run from the quest's start, so they also cover frames stepped during the
        // warm-up, not just the timed ones.
        return (ms, bytes, quest?.ResultManager.EliminateEnemyCount ?? 0, timer?.Seconds.CurrentValue ?? 0);
    }

    /// <summary>Tells the bus of one eliminated enemy a second, as a fight does.</summary>
    private sealed class KillEverySecond : Behaviour
    {
        /// <summary>
        /// One shared instance, so that a notification does not create an object that would show up
        /// in the bytes per frame.
        /// </summary>
        private static readonly EnemyMasterData Kind = new(null, null, null);
        private float _next = 1f;

        public EnemyEliminateMessageBus? Bus { get; set; }

        protected override void Update()
        {
            _next -= Time.DeltaTime;
            if (_next <= 0f)
            {
                // Adding a second instead of resetting to one keeps the overshoot: at -0.01 the
                // next wait is 0.99, so the rate does not drift. One frame sends at most one kill;
                // after a long frame the rest follow in the next frames.
                _next += 1f;
                // The bus is set only after AddComponent has returned, hence the null check.
                Bus?.NotifyEliminate(null, Kind);
            }
        }
    }

    /// <summary>A driver that takes no steps: only the base's bookkeeping runs.</summary>
    private sealed class BenchQuest : BaseQuestManager
    {
        /// <summary>
        /// Creates the driver as a component of the scene being built, hands it the caller's bus
        /// and timer display so that Measure can read the results, and starts the timer once
        /// Initialize has run.
        /// </summary>
        public static BenchQuest Start(SceneBuildContext context, EnemyEliminateMessageBus bus, QuestTimerDisplay timer)
        {
            var still = new Still();
            var dungeons = new DungeonMaster(still, new RetireManager(), new SceneRoute("Hiroba"), still, still, still);
            var quest = context.CreateObject(nameof(BenchQuest)).AddComponent<BenchQuest>();
            var rewards = new QuestScoreRankRewards(QuestReward.Empty, QuestReward.Empty, QuestReward.Empty, QuestReward.Empty);
            quest.Initialize(
                new QuestDriverServices
                {
                    SceneRouter = still,
                    Blinder = still,
                    Player = still,
                    DungeonMaster = dungeons,
                    EnemyEliminateMessageBus = bus,
                    RestartDialog = still,
                    TimerDisplay = timer,
                },
                null,
                new QuestMasterData(default, default, default, rewards, 30));
            // Started by hand, because OnStartQuest below is empty and does not do it.
            quest.ResultManager.StartTimer();
            return quest;
        }

        protected override void OnInitialize()
        {
        }

        protected override void OnStartQuest()
        {
        }

        /// <summary>
        /// Completes synchronously, so a change of progress never waits on this driver.
        /// </summary>
        protected override ValueTask OnUpdateProgressTo(int progress, CancellationToken ct) => ValueTask.CompletedTask;

        protected override void OnCompleteQuest()
        {
        }

        protected override void OnFailedQuest()
        {
        }
    }

    /// <summary>The player, routes, fades, sounds and question of a fight that nothing ends.</summary>
    private sealed class Still : IQuestPlayer, IQuestSceneRouter, IDungeonSceneRouter, IDungeonBlinder, IDungeonPlayer, IQuestRestartDialog, ICueSheetLoader
    {
        /// <summary>
        /// Nothing calls OnNext on this subject: a subscriber to the death event stays armed for
        /// the whole run but is never called.
        /// </summary>
        private readonly Subject<TinyUnit> _never = new();

        public Observable<TinyUnit> OnDieAsync => _never;

        /// <summary>
        /// Constant, whatever ChangeStateTo is given, so the fight cannot leave the battle state
        /// through this player.
        /// </summary>
        public PlayerState CurrentState => PlayerState.Battle;

        public void ChangeStateTo(PlayerState state)
        {
        }

        public void RequestRestart()
        {
        }

        public bool TryConsumeResurrectionPower() => false;

        public void AllowMovePosition()
        {
        }

        public void PlayResurrectionSound()
        {
        }

        public void HideAvatar()
        {
        }

        public void ShowAvatar()
        {
        }

        public void ShowAvatar(bool hideEquipments)
        {
        }

        /// <summary>
        /// The empty collection needs no new list, so asking for the items adds nothing to the
        /// allocation figure.
        /// </summary>
        public IReadOnlyList<ItemRepositoryColumn> CloneItemColumns() => [];

        public void OverwriteItemColumns(IReadOnlyList<ItemRepositoryColumn> columns)
        {
        }

        /// <summary>
        /// The routes and fades here return tasks that are already complete, so awaiting them
        /// continues at once and spreads no work over later frames.
        /// </summary>
        public ValueTask UnloadAllSubScenes() => ValueTask.CompletedTask;

        public ValueTask UnloadMainScene() => ValueTask.CompletedTask;

        public ValueTask RouteTo(SceneRoute sceneRoute, bool shouldReloadIfSameRoute) => ValueTask.CompletedTask;

        public void MoveGameObjectToApplicationBaseScene(GameObject go)
        {
        }

        public ValueTask ShowBlack(float durationSecond, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public ValueTask Hide(float durationSecond, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public void SetParametersByMaxParameter(bool shouldClampMax)
        {
        }

        public void FillUpHealth()
        {
        }

        public void FillUpCartridge()
        {
        }

        public void ResetUltimateAbilityPoint()
        {
        }

        public void ActivateVevevadBuff()
        {
        }

        public void RemoveVevevadEffect()
        {
        }

        public void UnGrantAllEnchant()
        {
        }

        public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
        {
        }

        /// <summary>
        /// Declines a restart straight away instead of leaving the caller waiting for an answer.
        /// </summary>
        public ValueTask<bool> Ask(int remainRestartCount, bool allowRestart) => ValueTask.FromResult(false);

        public void LoadCueSheetBy(CueSheet[]? cueSheets)
        {
        }

        public void UnloadCueSheetBy(CueSheet[]? cueSheets)
        {
        }
    }
}
