using System.Text.Json.Serialization;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Infos;
using App.Players.Repositories.Items;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Quests;
using App.Players.Repositories.UltimateAbilities;
using App.Players.Repositories.Vevevads;
using App.Systems.SaveData.Repositories;
using App.Systems.SystemData.Repositories;

namespace App.Systems;

/// <summary>The build's choice of implementation per repository kind (designer data).</summary>
public sealed class InjectSettings
{
    [JsonPropertyName("systemDataRepository")]
    public SystemDataRepositoryType SystemDataRepository { get; init; }

    [JsonPropertyName("saveDataRepository")]
    public SaveDataRepositoryType SaveDataRepository { get; init; }

    [JsonPropertyName("playerInfoRepository")]
    public PlayerInfoRepositoryType PlayerInfoRepository { get; init; }

    [JsonPropertyName("playerQuestDataRepository")]
    public PlayerQuestRepositoryType PlayerQuestRepository { get; init; }

    [JsonPropertyName("playerParameterRepository")]
    public PlayerParameterRepositoryType PlayerParameterRepository { get; init; }

    [JsonPropertyName("playerItemRepository")]
    public PlayerItemRepositoryType PlayerItemRepository { get; init; }

    [JsonPropertyName("playerEquipmentRepository")]
    public PlayerEquipmentRepositoryType PlayerEquipmentRepository { get; init; }

    [JsonPropertyName("playerEquipmentLevelRepository")]
    public PlayerEquipmentLevelRepositoryType PlayerEquipmentLevelRepository { get; init; }

    [JsonPropertyName("playerMagicRepository")]
    public PlayerMagicRepositoryType PlayerMagicRepository { get; init; }

    [JsonPropertyName("playerUltimateAbilityRepository")]
    public PlayerUltimateAbilityRepositoryType PlayerUltimateAbilityRepository { get; init; }

    [JsonPropertyName("playerVevevadBuffRepository")]
    public PlayerVevevadBuffRepositoryType PlayerVevevadBuffRepository { get; init; }
}
