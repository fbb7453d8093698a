using App.Systems;
using Platform.Engine;
using Platform.Injection;

namespace App.Chapters;

/// <summary>
/// Makes chapter managers from the chapter database: each is a new copy of its template, kept in the application base so
/// that it outlives main-scene changes, injected and initialised, and not entered.
/// </summary>
public sealed class ChapterManagerProvider : IChapterManagerProvider
{
    private readonly ChapterDatabase _chapterDatabase;
    private readonly ChapterManagerServices _services;
    private readonly IInstantiator _instantiator;

    public ChapterManagerProvider(ChapterDatabase chapterDatabase, ChapterManagerServices services, IInstantiator instantiator)
    {
        ArgumentNullException.ThrowIfNull(chapterDatabase);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(instantiator);
        _chapterDatabase = chapterDatabase;
        _services = services;
        _instantiator = instantiator;
    }

    /// <exception cref="ArgumentOutOfRangeException">The database has no chapter <paramref name="index"/>.</exception>
    public BaseChapterManager ResolveChapterManagerBy(int index)
    {
        var templates = _chapterDatabase.ChapterManagers;
        if (index < 0 || index >= templates.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The chapter database has chapters 0 to {templates.Count - 1}.");
        }

        return BuildChapterManagerBy(templates[index]);
    }

    /// <exception cref="InvalidOperationException">The template holds no chapter manager.</exception>
    public BaseChapterManager BuildChapterManagerBy(GameObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = _instantiator.Instantiate(template);
        var manager = go.GetComponentInChildren<BaseChapterManager>(includeInactive: true);
        if (manager is null)
        {
            EngineObject.Destroy(go);
            throw new InvalidOperationException($"{template} holds no chapter manager.");
        }

        GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(go);
        manager.Initialize(_services);
        return manager;
    }
}
