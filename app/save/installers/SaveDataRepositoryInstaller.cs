/*
 * Picks the implementations behind ISaveDataRepository and IRankDataRepository from the injected
 * settings. Both are registered in the same switch branch, so saves and ranks cannot come from
 * different kinds, and as single instances, so consumers of one container share them.
 */
using App.Systems.SaveData.Repositories;
using Autofac;
using Platform.Injection;

namespace App.Systems.SaveData.Installers;

/// <summary>Binds the save and rank repositories of the build's kind, always as a pair.</summary>
public sealed class SaveDataRepositoryInstaller : Installer
{
    public const string NoMatchingRepositoryMessage = "指定されたSaveRepositoryTypeとISaveDataRepositoryを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public SaveDataRepositoryInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        switch (_injectSettings.SaveDataRepository)
        {
            case SaveDataRepositoryType.ES3:
                // Only this pair needs the store's initializer; the call leaves an ES3Initializer
                // that is already registered in place.
                SaveFileSetUp.RegisterInitializer(builder);
                builder.RegisterType<ES3SaveDataRepository>().As<ISaveDataRepository>().SingleInstance();
                builder.RegisterType<ES3SaveRankDataRepository>().As<IRankDataRepository>().SingleInstance();
                break;
            case SaveDataRepositoryType.Dummy:
                builder.RegisterType<DummySaveDataRepository>().As<ISaveDataRepository>().SingleInstance();
                builder.RegisterType<DummySaveRankDataRepository>().As<IRankDataRepository>().SingleInstance();
                break;
            // A kind without a branch stops the set-up here, before this installer has registered
            // anything.
            default:
                throw new InvalidOperationException(NoMatchingRepositoryMessage);
        }
    }
}
