using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Chapters;

/// <summary>The chapter manager template of each chapter, indexed by chapter index.</summary>
public sealed class ChapterDatabase
{
    /// <summary>Where the authored list lives in the content.</summary>
    public const string Address = "chapters/ChapterDatabase";

    public ChapterDatabase(IReadOnlyList<GameObjectTemplate> chapterManagers)
    {
        ArgumentNullException.ThrowIfNull(chapterManagers);
        ChapterManagers = chapterManagers;
    }

    public IReadOnlyList<GameObjectTemplate> ChapterManagers { get; }
}

/// <summary>Binds the chapter database as the container's single instance.</summary>
public sealed class ChapterDatabaseInstaller : Installer
{
    private readonly ChapterDatabase _chapterDatabase;

    public ChapterDatabaseInstaller(ChapterDatabase chapterDatabase)
    {
        ArgumentNullException.ThrowIfNull(chapterDatabase);
        _chapterDatabase = chapterDatabase;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_chapterDatabase).AsSelf().SingleInstance();
}
