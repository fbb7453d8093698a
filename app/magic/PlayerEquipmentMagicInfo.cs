using System.Text.Json.Serialization;

namespace App.Magics;

/// <summary>The equipped magics: one primary and two skill magics. Copies share the array until <see cref="Clone"/>.</summary>
public readonly struct PlayerEquipmentMagicInfo
{
    public const int SkillMagicCount = 2;

    [JsonConstructor]
    public PlayerEquipmentMagicInfo(int primaryMagicId, int[] skillMagicIds)
    {
        PrimaryMagicId = primaryMagicId;
        SkillMagicIds = skillMagicIds;
    }

    [JsonPropertyName("primaryMagicId")]
    public int PrimaryMagicId { get; }

    [JsonPropertyName("skillMagicIds")]
    public int[] SkillMagicIds { get; }

    /// <summary>A copy with its own skill magic id array.</summary>
    public PlayerEquipmentMagicInfo Clone() => new(PrimaryMagicId, SkillMagicIds is null ? [] : (int[])SkillMagicIds.Clone());

    /// <summary>Two skill ids that differ: the menu applies a changed skill slot only then, so one magic never fills both.</summary>
    public bool IsValid() => SkillMagicIds is { Length: SkillMagicCount } ids && ids[0] != ids[1];
}
