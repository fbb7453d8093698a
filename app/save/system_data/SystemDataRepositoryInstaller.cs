/*
 * Maps the repository kind chosen in the inject settings to a class and leaves the common binding
 * to the base installer. Only the ES3 kind needs more than that, which InstallBindings adds after
 * the base has run.
 */
using App.Systems.Installers;
using App.Systems.SaveData.Installers;
using Autofac;

namespace App.Systems.SystemData.Repositories;

/// <summary>Binds the system-data repository of the build's kind; the file-backed one also gets the store's set-up.</summary>
public sealed class SystemDataRepositoryInstaller : RepositoryChoiceInstaller<ISystemDataRepository, SystemDataRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたSystemDataRepositoryとISystemDataRepositoryを実装するクラスとの対応がありません。";

    public SystemDataRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).SystemDataRepository, NoMatchingRepositoryMessage)
    {
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        base.InstallBindings(builder);
        // ES3SystemDataRepository takes an ES3Initializer in its constructor, so the container
        // must be able to supply one; the dummy repository needs only its development data.
        if (Kind == SystemDataRepositoryType.ES3)
        {
            SaveFileSetUp.RegisterInitializer(builder);
        }
    }

    /// <summary>
    /// Kinds without a class of their own, AutoDetect among them, give null. A new enum member
    /// needs a line here to be bound.
    /// </summary>
    protected override Type? ImplementationOf(SystemDataRepositoryType kind) => kind switch
    {
        SystemDataRepositoryType.ES3 => typeof(ES3SystemDataRepository),
        SystemDataRepositoryType.Dummy => typeof(DummySystemDataRepository),
        _ => null,
    };
}
