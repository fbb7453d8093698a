using Autofac;
using Platform.Injection;

namespace App.Systems.Difficulties;

/// <summary>Binds the difficulty repository of the build's kind.</summary>
public sealed class GameDifficultyRepositoryInstaller : Installer
{
    public const string NoMatchingRepositoryMessage = "指定されたGameDifficultyRepositoryTypeとIGameDifficultyRepositoryを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public GameDifficultyRepositoryInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        switch (_injectSettings.GameDifficultyRepository)
        {
            case GameDifficultyRepositoryType.SaveData:
                builder.RegisterType<SaveDataGameDifficultyRepository>().As<IGameDifficultyRepository>().SingleInstance();
                break;
            case GameDifficultyRepositoryType.Dummy:
                builder.RegisterType<DummyGameDifficultyRepository>().As<IGameDifficultyRepository>().SingleInstance();
                break;
            default:
                throw new InvalidOperationException(NoMatchingRepositoryMessage);
        }
    }
}
