/*
 * Chooses the class that stands behind IGameDifficultyRepository: the constructor hands the kind
 * from the injected settings and a failure message to the base installer, and ImplementationOf
 * maps a kind to its class.
 */
using App.Systems.Installers;

namespace App.Systems.Difficulties;

/// <summary>Binds the difficulty repository of the build's kind.</summary>
public sealed class GameDifficultyRepositoryInstaller : RepositoryChoiceInstaller<IGameDifficultyRepository, GameDifficultyRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたGameDifficultyRepositoryTypeとIGameDifficultyRepositoryを実装するクラスとの対応がありません。";

    public GameDifficultyRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).GameDifficultyRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// A value outside the enum's names, such as 2, gives null rather than an exception here.
    /// </summary>
    protected override Type? ImplementationOf(GameDifficultyRepositoryType kind) => kind switch
    {
        GameDifficultyRepositoryType.SaveData => typeof(SaveDataGameDifficultyRepository),
        GameDifficultyRepositoryType.Dummy => typeof(DummyGameDifficultyRepository),
        _ => null,
    };
}
