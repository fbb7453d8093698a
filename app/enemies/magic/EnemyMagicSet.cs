using System.Text.Json.Serialization;

namespace App.Enemies.Magics;

/// <summary>
/// One attack of an enemy (designer data): its magic, by id in the magic database, and the muzzles it leaves from, as
/// positions in the casting component's muzzle list. An empty list leaves the choice to the magic's muzzle type.
/// </summary>
public sealed class EnemyMagicSet
{
    [JsonConstructor]
    public EnemyMagicSet(IReadOnlyList<int>? magicMuzzleIndices, int magicMasterDataId, EnemiesType enemiesType)
    {
        MagicMuzzleIndices = magicMuzzleIndices ?? [];
        MagicMasterDataId = magicMasterDataId;
        EnemiesType = enemiesType;
    }

    [JsonPropertyName("magicMuzzleIndices")]
    public IReadOnlyList<int> MagicMuzzleIndices { get; }

    /// <summary>The id of the magic of this attack.</summary>
    [JsonPropertyName("magicMasterData")]
    public int MagicMasterDataId { get; }

    /// <summary>The kind the set belongs to: a label for designers.</summary>
    [JsonPropertyName("enemiesType")]
    public EnemiesType EnemiesType { get; }

    /// <summary>What makes the set unusable, or none: a magic id below 1, or a negative muzzle position.</summary>
    public static string? FindProblem(EnemyMagicSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (set.MagicMasterDataId < 1)
        {
            return $"magicMasterData: a magic id is 1 or more, not {set.MagicMasterDataId}";
        }

        for (var i = 0; i < set.MagicMuzzleIndices.Count; i++)
        {
            if (set.MagicMuzzleIndices[i] < 0)
            {
                return $"magicMuzzleIndices[{i}]: a muzzle position is 0 or more, not {set.MagicMuzzleIndices[i]}";
            }
        }

        return null;
    }
}
