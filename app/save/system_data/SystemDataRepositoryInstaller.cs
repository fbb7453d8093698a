using App.Systems.SaveData.Installers;
using Autofac;
using Platform.Injection;

namespace App.Systems.SystemData.Repositories;

/// <summary>Binds the system-data repository of the build's kind.</summary>
public sealed class SystemDataRepositoryInstaller : Installer
{
    public const string NoMatchingRepositoryMessage = "指定されたSystemDataRepositoryとISystemDataRepositoryを実装するクラスとの対応がありません。";

    private readonly InjectSettings _injectSettings;

    public SystemDataRepositoryInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        switch (_injectSettings.SystemDataRepository)
        {
            case SystemDataRepositoryType.ES3:
                SaveFileSetUp.RegisterInitializer(builder);
                builder.RegisterType<ES3SystemDataRepository>().As<ISystemDataRepository>().SingleInstance();
                break;
            case SystemDataRepositoryType.Dummy:
                builder.RegisterType<DummySystemDataRepository>().As<ISystemDataRepository>().SingleInstance();
                break;
            default:
                throw new InvalidOperationException(NoMatchingRepositoryMessage);
        }
    }
}
