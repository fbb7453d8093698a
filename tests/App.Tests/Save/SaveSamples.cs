/*
 * Builds save records for tests and turns a record into values that can be compared. A test would
 * store the result of Full or Bare, read it back, and compare Fields of both records. Fields joins
 * lists into strings because arrays and lists compare by instance, so a reloaded copy would
 * otherwise differ from an equal one. The nineteen fields come out as 24 entries, since the event
 * progresses are split in four and the skin setting in three. A field added to the record needs an
 * entry in Fields, or its loss goes unnoticed.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Items.Repositories;
using App.Magics;
using App.NorivaSkins;
using App.Players.Equipments;
using App.Systems;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Tests.Save;

/// <summary>Saves with every field set to a value of its own, so a field lost or swapped shows.</summary>
internal static class SaveSamples
{
    /// <summary>
    /// Neighbours of the same type get different numbers, such as 1234, 56 and 7 for the stones or
    /// 21, 22 and 23 for the equipment ids, because many arguments are passed by position and a
    /// swap would compile. Item 101 appears twice and item 205 has the count -1, so merging
    /// duplicates or clamping counts would show. Selections agree with the owned lists: ability 42
    /// is in [41, 42], magics 31 to 33 are in the magic ids, and the worn hair and wear are
    /// unlocked. Keep them so when changing numbers. The play time is in seconds, 3725.5 being 1 h
    /// 2 min 5.5 s.
    /// </summary>
    public static SaveDataRecord Full(string name = "Noriva", int chapter = 9, float playTime = 3725.5f) => new(
        GameDifficulty.Hard,
        name,
        odoStoneCount: 1234,
        lowEnhancementOdoStoneCount: 56,
        highEnhancementOdoStoneCount: 7,
        new GameChapterProgress(chapter, [true, false, true]),
        new CommonGameEventsProgresses(
            new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false),
            new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: false, IsBossDefeated: true, IsShowedOpenShopMessage: false),
            new EndlessDungeonEventProgress(IsShowedOpenMessage: false, IsShowedTutorial: true),
            new ReorderQuestEventProgress(IsShowedOpenMessage: true)),
        [new ItemRepositoryColumn(101, 3), new ItemRepositoryColumn(101, 2), new ItemRepositoryColumn(205, -1)],
        [new EquipmentRepositoryColumn(11), new EquipmentRepositoryColumn(12)],
        new PlayerEquipmentLevelInfo(2, 3, 4, 5),
        new PlayerCurrentEquipmentIdInfo(21, 22, 23),
        [31, 32, 33],
        new PlayerEquipmentMagicInfo(31, [32, 33]),
        [41, 42],
        playerEquippedUltimateAbilityId: 42,
        playerOrderableQuestId: 51,
        playerCurrentApplyingVevevadBuffId: 61,
        playTime,
        new NorivaSkinSettingInfo(NorivaHairType.Bunny, NorivaWearType.LapinCheri, [NorivaHairType.Default, NorivaHairType.Bunny], [NorivaWearType.Normal, NorivaWearType.LapinCheri]));

    /// <summary>Every list and array empty.</summary>
    public static SaveDataRecord Bare() => new(
        GameDifficulty.Easy,
        string.Empty,
        0,
        0,
        0,
        new GameChapterProgress(0, []),
        default,
        [],
        [],
        default,
        default,
        [],
        new PlayerEquipmentMagicInfo(0, []),
        [],
        0,
        0,
        0,
        0f,
        new NorivaSkinSettingInfo(NorivaHairType.Default, NorivaWearType.Normal, [], []));

    /// <summary>All nineteen fields as comparable values, lists by content.</summary>
    public static object[] Fields(SaveDataRecord s) =>
    [
        s.GameDifficulty,
        s.PlayerName,
        s.OdoStoneCount,
        s.LowEnhancementOdoStoneCount,
        s.HighEnhancementOdoStoneCount,
        (s.GameChapterProgress.ChapterIndex, string.Join(",", s.GameChapterProgress.ChapterFlagList)),
        s.CommonGameEventsProgresses.HarvonneEventProgress,
        s.CommonGameEventsProgresses.TailorEventProgress,
        s.CommonGameEventsProgresses.EndlessDungeonEventProgress,
        s.CommonGameEventsProgresses.ReorderQuestEventProgress,
        string.Join(",", s.PlayerItemRepositoryColumns),
        string.Join(",", s.PlayerEquipmentsRepositoryColumns),
        s.PlayerEquipmentLevelInfo,
        s.PlayerCurrentEquipmentIdInfo,
        string.Join(",", s.PlayerMagicIds),
        (s.PlayerEquipmentMagicInfo.PrimaryMagicId, string.Join(",", s.PlayerEquipmentMagicInfo.SkillMagicIds)),
        string.Join(",", s.PlayerUltimateAbilityIds),
        s.PlayerEquippedUltimateAbilityId,
        s.PlayerOrderableQuestId,
        s.PlayerCurrentApplyingVevevadBuffId,
        s.PlayGameElapsedTimeSecond,
        (s.NorivaSkinSettingInfo.Hair, s.NorivaSkinSettingInfo.Wear),
        string.Join(",", s.NorivaSkinSettingInfo.UnlockedHair),
        string.Join(",", s.NorivaSkinSettingInfo.UnlockedWear),
    ];
}
