using System.Text.Json.Serialization;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.Scenes.CheckSequence.Installers;

/// <summary>
/// The sequence check's pages, in paging order: each chapter's title and its episodes with their sequence routes. Not
/// the story's chapter data of the same name; an entry may be empty (the page before it is shown again), the first may not.
/// </summary>
public sealed class ChapterDatabase
{
    public const string Address = "devtools/CheckSequenceChapters";

    public ChapterDatabase(IReadOnlyList<Chapter?> chapters)
    {
        ArgumentNullException.ThrowIfNull(chapters);

        // The panel opens on the first page with nothing shown before it: without one it would have no page at all.
        if (chapters.Count == 0)
        {
            throw new ArgumentException("The sequence check's chapter list is empty; it needs at least one chapter.", nameof(chapters));
        }

        if (chapters[0] is null)
        {
            throw new ArgumentException("The sequence check's chapter list begins with an empty entry; the first page must be a chapter.", nameof(chapters));
        }

        Chapters = chapters;
    }

    public IReadOnlyList<Chapter?> Chapters { get; }

    /// <summary>Reads the list at <see cref="Address"/>, loading each episode's route.</summary>
    /// <exception cref="AssetFormatException">The list is empty, begins with an empty entry, or names a route that cannot be read.</exception>
    public static ChapterDatabase Load(AssetDatabase assets, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(routes);
        assets.AddJsonTypeInfoResolver(CheckSequenceJsonContext.Default);
        using var handle = assets.Load<ChapterDatabaseData>(Address);
        try
        {
            return new ChapterDatabase(handle.Asset.Chapters.Select(c => c is null ? null : new Chapter(c.Title,
                c.Episodes.Select(e => new Episode(e.Name, e.Note, e.SceneRoute is { } route ? routes.Load(route) : null)).ToArray())).ToArray());
        }
        catch (ArgumentException e)
        {
            throw new AssetFormatException(Address, $"content/{Address}.json", e.Message, innerException: e);
        }
    }
}

/// <summary>One page: its title and one button per episode, in order.</summary>
public sealed record Chapter(string Title, IReadOnlyList<Episode> Episodes);

/// <summary>One button: the episode's name, a free note, and its sequence route (none: the button cannot be pressed).</summary>
public sealed record Episode(string? Name, string? Note, SceneRoute? SceneRoute);

/// <summary>Binds the chapter list as the scene's one <see cref="ChapterDatabase"/>.</summary>
public sealed class ChapterDatabaseInstaller(AssetDatabase assets) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
        => builder.Register(c => ChapterDatabase.Load(assets, c.Resolve<SceneRouteLoader>())).AsSelf().SingleInstance();
}

public sealed record ChapterDatabaseData([property: JsonPropertyName("chapters")] ChapterData?[] Chapters);

public sealed record ChapterData([property: JsonPropertyName("title")] string Title, [property: JsonPropertyName("episodes")] EpisodeData[] Episodes);

public sealed record EpisodeData(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("note")] string? Note,
    [property: JsonPropertyName("sceneRoute")] string? SceneRoute);

[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(ChapterDatabaseData))]
public sealed partial class CheckSequenceJsonContext : JsonSerializerContext;
