/*
 * Checks that the installers bind the right repository class for each configured kind, that the
 * bound classes read from the right source, and that a kind without a class stops the
 * installation. Host builds a complete game host from one InjectSettings value, Saved or Dummy,
 * and the tests resolve from its project context. Bindings and Unbound hold the rows for the two
 * theories. Restored condenses three repositories into one tuple, so that both kinds can be
 * compared by value.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.CommonGameEvents.Data.Installers;
using App.NorivaSkins;
using App.NorivaSkins.Repositories;
using App.Players.Installers;
using App.Players.Parameters;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Infos;
using App.Players.Repositories.Items;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Quests;
using App.Players.Repositories.UltimateAbilities;
using App.Players.Repositories.Vevevads;
using App.Systems;
using App.Systems.DummyData.Installers;
using App.Systems.SaveData.Repositories;
using App.Tests.Save;
using Autofac;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Startup.Boot;

/// <summary>The repositories a restore reads are bound per kind, as the build's settings choose.</summary>
public sealed class RestoreRepositoryBindingTests
{
    /// <summary>
    /// Each kind here is SaveData except the player parameters, whose non-dummy kind is Production.
    /// </summary>
    private static readonly InjectSettings Saved = new()
    {
        GameChapterProgressRepository = GameChapterProgressRepositoryType.SaveData,
        CommonGameEventsProgressesRepository = CommonGameEventsProgressesRepositoryType.SaveData,
        NorivaSettingRepository = NorivaSkinSettingRepositoryType.SaveData,
        PlayerInfoRepository = PlayerInfoRepositoryType.SaveData,
        PlayerQuestRepository = PlayerQuestRepositoryType.SaveData,
        PlayerParameterRepository = PlayerParameterRepositoryType.Production,
        PlayerItemRepository = PlayerItemRepositoryType.SaveData,
        PlayerEquipmentRepository = PlayerEquipmentRepositoryType.SaveData,
        PlayerEquipmentLevelRepository = PlayerEquipmentLevelRepositoryType.SaveData,
        PlayerMagicRepository = PlayerMagicRepositoryType.SaveData,
        PlayerUltimateAbilityRepository = PlayerUltimateAbilityRepositoryType.SaveData,
        PlayerVevevadBuffRepository = PlayerVevevadBuffRepositoryType.SaveData,
    };

    /// <summary>
    /// Only the equipment level is set. The other kinds keep their defaults, which the false rows
    /// of Bindings expect to be the dummy classes, so changing a default shows up there.
    /// </summary>
    private static readonly InjectSettings Dummy = new() { PlayerEquipmentLevelRepository = PlayerEquipmentLevelRepositoryType.Dummy };

    /// <summary>
    /// Each row holds the settings choice, the contract and the exact class expected. The same
    /// twelve contracts appear once with true and once with false, so a new repository needs a row
    /// in both halves.
    /// </summary>
    public static TheoryData<bool, Type, Type> Bindings => new()
    {
        { true, typeof(IPlayerInfoRepository), typeof(SaveDataPlayerInfoRepository) },
        { true, typeof(IPlayerQuestRepository), typeof(SaveDataPlayerQuestRepository) },
        { true, typeof(IPlayerParameterRepository), typeof(ProductionPlayerParameterRepository) },
        { true, typeof(IPlayerItemRepository), typeof(SaveDataPlayerItemRepository) },
        { true, typeof(IPlayerEquipmentRepository), typeof(SaveDataPlayerEquipmentRepository) },
        { true, typeof(IPlayerEquipmentLevelRepository), typeof(SaveDataPlayerEquipmentLevelRepository) },
        { true, typeof(IPlayerMagicRepository), typeof(SaveDataPlayerMagicRepository) },
        { true, typeof(IPlayerUltimateAbilityRepository), typeof(SaveDataPlayerUltimateAbilityRepository) },
        { true, typeof(IPlayerVevevadBuffRepository), typeof(SaveDataPlayerVevevadBuffRepository) },
        { true, typeof(IGameChapterProgressRepository), typeof(SaveDataGameChapterProgressRepository) },
        { true, typeof(ICommonGameEventsProgressesRepository), typeof(SaveDataCommonGameEventsProgressesRepository) },
        { true, typeof(INorivaSkinSettingRepository), typeof(SaveDataNorivaSkinSettingRepository) },
        { false, typeof(IPlayerInfoRepository), typeof(DummyPlayerInfoRepository) },
        { false, typeof(IPlayerQuestRepository), typeof(DummyPlayerQuestRepository) },
        { false, typeof(IPlayerParameterRepository), typeof(DummyPlayerParameterRepository) },
        { false, typeof(IPlayerItemRepository), typeof(DummyPlayerItemRepository) },
        { false, typeof(IPlayerEquipmentRepository), typeof(DummyPlayerEquipmentRepository) },
        { false, typeof(IPlayerEquipmentLevelRepository), typeof(DummyPlayerEquipmentLevelRepository) },
        { false, typeof(IPlayerMagicRepository), typeof(DummyPlayerMagicRepository) },
        { false, typeof(IPlayerUltimateAbilityRepository), typeof(DummyPlayerUltimateAbilityRepository) },
        { false, typeof(IPlayerVevevadBuffRepository), typeof(DummyPlayerVevevadBuffRepository) },
        { false, typeof(IGameChapterProgressRepository), typeof(DummyGameChapterProgressRepository) },
        { false, typeof(ICommonGameEventsProgressesRepository), typeof(DummyCommonGameEventsProgressesRepository) },
        { false, typeof(INorivaSkinSettingRepository), typeof(DummyNorivaSkinSettingRepository) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Each_kind_binds_its_class_as_one_instance(bool saved, Type contract, Type expected)
    {
        // Installs the whole set for each row, so a later installer that overrides another's
        // binding would be noticed as well.
        using var host = Host(saved ? Saved : Dummy);
        var context = host.Engine.ProjectContext;

        // IsType demands the exact class, so a derived one fails. The contract is known only at
        // run time, hence the non-generic Resolve.
        Assert.IsType(expected, context.Resolve(contract, null));
        Assert.Same(context.Resolve(contract, null), context.Resolve(contract, null));
    }

    [Fact]
    public async Task The_saved_kind_reads_the_loaded_save_and_the_dummy_kind_the_development_data()
    {
        using var saved = Host(Saved);
        using var dummy = Host(Dummy);

        // Both hosts are built from the same kind of container, yet all three values differ
        // between the save and the development data, so a repository that reads the wrong source
        // cannot pass by chance.
        Assert.Equal((9, true, NorivaHairType.Bunny), await Restored(saved));
        Assert.Equal((4, false, NorivaHairType.Default), await Restored(dummy));
    }

    [Fact]
    public async Task With_no_save_loaded_the_saved_kind_fails_through_its_task_not_at_the_call()
    {
        using var saves = new SaveStoreFixture();
        var nothingLoaded = saves.SaveRepository();

        // The calls stand outside any assertion, so an exception thrown directly by Fetch would
        // fail the test here. The error has to travel in the returned task and appear only when
        // that is awaited below.
        var chapter = new SaveDataGameChapterProgressRepository(nothingLoaded).Fetch();
        var events = new SaveDataCommonGameEventsProgressesRepository(nothingLoaded).Fetch();
        var skin = new SaveDataNorivaSkinSettingRepository(nothingLoaded).Fetch();

        await Assert.ThrowsAnyAsync<InvalidOperationException>(async () => await chapter);
        await Assert.ThrowsAnyAsync<InvalidOperationException>(async () => await events);
        await Assert.ThrowsAnyAsync<InvalidOperationException>(async () => await skin);
    }

    /// <summary>
    /// AutoDetect is a named kind, but this installer has no class for it; the other rows cast
    /// numbers that match none. Messages are compared in full, including that the first three name
    /// the enum type while the last three name the setting.
    /// </summary>
    public static TheoryData<Installer, string> Unbound => new()
    {
        { new PlayerEquipmentLevelRepositoryInstaller(new InjectSettings { PlayerEquipmentLevelRepository = PlayerEquipmentLevelRepositoryType.AutoDetect }), "指定されたPlayerEquipmentLevelRepositoryTypeとIPlayerEquipmentLevelRepositoryを実装するクラスとの対応がありません。" },
        { new PlayerInfoRepositoryInstaller(new InjectSettings { PlayerInfoRepository = (PlayerInfoRepositoryType)9 }), "指定されたPlayerInfoRepositoryTypeとIPlayerInfoRepositoryを実装するクラスとの対応がありません。" },
        { new PlayerParameterRepositoryInstaller(new InjectSettings { PlayerParameterRepository = (PlayerParameterRepositoryType)2 }), "指定されたPlayerParameterRepositoryTypeとIPlayerParameterRepositoryを実装するクラスとの対応がありません。" },
        { new GameChapterProgressRepositoryInstaller(new InjectSettings { GameChapterProgressRepository = (GameChapterProgressRepositoryType)2 }), "指定されたGameChapterProgressRepositoryとIGameChapterProgressRepositoryを実装するクラスとの対応がありません。" },
        { new CommonGameEventsProgressesRepositoryInstaller(new InjectSettings { CommonGameEventsProgressesRepository = (CommonGameEventsProgressesRepositoryType)2 }), "指定されたCommonGameEventsProgressesRepositoryとICommonGameEventsProgressesRepositoryを実装するクラスとの対応がありません。" },
        { new NorivaSettingRepositoryInstaller(new InjectSettings { NorivaSettingRepository = (NorivaSkinSettingRepositoryType)2 }), "指定されたNorivaSettingRepositoryとINorivaSettingRepositoryを実装するクラスとの対応がありません。" },
    };

    [Theory]
    [MemberData(nameof(Unbound))]
    public void A_kind_without_a_class_stops_the_installation_with_its_message(Installer installer, string message)
        => Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => installer.InstallBindings(new ContainerBuilder())).Message);

    /// <summary>
    /// Fetches chapter, events and skin in turn and keeps one telling value of each, giving for
    /// instance (9, true, Bunny) for the saved kind.
    /// </summary>
    private static async Task<(int Chapter, bool TailorShown, NorivaHairType Hair)> Restored(GameHost host)
    {
        var context = host.Engine.ProjectContext;
        var chapter = await context.Resolve<IGameChapterProgressRepository>().Fetch();
        var events = await context.Resolve<ICommonGameEventsProgressesRepository>().Fetch();
        var skin = await context.Resolve<INorivaSkinSettingRepository>().Fetch();
        return (chapter.ChapterIndex, events.TailorEventProgress.IsShowedOpenMessage, skin.Hair);
    }

    /// <summary>
    /// One container feeds both sides: it is installed as the development data and also wrapped as
    /// the save repository. Both are present whatever the settings say, so the settings alone
    /// decide which one a repository reads.
    /// </summary>
    private static GameHost Host(InjectSettings settings) => GameHost.Create(o =>
    {
        var container = DummyContainers.Full();
        o.Installers.Add(new DummyDataContainerInstaller(container));
        // All three defines use the same pair of parameters, so the difficulty makes no difference
        // to the player's values here.
        o.Installers.Add(new DifficultyPlayerParameterDefinesInstaller(new DifficultyPlayerParameterDefines(
            new PlayerParameterDefine(DummyContainers.MinParameter, DummyContainers.BaseParameter),
            new PlayerParameterDefine(DummyContainers.MinParameter, DummyContainers.BaseParameter),
            new PlayerParameterDefine(DummyContainers.MinParameter, DummyContainers.BaseParameter))));
        o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(new DummySaveDataRepository(container)).As<ISaveDataRepository>()));
        // The player installers come as a set for the given settings; the chapter, event and skin
        // installers are added one by one below and must get the same settings, or the host would
        // mix kinds.
        foreach (var installer in PlayerRepositoryInstallers.All(settings))
        {
            o.Installers.Add(installer);
        }

        o.Installers.Add(new GameChapterProgressRepositoryInstaller(settings));
        o.Installers.Add(new CommonGameEventsProgressesRepositoryInstaller(settings));
        o.Installers.Add(new NorivaSettingRepositoryInstaller(settings));
    });
}
