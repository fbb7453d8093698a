namespace App.Quests;

/// <summary>
/// The quests by id. A quest's id is the index of the chapter that offers it, so ids run from 1 (chapter 0, the
/// tutorial, offers none) and 0 stands for no quest. Every definition carries its id from the load on.
/// </summary>
public sealed class QuestDatabase
{
    public const string Address = "quests/QuestDatabase";

    private readonly Dictionary<int, QuestMasterData> _contents;

    public QuestDatabase(IReadOnlyDictionary<int, QuestMasterData> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        _contents = new Dictionary<int, QuestMasterData>(contents);
        foreach (var (id, quest) in _contents)
        {
            quest.SetId(id);
        }
    }

    /// <summary>The ids, in ascending order.</summary>
    public IReadOnlyList<int> Ids => [.. _contents.Keys.Order()];

    /// <summary>The definition of <paramref name="questId"/> (stamped with it), or null for an id the database does not hold.</summary>
    public QuestMasterData? GetItemById(int questId)
    {
        if (!_contents.TryGetValue(questId, out var quest))
        {
            return null;
        }

        quest.SetId(questId);
        return quest;
    }

    /// <summary>True for an id a quest can have: above 0.</summary>
    public static bool IsValidId(int questId) => questId > 0;
}
