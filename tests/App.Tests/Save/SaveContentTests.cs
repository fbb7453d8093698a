/*
 * Loads the authored assets from the content folder and checks the values that other code depends
 * on: the new-game saves, the initial ranks and the development data. Each test takes a handle
 * from the asset database, disposes it at the end and reads the asset in between. A failure here
 * usually means that the content was edited, not that the code changed.
 */
using App.Systems;
using App.Systems.DummyData;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Repositories;
using Platform.Assets;

namespace App.Tests.Save;

/// <summary>The authored new-game and development data load and hold what the game relies on.</summary>
public sealed class SaveContentTests
{
    private readonly AssetDatabase _assets = Content();

    [Fact]
    public void Each_initial_save_is_the_new_game_of_its_own_difficulty()
    {
        using var initial = _assets.Load<InitialSaveData>(InitialSaveData.Address);

        // Each property is read directly and must carry its own difficulty, so two saves swapped
        // in the content would be caught.
        Assert.Equal(
            [GameDifficulty.Easy, GameDifficulty.Normal, GameDifficulty.Hard],
            new[] { initial.Asset.DifficultyEasyData, initial.Asset.DifficultyNormalData, initial.Asset.DifficultyHardData }.Select(s => s.GameDifficulty));
        Assert.All(Enum.GetValues<GameDifficulty>(), d => Assert.Equal(0, initial.Asset.GetCloneRawDataBy(d).GameChapterProgress.ChapterIndex));
    }

    [Theory]
    [InlineData(GameDifficulty.Easy)]
    [InlineData(GameDifficulty.Normal)]
    [InlineData(GameDifficulty.Hard)]
    public void Each_new_game_owns_and_wears_the_gauntlet_and_the_shield_the_tutorial_teaches(GameDifficulty difficulty)
    {
        using var initial = _assets.Load<InitialSaveData>(InitialSaveData.Address);
        // This fetches by difficulty, the lookup that takes the place of naming a property as
        // above.
        var save = initial.Asset.GetCloneRawDataBy(difficulty);

        // The Odo Gauntlet (5) and the standard shield (10): without the shield the first quest's boss cannot be guarded.
        Assert.Equal((0, 5, 10), (save.PlayerCurrentEquipmentIdInfo.CloakId, save.PlayerCurrentEquipmentIdInfo.GauntletId, save.PlayerCurrentEquipmentIdInfo.ShieldId));
        Assert.Equal([5, 10], save.PlayerEquipmentsRepositoryColumns.Select(static c => c.EquipmentId));
    }

    [Fact]
    public void The_initial_ranks_have_one_empty_entry_per_chapter()
    {
        using var ranks = _assets.Load<InitialSaveRankData>(InitialSaveRankData.Address);

        // A new array holds only Empty, the zero value, so this checks the length and each entry
        // at once.
        Assert.Equal(new SaveRank[SaveRankData.ChapterCount], ranks.Asset.DefaultSaveRankData.ClearRanks);
    }

    [Fact]
    public async Task The_development_data_sets_every_asset_a_dummy_repository_reads()
    {
        using var handle = _assets.Load<DummyDataContainer>(DummyDataContainer.Address);
        var dummy = handle.Asset;

        Assert.Equal(SaveRankData.ChapterCount, dummy.SaveRankData.ClearRanks.Length);
        // Goes through the dummy repository, so the whole save must be assembled from the
        // container without a failure.
        Assert.Equal(dummy.PlayerName, (await new DummySaveDataRepository(dummy).Load(0)).PlayerName);
        Assert.NotNull(dummy.PlayerItemInfos);
        Assert.NotNull(dummy.PlayerEquipmentRepositoryColumns);
        Assert.NotNull(dummy.PlayerMagicIds);
        Assert.NotNull(dummy.PlayerUltimateAbilityIds);
        Assert.NotNull(dummy.PlayerEquipmentMagicInfo.SkillMagicIds);
        // Reading is the check: a getter whose asset is not set throws, as the player repository
        // tests show, so the values themselves can be discarded. A getter added for a dummy
        // repository belongs in this list.
        _ = (dummy.SystemData, dummy.GameChapterProgress, dummy.PlayerBaseParameter, dummy.PlayerMinParameter, dummy.PlayerCurrentEquipmentIdInfo,
            dummy.PlayerEquippedUltimateAbilityId, dummy.PlayerCurrentApplyingVevevadBuffId);
    }

    private static AssetDatabase Content()
    {
        // The path starts at the test binaries' folder, so the content must be copied there by the
        // build; the working directory does not matter.
        var assets = new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content"));
        // Supplies the generated JSON metadata for the save asset types; it is added here so that
        // it is in place before a test loads one.
        assets.AddJsonTypeInfoResolver(SaveAssetsJsonContext.Default);
        return assets;
    }
}
