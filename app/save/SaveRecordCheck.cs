using App.Chapters;
using App.Magics;
using App.NorivaSkins;
using Platform.Storage;

namespace App.Systems.SaveData;

/// <summary>
/// What a stored record must hold to be used. Absent lists (fields older saves do not have) read as empty; values the game
/// never writes make the record damaged, named by field, rather than failing later in the game.
/// </summary>
internal static class SaveRecordCheck
{
    /// <summary>
    /// The record with absent lists made empty; throws <see cref="SaveFileCorruptedException"/> naming the field at fault,
    /// after telling <paramref name="store"/>, which keeps a copy of the file before it next writes over the value.
    /// </summary>
    public static SaveData Checked(ISaveFileStore store, SaveData data, string file, string key)
    {
        var problem = FindProblem(data);
        if (problem is not null)
        {
            store.ReportDamagedValue(key, file);
            throw new SaveFileCorruptedException(file, key, problem);
        }

        return WithoutAbsentLists(data);
    }

    /// <summary>Why the record cannot be stored or used, or null.</summary>
    public static string? FindProblem(SaveData data)
    {
        if (!Enum.IsDefined(data.GameDifficulty))
        {
            return $"gameDifficulty {(int)data.GameDifficulty} is not a difficulty";
        }

        if (!float.IsFinite(data.PlayGameElapsedTimeSecond) || data.PlayGameElapsedTimeSecond < 0)
        {
            return $"playGameElapsedTimeSecond {data.PlayGameElapsedTimeSecond} is not a play time";
        }

        // A chapter the game does not have could not be restored: the slot would fail on every try.
        if (data.GameChapterProgress.ChapterIndex is < 0 or >= SaveRankData.ChapterCount)
        {
            return $"gameChapterProgress.chapterIndex {data.GameChapterProgress.ChapterIndex} is not a chapter (0 to {SaveRankData.ChapterCount - 1})";
        }

        var skin = data.NorivaSkinSettingInfo;
        if (!Enum.IsDefined(skin.Hair) || skin.UnlockedHair.Any(hair => !Enum.IsDefined(hair)))
        {
            return "norivaSkinSettingInfo holds a hair style that does not exist";
        }

        if (!Enum.IsDefined(skin.Wear) || skin.UnlockedWear.Any(wear => !Enum.IsDefined(wear)))
        {
            return "norivaSkinSettingInfo holds an outfit that does not exist";
        }

        return null;
    }

    /// <summary>The record with its ranks padded with <see cref="SaveRank.Empty"/> or cut to one entry per chapter.</summary>
    public static SaveRankData Checked(ISaveFileStore store, SaveRankData data, string file, string key)
    {
        var ranks = data.ClearRanks ?? [];
        foreach (var rank in ranks)
        {
            if (!Enum.IsDefined(rank))
            {
                store.ReportDamagedValue(key, file);
                throw new SaveFileCorruptedException(file, key, $"clearRanks holds {(int)rank}, which is not a rank");
            }
        }

        return WithChapterCount(new SaveRankData(ranks));
    }

    public static SaveRankData WithChapterCount(SaveRankData data)
    {
        var ranks = data.ClearRanks ?? [];
        if (ranks.Length == SaveRankData.ChapterCount)
        {
            return data;
        }

        var fitted = new SaveRank[SaveRankData.ChapterCount];
        Array.Copy(ranks, fitted, Math.Min(ranks.Length, fitted.Length));
        return new SaveRankData(fitted);
    }

    private static SaveData WithoutAbsentLists(SaveData data)
    {
        var chapter = data.GameChapterProgress;
        var magic = data.PlayerEquipmentMagicInfo;
        var skin = data.NorivaSkinSettingInfo;
        return new SaveData(
            data.GameDifficulty,
            data.PlayerName ?? string.Empty,
            data.OdoStoneCount,
            data.LowEnhancementOdoStoneCount,
            data.HighEnhancementOdoStoneCount,
            chapter.ChapterFlagList is null ? new GameChapterProgress(chapter.ChapterIndex, []) : chapter,
            data.CommonGameEventsProgresses,
            data.PlayerItemRepositoryColumns ?? [],
            data.PlayerEquipmentsRepositoryColumns ?? [],
            data.PlayerEquipmentLevelInfo,
            data.PlayerCurrentEquipmentIdInfo,
            data.PlayerMagicIds ?? [],
            magic.SkillMagicIds is null ? new PlayerEquipmentMagicInfo(magic.PrimaryMagicId, []) : magic,
            data.PlayerUltimateAbilityIds ?? [],
            data.PlayerEquippedUltimateAbilityId,
            data.PlayerOrderableQuestId,
            data.PlayerCurrentApplyingVevevadBuffId,
            data.PlayGameElapsedTimeSecond,
            new NorivaSkinSettingInfo(skin.Hair, skin.Wear, skin.UnlockedHair, skin.UnlockedWear));
    }
}
