using App.Players;
using App.Quests;
using Platform.Engine;

namespace App.Chapters;

/// <summary>The scene object that drives one chapter of the story.</summary>
public abstract class BaseChapterManager : Behaviour
{
    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public QuestOrderManager? QuestOrderManager { get; private set; }

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public PlayerCore? PlayerCore { get; private set; }

    /// <summary>True while the chapter runs as a replay of its quest from the re-order board.</summary>
    public bool IsReorder { get; protected set; }

    /// <summary>Stores what the chapter works with; the provider calls it once, after injecting the manager.</summary>
    public void Initialize(QuestOrderManager questOrderManager, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(playerCore);
        QuestOrderManager = questOrderManager;
        PlayerCore = playerCore;
    }

    /// <summary>Starts play at this chapter from the title: the chapter is entered, not resumed.</summary>
    public virtual void StartGame() => Enter(isResume: false);

    /// <summary>Starts the chapter; <paramref name="isResume"/> when it is re-entered after a re-ordered quest.</summary>
    public abstract void Enter(bool isResume);

    public abstract void Exit();

    /// <summary>Winds the chapter's game down when the player goes back to the title.</summary>
    public abstract void EndGame();

    /// <summary>The chapter's flags, as saved.</summary>
    public abstract bool[] GetCurrentFlagList();

    /// <summary>Takes a stored flag list.</summary>
    public abstract void ReflectProgressBy(bool[] flagList);
}
