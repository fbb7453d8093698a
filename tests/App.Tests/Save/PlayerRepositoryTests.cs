/*
 * Checks player repositories of three kinds: save-backed ones that read the save last loaded
 * through a shared save repository, dummy ones that read a development data container, and a
 * production one that picks parameters by difficulty. The save-backed tests write a slot and then
 * load it before fetching, because a fetch with nothing loaded ends in a failed task. Several
 * assertions compare references rather than values, so they tell a shared list from a copy.
 * Failing reads are expected to fail in the returned task, not at the call.
 */
using App.Characters.Parameters;
using App.Damages;
using App.Items.Repositories;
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
using App.Systems.DummyData;

namespace App.Tests.Save;

public sealed class PlayerRepositoryTests : IDisposable
{
    private readonly SaveStoreFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public async Task Save_backed_repositories_hand_out_the_loaded_saves_fields()
    {
        var saves = _saves.SaveRepository();
        await saves.SaveTo(0, SaveSamples.Full());
        // The load is what makes slot 0 current for the repositories below; its result is kept so
        // that they can be compared with the very objects it returned.
        var loaded = await saves.Load(0);

        Assert.Equal("Noriva", await new SaveDataPlayerInfoRepository(saves).FetchPlayerName());
        Assert.Equal(7, await new SaveDataPlayerInfoRepository(saves).FetchHighEnhancementOdoStoneCount());
        // Same, not Equal: the repository passes on the loaded list itself, so a caller that
        // changes it changes the loaded save.
        Assert.Same(loaded.PlayerItemRepositoryColumns, await new SaveDataPlayerItemRepository(saves).Fetch());
        Assert.Same(loaded.PlayerEquipmentsRepositoryColumns, await new SaveDataPlayerEquipmentRepository(saves).FetchEquipments());
        Assert.Equal(loaded.PlayerCurrentEquipmentIdInfo, await new SaveDataPlayerEquipmentRepository(saves).FetchCurrentEquipmentIdInfo());
        Assert.Equal(loaded.PlayerEquipmentLevelInfo, await new SaveDataPlayerEquipmentLevelRepository(saves).Fetch());
        // The list inside is compared by reference, which shows that it is shared with the loaded
        // save.
        Assert.Same(loaded.PlayerEquipmentMagicInfo.SkillMagicIds, (await new SaveDataPlayerMagicRepository(saves).FetchEquipmentMagicInfo()).SkillMagicIds);
        Assert.Equal(42, await new SaveDataPlayerUltimateAbilityRepository(saves).FetchEquippedAbilityId());
        Assert.Equal(51, await new SaveDataPlayerQuestRepository(saves).FetchOrderableQuestId());
        Assert.Equal(61, await new SaveDataPlayerVevevadBuffRepository(saves).FetchCurrentApllyingVevevadId());
    }

    [Fact]
    public async Task Save_backed_lists_follow_the_slot_loaded_last()
    {
        var saves = _saves.SaveRepository();
        await saves.SaveTo(0, SaveSamples.Full());
        await saves.SaveTo(1, SaveSamples.Bare());
        // Built before any slot is loaded and kept across both loads, so it can pass only by
        // asking the save repository at fetch time.
        var magics = new SaveDataPlayerMagicRepository(saves);
        await saves.Load(0);

        var first = await magics.FetchOwnAllMagics();
        // Two fetches with no load between them give the same list instance.
        Assert.Same(first, await magics.FetchOwnAllMagics());
        await saves.Load(1);

        // The same repository object now answers from slot 1, whose sample owns no magics; a list
        // remembered from slot 0 would fail here.
        Assert.Empty(await magics.FetchOwnAllMagics());
        Assert.Empty(await new SaveDataPlayerUltimateAbilityRepository(saves).FetchOwnAllAbilities());
        Assert.Equal(0, await new SaveDataPlayerQuestRepository(saves).FetchOrderableQuestId());
    }

    [Fact]
    public async Task With_no_save_loaded_the_call_succeeds_and_awaiting_fails()
    {
        // The call stands outside the assertion on purpose: an exception thrown at the call, and
        // not stored in the task, would fail the test on this line.
        var fetch = new SaveDataPlayerInfoRepository(_saves.SaveRepository()).FetchPlayerName();

        await Assert.ThrowsAsync<InvalidOperationException>(() => fetch);
    }

    [Fact]
    public async Task Dummy_repositories_answer_from_the_development_data()
    {
        var dummy = DummyContainers.Full();
        var parameters = new DummyPlayerParameterRepository(dummy);
        var equipment = new DummyPlayerEquipmentRepository(dummy);
        var magics = new DummyPlayerMagicRepository(dummy);

        Assert.Equal(("Dev", 900, 8, 9), (
            await new DummyPlayerInfoRepository(dummy).FetchPlayerName(),
            await new DummyPlayerInfoRepository(dummy).FetchOdoStoneCount(),
            await new DummyPlayerInfoRepository(dummy).FetchLowEnhancementOdoStoneCount(),
            await new DummyPlayerInfoRepository(dummy).FetchHighEnhancementOdoStoneCount()));
        // The dummy ignores the difficulty: one base and one minimum parameter answer for all of
        // its values.
        foreach (var difficulty in Enum.GetValues<GameDifficulty>())
        {
            Assert.Equal(DummyContainers.BaseParameter, await parameters.FetchBaseParameterBy(difficulty));
            Assert.Equal(DummyContainers.MinParameter, await parameters.FetchMinParameterBy(difficulty));
        }

        // Rows come through as authored: id 5 appears twice without being merged, and counts of 0
        // and -3 are neither dropped nor clamped.
        Assert.Equal([new ItemRepositoryColumn(5, 2), new ItemRepositoryColumn(5, 0), new ItemRepositoryColumn(6, -3)], await new DummyPlayerItemRepository(dummy).Fetch());
        var columns = await equipment.FetchEquipments();
        // Equipment is built anew on each fetch, with equal contents, whereas the magics below
        // come back as one instance.
        Assert.NotSame(columns, await equipment.FetchEquipments());
        Assert.Equal(dummy.PlayerEquipmentRepositoryColumns, columns);
        Assert.Same(await magics.FetchOwnAllMagics(), await magics.FetchOwnAllMagics());
        Assert.Equal(dummy.PlayerEquipmentLevelInfo, await new DummyPlayerEquipmentLevelRepository(dummy).Fetch());
        Assert.Equal(77, await new DummyPlayerQuestRepository(dummy).FetchOrderableQuestId());
        Assert.Equal(20, await new DummyPlayerUltimateAbilityRepository(dummy).FetchEquippedAbilityId());
        Assert.Equal(30, await new DummyPlayerVevevadBuffRepository(dummy).FetchCurrentApllyingVevevadId());
    }

    [Fact]
    public async Task A_dummy_read_through_an_empty_asset_slot_fails_in_its_task_only()
    {
        // Only three assets are set. Two of them hold nothing, a null column list and an empty
        // item list, which must read as empty; an asset that is not set at all must fail instead.
        var dummy = new DummyDataContainer
        {
            PlayerUltimateAbilityIdsAsset = DummyContainers.Full().PlayerUltimateAbilityIdsAsset,
            PlayerEquipmentRepositoryColumnsAsset = new App.Players.DummyData.DummyPlayerEquipmentRepositoryColumns(null),
            PlayerItemInfosAsset = new App.Players.DummyData.DummyPlayerItemInfos([]),
        };
        var abilities = new DummyPlayerUltimateAbilityRepository(dummy);

        // Started here and awaited later, so the failure has to wait in the task while the same
        // repository still answers the next fetch.
        var equipped = abilities.FetchEquippedAbilityId();

        Assert.Equal([20], await abilities.FetchOwnAllAbilities());
        // The message has to name the unset field, so that whoever edits the data can find it.
        Assert.Contains("playerEquippedUltimateAbilityId", (await Assert.ThrowsAsync<InvalidOperationException>(() => equipped)).Message);
        Assert.Empty(await new DummyPlayerEquipmentRepository(dummy).FetchEquipments());
        Assert.Empty(await new DummyPlayerItemRepository(dummy).Fetch());
        await Assert.ThrowsAsync<InvalidOperationException>(() => new DummyPlayerParameterRepository(dummy).FetchBaseParameterBy(GameDifficulty.Normal));
    }

    [Fact]
    public async Task The_production_parameters_are_those_authored_for_the_difficulty()
    {
        // The first argument is the minimum and the second the base, one health point apart, so
        // that mixing them up shows: Define(20) gives a minimum of 19 and a base of 20.
        static PlayerParameterDefine Define(float health) => new(Parameter(health - 1), Parameter(health));
        var defines = new DifficultyPlayerParameterDefines(Define(10), Define(20), Define(30));
        var repository = new ProductionPlayerParameterRepository(defines);

        var healths = await Task.WhenAll(Enum.GetValues<GameDifficulty>().Select(async d => (await repository.FetchBaseParameterBy(d)).Health));
        // GetValues runs in ascending numeric order, which is not the constructor's order: Normal
        // comes first with 20, the second define, followed by 10 and 30.
        Assert.Equal([20f, 10f, 30f], healths);
        Assert.Equal(19f, (await repository.FetchMinParameterBy(GameDifficulty.Normal)).Health);
        // The enum's values end at 2, so 3 matches no define; the call must still return a task,
        // which then carries the exception.
        var outOfRange = repository.FetchBaseParameterBy((GameDifficulty)3);
        Assert.Equal("gameDifficulty", (await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => outOfRange)).ParamName);
    }

    /// <summary>
    /// Only health varies, since it is what the assertions tell the defines apart by; the other
    /// values are fixed at 1.
    /// </summary>
    private static CharacterParameter Parameter(float health) => new(health, 1, 1, new DamageMultiplyValue(1), new DamageMultiplyValue(1), 1);
}
