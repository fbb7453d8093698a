using App.Dungeons;
using App.Enemies;
using App.Players.Quests;
using App.Quests;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.SaveData.ModalViews;
using App.Towns;
using App.UI;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Tasks;

namespace Flows;

/// <summary>
/// Plays the story on as a player would, one look at the screen at a time: it answers the dialog that is up, orders the
/// chapter's quest from the board, follows the town's attention marker to the district the story points at, and reads
/// sequences and announcements on. Battles are not fought: <see cref="EndBattleAsWon"/> is a developer hook that kills
/// the enemies of the area she stands in and walks her on to the next, until the boss's fall reports the clear.
/// </summary>
internal sealed partial class StoryPlayer(TitleFlowHost flow)
{
    /// <summary>The name she types when the story asks for it.</summary>
    public const string PlayerName = "noa";

    private int _idleLooks;

    /// <summary>The dungeon area she was last put into by the hook, so each area is won once.</summary>
    private DungeonAreaManager? _wonArea;

    /// <summary>What the player did, in order, for a failure message that says where the road stopped.</summary>
    public List<string> Actions { get; } = [];

    /// <summary>False: a battle is left to be fought; the hook ends none.</summary>
    public bool EndsBattles { get; init; } = true;

    /// <summary>The quests whose battle the hook ended, in order.</summary>
    public List<int> WonQuests { get; } = [];

    /// <summary>Plays until <paramref name="done"/> holds; fails naming the last things done when it does not within the frames.</summary>
    public void PlayUntil(Func<bool> done, int maxFrames, string what)
    {
        var start = flow.Engine.Time.FrameCount;
        while (!flow.Host.Run(done))
        {
            if (flow.Engine.Time.FrameCount - start > maxFrames)
            {
                var failures = string.Join(" | ", flow.Failures.Take(1).Select(static f => f.ToString()));
                throw new TimeoutException($"Stuck before {what} after {maxFrames} frames in {Describe()}; last actions: {string.Join(", ", Actions.TakeLast(12))}. Failures: {failures}");
            }

            Look();
            if (flow.Failures.Count > 0)
            {
                throw new InvalidOperationException($"The game failed on the way to {what} in {Describe()}; last actions: {string.Join(", ", Actions.TakeLast(12))}.", flow.Failures[0]);
            }
        }
    }

    /// <summary>Does the one thing the screen asks for now, or waits a few frames when it asks nothing.</summary>
    public void Look()
    {
        if (TryAnswerDialog() || TryNameHer() || TryTakeOffered() || TryBoard() || TryDungeon() || TrySequenceBattle() || TryFollowAttention() || TryThanks() || Ep4Tutorials.TryPlay(flow) || TryPlayableTalk())
        {
            _idleLooks = 0;
            return;
        }

        // Announcements are read on by our Enter presses.
        _idleLooks++;
        if (_idleLooks % 20 == 0 && flow.TryFind<QuestRewardAnnounceView>() is { GameObject.ActiveInHierarchy: true })
        {
            Do("read the announcement");
            flow.PressOk();
        }

        // A short wait as the host's own: it reads sequence lines on and passes the story's moments (an item held out).
        var until = flow.Engine.Time.FrameCount + 18;
        flow.StepUntil(() => flow.Engine.Time.FrameCount >= until, 18);
    }

    /// <summary>
    /// Developer hook: ends the battle of the area she is in as won. Every enemy of the area but a boss dies (counted as
    /// eliminated); a boss's hall reports the clear as the boss's fall does, any other area is left for the next, as
    /// walking on would.
    /// </summary>
    public void EndBattleAsWon(DungeonAreaManager area)
    {
        var dungeon = flow.ApplicationBase.Resolve<DungeonMaster>().EnteringDungeonManager
            ?? throw new InvalidOperationException("She is in a dungeon area with no dungeon entered.");
        var clear = flow.Host.Run(() => area.GameObject.Scene!.FindAll<App.Dungeons.StageParts.UpdateQuestProgressOnBossEliminated>().FirstOrDefault());
        flow.Host.Run(() =>
        {
            foreach (var enemy in flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<EnemyCore>())
                .Where(e => e.AttackerType == EnemyCore.EnemyAttackerType.Enemy && !ReferenceEquals(e, clear?.TargetEnemy)).ToArray())
            {
                enemy.Kill();
            }
        });

        // The boss is not killed: its hall reports the clear as its fall would, so no death of the boss's own plays.
        if (clear is not null)
        {
            flow.Host.Run(() => clear.UpdateQuestProgressTo(clear.UpdateToProgress));
        }
        else
        {
            var next = dungeon.CurrentAreaIndex + 1;
            Do($"walk on to area {next}");
            flow.Host.Run(() => dungeon.TryMoveToOtherArea(next).Forget());
        }
    }

    private bool TryAnswerDialog()
    {
        if (Shown<ResultPlayerModalView>() is { } result)
        {
            flow.StepUntil(() => result.IsDestroyed || !result.GameObject.ActiveInHierarchy || result.AcceptButton!.GameObject.ActiveInHierarchy, 900);
            if (result.AcceptButton is { GameObject.ActiveInHierarchy: true } accept)
            {
                Do("accept the result");
                flow.Click(accept);
            }

            return true;
        }

        // The topmost first: the saved note stands over the save question it answers.
        return Accept<UpdateScoreAnnounceView>(static v => v.AcceptButton, "take the new rank")
            || Accept<RewardModalView>(static v => v.AcceptButton, "take the reward")
            || SaveAfterQuest()
            || Accept<CompleteSaveDialogueView>(static v => v.OkButton, "close the saved note")
            || Accept<SaveModalView>(static v => v.AcceptButton, "save")
            || Accept<QuestInformationView>(static v => v.AcceptButton, "accept the quest")
            || Accept<ConfirmPlayerNameModalView>(static v => v.AcceptButton, "keep the name")
            || Accept<ConfirmPlayerModalView>(static v => v.AcceptButton, "say yes");
    }

    /// <summary>Called once the save after a quest has been written and the quest put down, while nothing else has changed.</summary>
    public Action? Saved { get; set; }

    private bool SaveAfterQuest()
    {
        if (!Accept<ConfirmSaveModalView>(static v => v.AcceptButton, "save after the quest"))
        {
            return false;
        }

        flow.StepUntil(() => !flow.ApplicationBase.Resolve<QuestOrderManager>().IsOrderingQuest, 600);
        Saved?.Invoke();
        return true;
    }

    // The name entry the story asks for: types her name on the on-screen keyboard with the laser and confirms it.
    private bool TryNameHer()
    {
        if (Shown<InputPlayerNameModalView>() is not { } entry)
        {
            return false;
        }

        Do("type her name");
        var keyboard = entry.Input!;
        foreach (var letter in PlayerName)
        {
            var key = VirtualInput.LowerLayer.ToList().IndexOf(letter.ToString());
            flow.Click(keyboard.Buttons[key]);
        }

        flow.Click(entry.ConfirmButton!);
        return true;
    }

    // A story item held out to her (the guild's hat, a sheet, a hand): reached for with F and taken with the hand trigger.
    private bool TryTakeOffered()
    {
        if (!EpisodeMoments.TakeOfferedItem(flow))
        {
            return false;
        }

        Do("take the offered item");
        return true;
    }

    private bool TryBoard()
    {
        if (flow.TryFind<QuestBoardView>() is not { IsDestroyed: false, GameObject.ActiveInHierarchy: true } board || !flow.Host.Run(() => board.ViewController.IsWaitingOrder))
        {
            return false;
        }

        var offered = flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData;
        if (offered is null || !flow.Host.Run(() => board.StandardRequestPaper!.QuestPaperObject!.ActiveInHierarchy))
        {
            return false;
        }

        Do($"order quest {offered.Id} from the board");
        flow.Click(board.StandardRequestPaper!.OrderButton);
        return true;
    }

    private bool TryDungeon()
    {
        if (!EndsBattles
            || flow.TryFind<DungeonAreaManager>() is not { IsDestroyed: false } area
            || !area.IsInitialized.CurrentValue
            || ReferenceEquals(area, _wonArea)
            || flow.ApplicationBase.Resolve<QuestOrderManager>() is not { IsInQuestProgress: true } orders
            || flow.ApplicationBase.Resolve<App.Players.PlayerStateManager>().CurrentState.CurrentValue is not (App.Players.PlayerState.Battle or App.Players.PlayerState.Explore))
        {
            return false;
        }

        _wonArea = area;
        if (!WonQuests.Contains(orders.OrderingQuestMasterData!.Id))
        {
            WonQuests.Add(orders.OrderingQuestMasterData.Id);
        }

        Do($"win {area.GameObject.Scene!.Name} (developer hook)");
        EndBattleAsWon(area);
        return true;
    }

    // In a district with nothing to order, the marker the story set says where to walk: the exit toward it.
    private bool TryFollowAttention()
    {
        if (flow.TryFind<TownPlayerManager>() is not { IsInitialized: true, IsDestroyed: false } town
            || flow.Host.Run(() => GameMaster.Instance.TownSituationManagerOrNone?.AttentionManager.CurrentRequest) is not { } request
            || flow.ApplicationBase.Resolve<App.Players.PlayerStateManager>().CurrentState.CurrentValue != App.Players.PlayerState.Explore)
        {
            return false;
        }

        var here = town.GameObject.Scene!.Name;
        var exitName = (here, request) switch
        {
            (GameScenes.Hiroba, TownAttentionRequestType.ToNandemo) => "ExitToZevivariv",
            (GameScenes.Hiroba, TownAttentionRequestType.ToRoji) => "ExitToUraroji",
            (GameScenes.Hiroba, TownAttentionRequestType.ToShigai) => "ExitToShigai",
            (GameScenes.Uraroji, TownAttentionRequestType.ToNandemo) => "ExitToZevivariv",
            (GameScenes.Uraroji, TownAttentionRequestType.ToShigai) => "ExitToShigai",
            (GameScenes.Shigai, TownAttentionRequestType.ToRoji) => "ExitToUraroji",

            // Nowhere else to go: back to the square, where the board is.
            (GameScenes.Tailor, TownAttentionRequestType.None) => "ExitToShigai",
            (not GameScenes.Hiroba, TownAttentionRequestType.None) => "ExitToHiroba",
            (_, _) => null,
        };
        if (exitName is null)
        {
            return false;
        }

        var exit = flow.Host.Run(() => town.GameObject.Scene!.FindAll<MoveToOtherSceneArea>().SingleOrDefault(e => e.GameObject.Name == exitName));
        if (exit is null || !exit.IsRegistered)
        {
            return false;
        }

        Do($"walk from {here} by {exitName}");
        flow.Host.Run(() => flow.ApplicationBase.Resolve<IDungeonPlayer>().SetPositionAndRotation(exit.Transform.Position, System.Numerics.Quaternion.Identity));
        flow.StepUntil(() => exit.IsDestroyed || exit.PlayerIsInAreaDetector!.IsInPlayer.CurrentValue, 120);
        flow.PressOk();
        flow.StepUntil(() => town.IsDestroyed || flow.TryFind<TownPlayerManager>() is not { IsInitialized: true }, 600);
        return true;
    }

    // The thank-you screen takes a fresh accept once it has faded in and held.
    private bool TryThanks()
    {
        if (flow.TryFind<App.Scenes.ThankYou.GameManagers.ThankYouSequencer>() is not { IsDestroyed: false })
        {
            return false;
        }

        Do("thank-you screen");
        flow.Host.StepSeconds(App.Scenes.ThankYou.GameManagers.ThankYouSequencer.FadeSecond + App.Scenes.ThankYou.GameManagers.ThankYouSequencer.HoldSecond + 0.5);
        flow.PressOk();
        flow.Step(30);
        return true;
    }

    private bool Accept<T>(Func<T, Platform.UI.Button?> button, string what)
        where T : Component
    {
        if (Shown<T>() is not { } view || button(view) is not { GameObject.ActiveInHierarchy: true } target || !target.Interactable)
        {
            return false;
        }

        Do(what);
        flow.Click(target);
        return true;
    }

    private T? Shown<T>()
        where T : Component
        => flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault(static v => !v.IsDestroyed && v.GameObject.ActiveInHierarchy));

    // Where she is stuck: the chapter, the scenes, the story's marker and what the board and the exits allow.
    private string Describe() => flow.Host.Run(() =>
    {
        var scenes = string.Join("+", flow.Engine.Scenes.LoadedScenes.Select(static s => s.Name));
        var attention = GameMaster.Instance.TownSituationManagerOrNone?.AttentionManager.CurrentRequest;
        var board = flow.TryFind<QuestBoardView>() is { } b ? $"board waiting={b.ViewController.IsWaitingOrder}" : "no board";
        var exits = string.Join(",", flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<MoveToOtherSceneArea>()).Select(static e => e.GameObject.Name + (e.IsRegistered ? "" : "(closed)")));
        var offered = flow.ApplicationBase.Resolve<IPlayerQuestManager>().OrderableQuestMasterData?.Id;
        var log = string.Join(" / ", flow.Log.TakeLast(6).Select(static e => e.Message));
        return $"chapter {GameMaster.Instance.CurrentChapterIndex}, scenes {scenes}, attention {attention}, {board}, offered {offered}, exits {exits}; log: {log}";
    });

    private void Do(string what) => Actions.Add($"{what} @{flow.Engine.Time.FrameCount}");
}
