using App.Localizations;
using App.Systems;
using App.Systems.TextData;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;

namespace App.Talks.FreeDocuments;

/// <summary>The kinds of readable document in the town.</summary>
public enum FreeDocumentType
{
    VorlenTimes = 0,
    Magian = 1,
    MagiStoryNovel = 2,
}

/// <summary>One authored text of a document kind, perhaps only for a range of chapters.</summary>
public sealed class FreeDocumentData
{
    public required string Name { get; init; }

    public FreeDocumentType Type { get; init; }

    public bool IsLimitedFreeDocument { get; init; }

    public int StartChapterIndex { get; init; }

    public int EndChapterIndex { get; init; }

    public required TextTable TextTable { get; init; }

    /// <summary>The text in the current language.</summary>
    public string? TextBody => TextTable.GetCurrentLocaleString();

    /// <summary>True when not limited, or when the chapter lies in the range, both ends included.</summary>
    public bool IsMatchCondition(int chapterIndex)
        => !IsLimitedFreeDocument || (StartChapterIndex <= chapterIndex && chapterIndex <= EndChapterIndex);
}

/// <summary>Every free document the town can show.</summary>
public sealed class FreeDocumentDatabase
{
    public FreeDocumentDatabase(IReadOnlyList<FreeDocumentData> dataList)
    {
        ArgumentNullException.ThrowIfNull(dataList);
        DataList = dataList;
    }

    public IReadOnlyList<FreeDocumentData> DataList { get; }
}

/// <summary>Binds the document database for a scene's document surfaces.</summary>
public sealed class FreeDocumentDatabaseInstaller : Installer
{
    private readonly FreeDocumentDatabase _freeTalkDocumentDatabase;

    public FreeDocumentDatabaseInstaller(FreeDocumentDatabase freeTalkDocumentDatabase)
    {
        ArgumentNullException.ThrowIfNull(freeTalkDocumentDatabase);
        _freeTalkDocumentDatabase = freeTalkDocumentDatabase;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_freeTalkDocumentDatabase).AsSelf();
    }
}

/// <summary>Writes a document's text on a surface's text, in the current language, with plain line ends.</summary>
public sealed class FreeDocumentRenderer : Behaviour
{
    public Text? Text { get; set; }

    public FreeDocumentData? DefaultData { get; set; }

    public bool ShouldRenderOnAwake { get; set; }

    /// <summary>The document shown last; none before the first.</summary>
    public FreeDocumentData? Rendered { get; private set; }

    public void Render(FreeDocumentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Text is not { } text)
        {
            return;
        }

        Rendered = data;
        text.Content = (data.TextBody ?? string.Empty).Replace("\r", string.Empty, StringComparison.Ordinal);
    }

    protected override void Awake()
    {
        if (ShouldRenderOnAwake && DefaultData is { } data)
        {
            Render(data);
        }
    }
}

/// <summary>One document surface of a kind, whose text is chosen at random.</summary>
public sealed class FreeDocumentAssigner : Behaviour
{
    public FreeDocumentType Type { get; set; }

    public FreeDocumentRenderer? DocumentRenderer { get; set; }

    public void Assign(FreeDocumentData data) => DocumentRenderer?.Render(data);
}

/// <summary>
/// Gives each surface a text of its kind that fits the chapter, drawn without repeats from a shuffle of the
/// database; a surface for which none is left keeps what it shows.
/// </summary>
public sealed class RandomFreeDocumentAssignExecutor : Behaviour
{
    private FreeDocumentAssigner[] _assigners = [];

    public FreeDocumentAssigner[] Assigners
    {
        get => _assigners;
        set => _assigners = value ?? [];
    }

    /// <summary>The shuffle's source; the engine's when none is given.</summary>
    public Random? RandomSource { get; set; }

    public void Execute(FreeDocumentDatabase database, int currentChapterIndex)
    {
        ArgumentNullException.ThrowIfNull(database);
        var random = RandomSource ?? EngineContext.Random;
        var list = database.DataList.Select(d => (Key: new UInt128((ulong)random.NextInt64(), (ulong)random.NextInt64()), Data: d))
            .OrderBy(static p => p.Key)
            .Select(static p => p.Data)
            .ToList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsMatchCondition(currentChapterIndex))
            {
                list.RemoveAt(i);
            }
        }

        foreach (var assigner in _assigners)
        {
            if (PopMatchDocumentTypeDataFrom(list, assigner.Type) is { } data)
            {
                assigner.Assign(data);
            }
        }
    }

    /// <summary>The first document of <paramref name="list"/> of that kind, taken out of it; none when there is none.</summary>
    public static FreeDocumentData? PopMatchDocumentTypeDataFrom(List<FreeDocumentData> list, FreeDocumentType type)
    {
        ArgumentNullException.ThrowIfNull(list);
        var index = list.FindIndex(d => d.Type == type);
        if (index < 0)
        {
            return null;
        }

        var data = list[index];
        list.RemoveAt(index);
        return data;
    }
}

/// <summary>Chooses the scene's document texts for the current chapter when the scene is injected.</summary>
public sealed class FreeDocumentSceneInitializer : Behaviour
{
    public RandomFreeDocumentAssignExecutor? RandomFreeDocumentAssignExecutor { get; set; }

    [Inject]
    public void Contract(FreeDocumentDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var executor = RandomFreeDocumentAssignExecutor
            ?? throw new InvalidOperationException($"The document initialiser on '{GameObject.Name}' has no assign executor.");
        executor.Execute(database, GameMaster.Instance.CurrentChapterIndex);
    }
}
