/*
 * Builds a dummy save container with its assets filled in, for tests that turn such a container
 * into save data. Full creates a new container on each call, but the two parameter sets are shared
 * static instances, which tests can compare against.
 */
using App.Chapters;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Players.DummyData;
using App.Players.Equipments;
using App.Systems;
using App.Systems.DummyData;
using App.Systems.Options.SelectableOptions;
using App.Systems.SaveData;
using App.Systems.SaveData.DummyData;
using App.Systems.SystemData.DummyData;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Tests.Save;

/// <summary>
/// Full's values are chosen to be traceable. Its item list repeats id 5 with counts 2 and 0 and
/// gives id 6 a count of -3, so whoever reads it meets a duplicate, a zero and a negative. Changing
/// a value here can break expectations in the tests that use it.
/// </summary>
internal static class DummyContainers
{
    /// <summary>
    /// Differs from MinParameter in every argument, for example 100 against 0 and 2 against 1, so
    /// mixing up the two shows.
    /// </summary>
    public static readonly CharacterParameter BaseParameter = new(100, 2, 3, new DamageMultiplyValue(1), new DamageMultiplyValue(1), 1);
    /// <summary>
    /// The lower bounds, kept apart from the base so that each can be checked on its own.
    /// </summary>
    public static readonly CharacterParameter MinParameter = new(0, 1, 1, new DamageMultiplyValue(0.5f), new DamageMultiplyValue(0.5f), 0.5f);

    /// <summary>Every asset set.</summary>
    public static DummyDataContainer Full() => new()
    {
        PlayerName = "Dev",
        OdoStoneCount = 900,
        LowEnhancementOdoStoneCount = 8,
        HighEnhancementOdoStoneCount = 9,
        SystemDataAsset = new DummySystemData(new SystemDataRecord(OptionData.Default())),
        GameDifficulty = GameDifficulty.Easy,
        SaveDataAsset = new DummySaveData(SaveSamples.Full("DevSave")),
        SaveRankDataAsset = new DummySaveRankData(SaveRankData.CreateAllSRankData()),
        GameChapterProgressAsset = new DummyGameChapterProgress(new GameChapterProgress(4, [true])),
        PlayerOrderableQuestId = 77,
        PlayerBaseParameterAsset = new DummyPlayerParameter(BaseParameter),
        PlayerMinParameterAsset = new DummyPlayerParameter(MinParameter),
        PlayerItemInfosAsset = new DummyPlayerItemInfos([new DummyPlayerItemInfo(5, 2), new DummyPlayerItemInfo(5, 0), new DummyPlayerItemInfo(6, -3)]),
        PlayerEquipmentRepositoryColumnsAsset = new DummyPlayerEquipmentRepositoryColumns([new EquipmentRepositoryColumn(1), new EquipmentRepositoryColumn(2)]),
        PlayerCurrentEquipmentIdInfoAsset = new DummyPlayerCurrentEquipmentIdInfo(new PlayerCurrentEquipmentIdInfo(1, 2, 3)),
        PlayerEquipmentLevelInfo = new PlayerEquipmentLevelInfo(1, 1, 2, 3),
        PlayerMagicIdsAsset = new DummyPlayerMagicIds([10, 11]),
        PlayerEquipmentMagicInfoAsset = new DummyPlayerEquipmentMagicInfo(new PlayerEquipmentMagicInfo(10, [11, 12])),
        PlayerUltimateAbilityIdsAsset = new DummyPlayerUltimateAbilityIds([20]),
        PlayerEquippedUltimateAbilityIdAsset = new DummyPlayerEquippedUltimateAbilityId(20),
        PlayerCurrentApplyingVevevadBuffIdAsset = new DummyPlayerCurrentApplyingVevevadBuffId(30),
        EndlessDungeonResultScore = 1000,
    };
}
