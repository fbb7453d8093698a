namespace App.DevTools;

/// <summary>What the modal check opens.</summary>
public enum ModalCheckView
{
    /// <summary>A confirm dialog with its long-press gauge, in front of a wall that stands nearer than it.</summary>
    Confirm,

    /// <summary>The in-game settings menu.</summary>
    Settings,

    /// <summary>The settings menu opened on its set-up page.</summary>
    Setup,

    /// <summary>The settings menu opened on its sound page.</summary>
    Sound,

    /// <summary>The in-game save question.</summary>
    Save,

    /// <summary>A long text wrapped inside a panel that grows with it.</summary>
    Text,

    /// <summary>A quest result with an S rank, then the new-best-rank notice.</summary>
    Result,

    /// <summary>The retry question after a fall in a quest, with one retry left.</summary>
    Restart,

    /// <summary>The reward announcement: a common message, then a tailor's description.</summary>
    Reward,

    /// <summary>The information of a quest the board offers, with its rewards.</summary>
    QuestInfo,

    /// <summary>The name entry with its on-screen keyboard, then its confirmation.</summary>
    Name,

    /// <summary>The pause menu in town with no quest in hand, and the pages its buttons open.</summary>
    Pause,

    /// <summary>The pause menu with a quest in hand, outside battle.</summary>
    PauseQuest,

    /// <summary>The pause menu in battle in a dungeon, with its leave button.</summary>
    PauseDungeon,

    /// <summary>The player's card of the pause menu.</summary>
    Parameters,
    /// <summary>The inventory hub of the pause menu.</summary>
    Inventory,

    /// <summary>The item list on its consumable items.</summary>
    Items,

    /// <summary>The battle-equipment hub.</summary>
    Battle,

    /// <summary>The change-equipment page.</summary>
    Equipment,

    /// <summary>The equipment enhancement page.</summary>
    Enhance,

    /// <summary>The change-magic page.</summary>
    Magic,

    /// <summary>The change-ultimate-ability page.</summary>
    Ultimate,

    /// <summary>The Endless Dungeon's battle notices: the 3-2-1 count-down, then the wave-start, clear and defeat notices.</summary>
    Notices,

    /// <summary>The sample modals: 0 of the top row opens panel A, then panel B and its confirmation.</summary>
    Sample,
}

/// <summary>The developer's "--modal-check VIEW" option, which opens the modal check scene on one of its views.</summary>
public static class ModalCheckOption
{
    public const string Flag = "--modal-check";

    /// <summary>Takes the option out of <paramref name="args"/>; false with a reason when its value is missing or not a view.</summary>
    public static bool TryTake(string[] args, out string[] rest, out ModalCheckView? view, out string? error)
        => StartSceneOption.TryTake(args, Flag, StartSceneOption.TryParseName, $"one of {Names}", out rest, out view, out error);

    /// <summary>The views by name, as the option takes them.</summary>
    public static string Names => string.Join(", ", Enum.GetNames<ModalCheckView>().Select(static n => n.ToLowerInvariant()));
}
