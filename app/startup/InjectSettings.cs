/*
 * Carries the build's implementation choices from a JSON file to the installers, one enum value
 * per service or repository. BootDataPreload reads it on a worker thread while the logos play,
 * from the debug or the production address depending on the build flavour, so a later load can
 * share the parsed object. The properties are init-only, so a choice cannot be reassigned once the
 * object is made. A key missing from the JSON raises no error: its property keeps the enum's zero
 * value.
 */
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
using App.Systems.PurchaseContents;
using App.Systems.SaveData.Repositories;
using App.Systems.SystemData.Repositories;

namespace App.Systems;

/// <summary>
/// The build's choice of implementation per repository kind and device-dependent service (designer data). Every
/// installer that reads a choice binds the matching class and rejects a value it has no class for, AutoDetect included.
/// </summary>
public sealed class InjectSettings
{
    /// <summary>Where the build's settings live in the content.</summary>
    public const string Address = "startup/InjectSettings";

    /// <summary>
    /// The JSON key is spelled out on each property, so renaming a C# property leaves existing
    /// settings files readable, while changing a key means changing those files too.
    /// </summary>
    [JsonPropertyName("mainCameraRig")]
    public MainCameraRigType MainCameraRig { get; init; }

    [JsonPropertyName("inputEventProvider")]
    public InputEventProviderType InputEventProvider { get; init; }

    [JsonPropertyName("systemDataRepository")]
    public SystemDataRepositoryType SystemDataRepository { get; init; }

    /// <summary>
    /// Independent of the repository choices that follow: nothing in this class checks that they
    /// fit together, so a combination has to be kept consistent in the data.
    /// </summary>
    [JsonPropertyName("saveDataRepository")]
    public SaveDataRepositoryType SaveDataRepository { get; init; }

    [JsonPropertyName("gameDifficultyRepository")]
    public GameDifficultyRepositoryType GameDifficultyRepository { get; init; }

    [JsonPropertyName("gameChapterProgressRepository")]
    public GameChapterProgressRepositoryType GameChapterProgressRepository { get; init; }

    [JsonPropertyName("commonGameEventsProgressesRepository")]
    public CommonGameEventsProgressesRepositoryType CommonGameEventsProgressesRepository { get; init; }

    [JsonPropertyName("playerInfoRepository")]
    public PlayerInfoRepositoryType PlayerInfoRepository { get; init; }

    /// <summary>
    /// The key has "Data" in it and the property does not, so the attribute cannot be replaced by a
    /// camel-case naming policy: that would look for "playerQuestRepository" and leave this at
    /// zero.
    /// </summary>
    [JsonPropertyName("playerQuestDataRepository")]
    public PlayerQuestRepositoryType PlayerQuestRepository { get; init; }

    [JsonPropertyName("playerParameterRepository")]
    public PlayerParameterRepositoryType PlayerParameterRepository { get; init; }

    [JsonPropertyName("playerItemRepository")]
    public PlayerItemRepositoryType PlayerItemRepository { get; init; }

    [JsonPropertyName("playerEquipmentRepository")]
    public PlayerEquipmentRepositoryType PlayerEquipmentRepository { get; init; }

    /// <summary>
    /// Set separately from the equipment repository above; changing one in the data does not carry
    /// the other along.
    /// </summary>
    [JsonPropertyName("playerEquipmentLevelRepository")]
    public PlayerEquipmentLevelRepositoryType PlayerEquipmentLevelRepository { get; init; }

    [JsonPropertyName("playerMagicRepository")]
    public PlayerMagicRepositoryType PlayerMagicRepository { get; init; }

    [JsonPropertyName("playerUltimateAbilityRepository")]
    public PlayerUltimateAbilityRepositoryType PlayerUltimateAbilityRepository { get; init; }

    [JsonPropertyName("playerVevevadBuffRepository")]
    public PlayerVevevadBuffRepositoryType PlayerVevevadBuffRepository { get; init; }

    /// <summary>
    /// Property and enum type share one name, which C# allows; inside this class the compiler tells
    /// them apart by context.
    /// </summary>
    [JsonPropertyName("purchasePlatform")]
    public PurchasePlatform PurchasePlatform { get; init; }

    /// <summary>
    /// Here the enum's name has "Skin" in it, while the key and the property do not; search for
    /// both spellings when tracing this choice.
    /// </summary>
    [JsonPropertyName("norivaSettingRepository")]
    public NorivaSkinSettingRepositoryType NorivaSettingRepository { get; init; }

    [JsonPropertyName("endlessDungeonResultScoreRepository")]
    public EndlessDungeonResultScoreRepositoryType EndlessDungeonResultScoreRepository { get; init; }
}
