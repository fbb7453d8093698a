using App.Players;
using App.Players.BattleSystems;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using Platform.Engine;
using Platform.Logging;

namespace App.Chapters;

/// <summary>
/// The scene object that drives one chapter of the story: which quest the board offers, what happens when it ends, and
/// the hand-over to the next chapter. It lives in the application base, so it outlives every main-scene change, and its
/// subscriptions and tasks end with it.
/// </summary>
public abstract partial class BaseChapterManager : Behaviour
{
    private ChapterManagerServices? _services;

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public IPlayerQuestManager? PlayerQuestManager => _services?.PlayerQuestManager;

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public QuestOrderManager? QuestOrderManager => _services?.QuestOrderManager;

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public IPlayerCore? PlayerCore => _services?.PlayerCore;

    /// <summary>The player's state and avatar; set by <see cref="Initialize"/>.</summary>
    public IChapterPlayer? Player => _services?.Player;

    /// <summary>True while the chapter runs as a replay of its quest from the re-order board.</summary>
    public bool IsReorder { get; private set; }

    /// <summary>Where the story stood when the replay began; the replay hands back to it.</summary>
    public GameChapterProgress OriginalChapterProgress { get; private set; }

    protected ChapterManagerServices Services => _services ?? throw new InvalidOperationException($"The chapter manager on '{GameObject.Name}' is used before it was initialised.");

    protected EngineConsole? Console => _services?.Console;

    /// <summary>Stores what the chapter works with; the provider calls it once, after injecting the manager.</summary>
    public void Initialize(ChapterManagerServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
    }

    /// <summary>Play begins in this chapter from the title; a chapter that starts nowhere of its own is only entered.</summary>
    public virtual void StartGame() => Enter(isResume: false);

    /// <summary>Enters as a replay of the chapter's quest; the story resumes at <paramref name="resumeChapterProgress"/> when it ends.</summary>
    public virtual void ReorderEnter(GameChapterProgress resumeChapterProgress)
    {
        OriginalChapterProgress = resumeChapterProgress;
        IsReorder = true;
        Enter(isResume: false);
    }

    /// <summary>Becomes the running chapter; <paramref name="isResume"/> when it is the story's chapter entered again after a replay.</summary>
    public abstract void Enter(bool isResume);

    /// <summary>The chapter's quest has ended: hand over.</summary>
    public abstract void Exit();

    /// <summary>The running game ends: the quest in hand is put down and the board offers nothing.</summary>
    public virtual void EndGame()
    {
        QuestOrderManager?.UnOrderOrderingQuest();
        PlayerQuestManager?.UnSetOrderableQuestMasterData();
    }

    /// <summary>The chapter's own flags changed: take the next step; a chapter without flags has none to take.</summary>
    public virtual void OnUpdateProgress()
    {
    }

    /// <summary>The chapter's flags, for saving.</summary>
    public abstract bool[] GetCurrentFlagList();

    /// <summary>Takes a stored flag list; positions the chapter does not know are ignored, missing ones keep their value.</summary>
    public abstract void ReflectProgressBy(bool[] flagList);

    /// <summary>
    /// Ends a replay: the player is freed of every battle restriction, the story's chapter is built again in place of this
    /// one (which goes), given its flags back and entered as resumed.
    /// </summary>
    public void ResumeToChapterProgress()
    {
        Services.PlayerCore.BattleSystem.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.NotRestrictData(), forceUpdate: true);
        var original = OriginalChapterProgress;
        var gameMaster = GameMaster.Instance;
        gameMaster.ChangeChapterManagerTo(original.ChapterIndex);
        var resumed = gameMaster.CurrentChapterManager ?? throw new InvalidOperationException($"Chapter {original.ChapterIndex} could not be resumed.");
        resumed.ReflectProgressBy(original.ChapterFlagList ?? []);
        resumed.Enter(isResume: true);
    }

    /// <summary>Hands over to chapter <paramref name="nextChapterIndex"/> and enters it.</summary>
    protected static void MoveToChapter(int nextChapterIndex)
    {
        var gameMaster = GameMaster.Instance;
        gameMaster.ChangeChapterManagerTo(nextChapterIndex);
        gameMaster.CurrentChapterManager?.Enter(isResume: false);
    }

    /// <summary>True while this manager is the game's current one: a manager already replaced by another chapter does nothing more.</summary>
    protected bool IsCurrentChapter => !IsDestroyed && ReferenceEquals(GameMaster.Instance.CurrentChapterManager, this);
}
