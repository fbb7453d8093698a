/*
 * Checks which IGameDifficultyRepository the installer binds for each setting and what the two
 * implementations return. The binding tests use a bare Autofac container with no game host, and
 * the fetch tests construct the repositories directly. The nested Saves class supplies the save
 * side, where setting Loaded decides whether a save counts as loaded.
 */
using App.Systems;
using App.Systems.Difficulties;
using App.Systems.DummyData;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Tests.Save;
using Autofac;
using Platform.Injection;

namespace App.Tests.Startup.Boot;

public sealed class DifficultyRepositoryTests
{
    [Theory]
    [InlineData(GameDifficultyRepositoryType.SaveData, typeof(SaveDataGameDifficultyRepository))]
    [InlineData(GameDifficultyRepositoryType.Dummy, typeof(DummyGameDifficultyRepository))]
    public void The_repository_of_the_chosen_kind_is_bound_as_one_instance(GameDifficultyRepositoryType kind, Type expected)
    {
        var builder = new ContainerBuilder();
        // Both dependencies are registered for either kind, so the setting alone decides which
        // repository is resolved.
        builder.RegisterInstance(new Saves()).As<ISaveDataRepository>();
        builder.RegisterInstance(new DummyDataContainer { GameDifficulty = GameDifficulty.Hard });
        new GameDifficultyRepositoryInstaller(new InjectSettings { GameDifficultyRepository = kind }).InstallBindings(builder);
        using var container = builder.Build();

        Assert.IsType(expected, container.Resolve<IGameDifficultyRepository>());
        // Autofac creates a new object per resolve unless told otherwise, so this fails if the
        // installer does not register a single instance.
        Assert.Same(container.Resolve<IGameDifficultyRepository>(), container.Resolve<IGameDifficultyRepository>());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_kind_outside_dummy_and_save_data_fails_the_binding_with_the_message(int kind)
    {
        var builder = new ContainerBuilder();
        // A cast from int to an enum is not checked, so 2 and -1 reach the installer as kinds it
        // has no class for.
        Installer installer = new GameDifficultyRepositoryInstaller(new InjectSettings { GameDifficultyRepository = (GameDifficultyRepositoryType)kind });

        var error = Assert.Throws<InvalidOperationException>(() => installer.InstallBindings(builder));

        Assert.Equal("指定されたGameDifficultyRepositoryTypeとIGameDifficultyRepositoryを実装するクラスとの対応がありません。", error.Message);
        // The builder is still usable after the failure, and the container built from it shows
        // that no partial registration was left behind.
        using var container = builder.Build();
        Assert.False(container.IsRegistered<IGameDifficultyRepository>());
    }

    [Fact]
    public async Task The_save_based_repository_gives_the_loaded_saves_difficulty_and_normal_without_one()
    {
        var saves = new Saves();
        var repository = new SaveDataGameDifficultyRepository(saves);

        // The repository exists before any save is loaded and is asked twice, so it has to look at
        // the save store on each Fetch instead of keeping its first answer.
        Assert.Equal(GameDifficulty.Normal, await repository.Fetch());
        saves.Loaded = SaveSamples.Full();
        Assert.Equal(SaveSamples.Full().GameDifficulty, await repository.Fetch());
    }

    [Fact]
    public async Task The_dummy_repository_gives_the_development_datas_difficulty()
        => Assert.Equal(GameDifficulty.Easy, await new DummyGameDifficultyRepository(new DummyDataContainer { GameDifficulty = GameDifficulty.Easy }).Fetch());

    private sealed class Saves : ISaveDataRepository
    {
        public App.Systems.SaveData.SaveData? Loaded { get; set; }

        public bool IsLoaded => Loaded is not null;

        public bool IsExistSaveData(int index) => false;

        public App.Systems.SaveData.SaveData?[] LoadSaveDataList(int maxCount) => new App.Systems.SaveData.SaveData?[maxCount];

        public SaveSlotState[] LoadSaveSlotStates(int maxCount) => throw new NotSupportedException();

        public Task SaveTo(int index, App.Systems.SaveData.SaveData saveData) => throw new NotSupportedException();

        public Task<App.Systems.SaveData.SaveData> Load(int index) => throw new NotSupportedException();

        /// <summary>
        /// Throws when nothing is loaded, so the Normal result above cannot come from save data.
        /// </summary>
        public App.Systems.SaveData.SaveData GetLoadedData() => Loaded ?? throw new InvalidOperationException("nothing loaded");
    }
}
