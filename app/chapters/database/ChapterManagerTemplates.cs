/*
 * Builds the name-to-template table for the placeholder chapter manager, matched case-sensitively,
 * with its start route assigned by the template's callback.
 */
using App.Systems.SceneRoutes.Data;
using Platform.Engine;

namespace App.Chapters;

/// <summary>The chapter manager templates the chapter database can name, by name.</summary>
public static class ChapterManagerTemplates
{
    public const string Placeholder = nameof(PlaceholderChapterManager);

    public static IReadOnlyDictionary<string, GameObjectTemplate> Load(SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        // Loaded once, outside the callback, so the callback hands over this same route object
        // whenever it runs.
        var placeholderRoute = routes.Load(ChapterPlaceholderScene.RouteAddress);
        return new Dictionary<string, GameObjectTemplate>(StringComparer.Ordinal)
        {
            [Placeholder] = GameObjectTemplate.Of<PlaceholderChapterManager>(Placeholder, manager => manager.StartSceneRoute = placeholderRoute),
        };
    }
}
