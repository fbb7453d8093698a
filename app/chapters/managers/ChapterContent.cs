using App.Quests;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;

namespace App.Chapters;

/// <summary>Resolves a chapter template's authored names: routes by address, quests by id in the quest database (its own object, not a copy).</summary>
public sealed class ChapterContent
{
    private readonly QuestDatabase _quests;
    private readonly SceneRouteLoader _routes;
    private readonly string _owner;

    public ChapterContent(QuestDatabase quests, SceneRouteLoader routes, string owner)
    {
        ArgumentNullException.ThrowIfNull(quests);
        ArgumentNullException.ThrowIfNull(routes);
        _quests = quests;
        _routes = routes;
        _owner = owner;
    }

    /// <exception cref="InvalidOperationException">No address is given.</exception>
    public SceneRoute Route(string? address, string field)
        => string.IsNullOrWhiteSpace(address)
            ? throw new InvalidOperationException($"The chapter manager '{_owner}' names no {field}.")
            : _routes.Load(address);

    /// <exception cref="InvalidOperationException">The list is empty or names no route somewhere.</exception>
    public SceneRoute[] Routes(IReadOnlyList<string?>? addresses, string field)
    {
        if (addresses is not { Count: > 0 })
        {
            throw new InvalidOperationException($"The chapter manager '{_owner}' names no {field}.");
        }

        return [.. addresses.Select((address, i) => Route(address, $"{field}[{i}]"))];
    }

    /// <summary>The quest of <paramref name="questId"/>; none for 0, the chapter without a quest.</summary>
    /// <exception cref="InvalidOperationException">The quest database has no such quest.</exception>
    public QuestMasterData? Quest(int questId)
        => questId == 0 ? null
            : _quests.GetItemById(questId) ?? throw new InvalidOperationException($"The chapter manager '{_owner}' names quest {questId}, which the quest database does not have.");
}
