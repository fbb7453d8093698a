/*
 * Tests that the installers bind the repository classes chosen in the inject settings. Host builds
 * a game host with the needed installers, and the tests resolve interfaces from its project
 * context and check the concrete types, the sharing of instances and the keys registered with the
 * engine's store. A kind that has no class must stop the installation itself, which is tested on a
 * bare container builder without a host.
 */
using App.Systems;
using App.Systems.DummyData.Installers;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Installers;
using App.Systems.SaveData.Repositories;
using App.Systems.SystemData.Repositories;
using Autofac;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Save;

public sealed class RepositoryBindingTests
{
    [Theory]
    [InlineData(SaveDataRepositoryType.ES3, typeof(ES3SaveDataRepository), typeof(ES3SaveRankDataRepository))]
    [InlineData(SaveDataRepositoryType.Dummy, typeof(DummySaveDataRepository), typeof(DummySaveRankDataRepository))]
    public void The_save_and_rank_repositories_are_bound_as_one_pair_of_single_instances(SaveDataRepositoryType kind, Type saves, Type ranks)
    {
        // Both kinds are given although only one is under test, because the host also runs the
        // system data installer, and that one rejects a kind without a class.
        using var host = Host(new InjectSettings { SaveDataRepository = kind, SystemDataRepository = SystemDataRepositoryType.ES3 });
        var context = host.Engine.ProjectContext;

        Assert.IsType(saves, context.Resolve<ISaveDataRepository>());
        Assert.IsType(ranks, context.Resolve<IRankDataRepository>());
        Assert.Same(context.Resolve<ISaveDataRepository>(), context.Resolve<ISaveDataRepository>());
        // SaveManager has to hold the same instance as everyone else; with a second one, a save
        // loaded through the manager would not be seen by the repositories.
        Assert.Same(context.Resolve<SaveManager>().Repository, context.Resolve<ISaveDataRepository>());
    }

    [Theory]
    [InlineData(SystemDataRepositoryType.ES3, typeof(ES3SystemDataRepository))]
    [InlineData(SystemDataRepositoryType.Dummy, typeof(DummySystemDataRepository))]
    public void The_system_data_repository_of_the_chosen_kind_is_bound(SystemDataRepositoryType kind, Type expected)
    {
        using var host = Host(new InjectSettings { SaveDataRepository = SaveDataRepositoryType.ES3, SystemDataRepository = kind });

        Assert.IsType(expected, host.Engine.ProjectContext.Resolve<ISystemDataRepository>());
    }

    [Fact]
    public async Task The_file_backed_repositories_register_their_records_with_the_engines_store()
    {
        using var host = Host(new InjectSettings { SaveDataRepository = SaveDataRepositoryType.ES3, SystemDataRepository = SystemDataRepositoryType.ES3 });
        var context = host.Engine.ProjectContext;

        await context.Resolve<ISaveDataRepository>().SaveTo(0, SaveSamples.Full());
        // Loading is enough to put the system data key in the store, with no explicit save; the
        // expected keys follow the order of these two calls.
        context.Resolve<ISystemDataRepository>().Load();

        Assert.Equal(["SaveData_0", "KexoSystemData"], host.Engine.SaveFiles.GetKeys());
    }

    /// <summary>
    /// AutoDetect is a defined kind but has no class of its own at this point, so it fails just as
    /// the undefined value 9 does. The save and system installers have different messages, compared
    /// in full.
    /// </summary>
    public static TheoryData<Installer, string> Unbound => new()
    {
        { new SaveDataRepositoryInstaller(new InjectSettings { SaveDataRepository = SaveDataRepositoryType.AutoDetect }), "指定されたSaveRepositoryTypeとISaveDataRepositoryを実装するクラスとの対応がありません。" },
        { new SaveDataRepositoryInstaller(new InjectSettings { SaveDataRepository = (SaveDataRepositoryType)9 }), "指定されたSaveRepositoryTypeとISaveDataRepositoryを実装するクラスとの対応がありません。" },
        { new SystemDataRepositoryInstaller(new InjectSettings { SystemDataRepository = SystemDataRepositoryType.AutoDetect }), "指定されたSystemDataRepositoryとISystemDataRepositoryを実装するクラスとの対応がありません。" },
    };

    /// <summary>
    /// The builder is never built, so the exception has to come from InstallBindings and not from a
    /// later resolve.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unbound))]
    public void A_kind_without_a_class_stops_the_installation_with_its_message(Installer installer, string message)
        => Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => installer.InstallBindings(new ContainerBuilder())).Message);

    /// <summary>
    /// The dummy container and the initial data are installed whatever the settings say, so the
    /// same host serves the file-backed and the dummy kinds; only the two repository installers
    /// read the settings.
    /// </summary>
    private static GameHost Host(InjectSettings settings) => GameHost.Create(o =>
    {
        var game = new FakeGame();
        o.Installers.Add(new DummyDataContainerInstaller(DummyContainers.Full()));
        o.Installers.Add(new InitialSaveDataInstaller(
            new InitialSaveData(SaveSamples.Bare(), SaveSamples.Bare(), SaveSamples.Bare()), new InitialSaveRankData(SaveRankData.CreateEmptyRankData())));
        o.Installers.Add(new SaveDataRepositoryInstaller(settings));
        o.Installers.Add(new SystemDataRepositoryInstaller(settings));
        o.Installers.Add(new DelegateInstaller(builder =>
        {
            // One fake game object stands behind all the interfaces it implements, so whatever
            // asks for any of them shares its state.
            builder.RegisterInstance(game).AsImplementedInterfaces();
            builder.RegisterType<SaveManager>().AsSelf().SingleInstance();
        }));
    });
}
