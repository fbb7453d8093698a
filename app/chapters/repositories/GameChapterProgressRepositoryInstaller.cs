/*
 * Chooses which class supplies the story position: the constructor hands the configured kind from
 * the inject settings to the base installer, and ImplementationOf turns a kind into the concrete
 * repository type.
 */
using App.Systems;
using App.Systems.Installers;

namespace App.Chapters;

/// <summary>Binds the story-position repository of the build's kind.</summary>
public sealed class GameChapterProgressRepositoryInstaller : RepositoryChoiceInstaller<IGameChapterProgressRepository, GameChapterProgressRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたGameChapterProgressRepositoryとIGameChapterProgressRepositoryを実装するクラスとの対応がありません。";

    public GameChapterProgressRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).GameChapterProgressRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// A kind without an arm here yields null instead of throwing, so a new enum member needs its
    /// own arm.
    /// </summary>
    protected override Type? ImplementationOf(GameChapterProgressRepositoryType kind) => kind switch
    {
        GameChapterProgressRepositoryType.SaveData => typeof(SaveDataGameChapterProgressRepository),
        GameChapterProgressRepositoryType.Dummy => typeof(DummyGameChapterProgressRepository),
        _ => null,
    };
}
