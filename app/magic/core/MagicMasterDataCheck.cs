/*
 * Judges whether one loaded master-data record can be used, returning null when it can and
 * otherwise a message about the first problem found. FindProblem compares the id and the family
 * name itself, then hands the record to LocalizedTextCheck and to the private enum, skill and
 * asset checks in turn. Bad data is returned as text, while a null argument throws. Nothing is
 * kept between calls.
 */
using App.Localizations;
using App.Magics.Reticles;
using App.Systems.Audio;
using Platform.Assets;

namespace App.Magics;

/// <summary>What makes a magic's master-data file unusable, named by field.</summary>
public static class MagicMasterDataCheck
{
    /// <summary>Why the record filed under <paramref name="filedId"/> cannot be used, or null.</summary>
    public static string? FindProblem(MagicMasterDataRecord record, int filedId, MagicFamilyRegistry families, AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(families);
        ArgumentNullException.ThrowIfNull(assets);
        if (record.Id != filedId)
        {
            return $"id {record.Id} is not the id the database files it under ({filedId})";
        }

        // The comparison is ordinal, so a family name that differs only in letter case is rejected
        // here.
        if (!MagicFamilyNames.All.Contains(record.Family, StringComparer.Ordinal))
        {
            return $"family '{record.Family}' is not one of {string.Join(", ", MagicFamilyNames.All)}";
        }

        // Each ?? runs the next check only while the result is still null, so a record with a bad
        // name and a negative bullet count reports the name alone.
        return LocalizedTextCheck.FindProblem("magicName", record.MagicName)
            ?? LocalizedTextCheck.FindProblem("description", record.Description)
            ?? FindEnumProblem(record)
            ?? FindSkillProblem(record)
            ?? FindAssetProblem(record, families, assets);
    }

    private static string? FindEnumProblem(MagicMasterDataRecord record)
    {
        // An enum written as a number is deserialized without a range check, so an undefined value
        // can get this far.
        if (!Enum.IsDefined(record.MagicType))
        {
            return $"magicType {(int)record.MagicType} is not a magic type";
        }

        if (!Enum.IsDefined(record.EmitOnMuzzleType))
        {
            return $"emitOnMuzzleType {(int)record.EmitOnMuzzleType} is not a muzzle group";
        }

        if (!Enum.IsDefined(record.ReticleType))
        {
            return $"reticleType {(int)record.ReticleType} is not a reticle kind";
        }

        return Enum.IsDefined(record.OwnSoundCueSheet) ? null : $"ownSoundCueSheet {(int)record.OwnSoundCueSheet} is not a cue sheet";
    }

    private static string? FindSkillProblem(MagicMasterDataRecord record)
    {
        var skill = record.SkillMagicProperty;
        if (skill.MaxBulletCount < 0)
        {
            return $"skillMagicProperty.maxBulletCount {skill.MaxBulletCount} is below 0";
        }

        // NaN < 0 is false, so the finite test is what stops NaN. Zero passes at this point.
        if (!float.IsFinite(skill.RecoveryBulletIntervalSecond) || skill.RecoveryBulletIntervalSecond < 0f)
        {
            return $"skillMagicProperty.recoveryBulletIntervalSecond {skill.RecoveryBulletIntervalSecond} is not a time";
        }

        // Three bullets with a 0 second interval pass for a Default magic but fail for a Skill.
        if (record.MagicType == MagicType.Skill && (skill.MaxBulletCount == 0 || skill.RecoveryBulletIntervalSecond <= 0f))
        {
            return "a skill magic needs skillMagicProperty.maxBulletCount and recoveryBulletIntervalSecond above 0";
        }

        return null;
    }

    private static string? FindAssetProblem(MagicMasterDataRecord record, MagicFamilyRegistry families, AssetDatabase assets)
    {
        if (!LocalizedTextCheck.NamesFile(assets, record.HudIcon))
        {
            return $"hudIcon '{record.HudIcon}' names no file";
        }

        var prefabs = record.LevelMagicPrefabs;
        // A known family name may still be unregistered. Such a record is accepted only with an
        // empty template list, whereas a registered family needs at least one template.
        if (!families.TryGet(record.Family, out _))
        {
            return prefabs.Length == 0 ? null : $"levelMagicPrefabs: the {record.Family} family is not built yet; list its templates when it is";
        }

        if (prefabs.Length == 0)
        {
            return "levelMagicPrefabs lists no template";
        }

        for (var i = 0; i < prefabs.Length; i++)
        {
            // The reported index counts from 0, so levelMagicPrefabs[0] is the template of magic
            // level 1.
            if (!LocalizedTextCheck.NamesFile(assets, prefabs[i]))
            {
                return $"levelMagicPrefabs[{i}] '{prefabs[i]}' names no file";
            }
        }

        return null;
    }
}
