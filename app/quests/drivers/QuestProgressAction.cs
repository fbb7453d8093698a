using System.Text.Json;
using System.Text.Json.Serialization;
using App.Systems.SceneRoutes;
using App.Towns;

namespace App.Quests;

/// <summary>The step of one progress value of an editable quest; the progress value is its index.</summary>
public sealed record QuestProgressAction(
    QuestProgressAction.ActionType Type,
    string? SceneRoute = null,
    int MoveToDungeonAreaIndex = 0,
    AfterAction[]? AfterActions = null)
{
    public enum ActionType
    {
        Sequence = 0,
        MoveToScene = 1,
        CompleteQuest = 2,
        EnterToDungeon = 3,
        MoveToDungeonAreaIndex = 4,
    }

    /// <summary>Run in order once the step's own work is done.</summary>
    [JsonIgnore]
    public IReadOnlyList<AfterAction> AfterActionList => AfterActions ?? [];
}

/// <summary>What an editable quest does after a step's own work.</summary>
public sealed record AfterAction(
    AfterAction.ActionType Type,
    string? SceneRoute = null,
    int MoveToDungeonAreaIndex = 0,
    int UpdateToProgress = 0,
    TownTimeSlot UpdateToTimeSlot = TownTimeSlot.Noon,
    SceneRouteType TargetSceneRouteType = SceneRouteType.Any,
    TownAttentionRequestType TownAttentionRequestType = TownAttentionRequestType.None)
{
    public enum ActionType
    {
        MoveToScene = 0,
        MoveToDungeonAreaIndex = 1,
        UpdateProgress = 2,
        EnterToDungeon = 3,
        ExitFromDungeon = 4,
        RegisterDungeon = 5,
        UpdateTimeslot = 6,
        RegisterUpdateProgressOnMoveSceneHook = 7,
        RegisterUpdateProgressOnExitSceneHook = 8,
        UnRegisterDungeon = 9,
        ForceOpenZevivariv = 10,
        DisableForceZevivarivOpen = 11,
        TownAttention = 12,
    }
}

/// <summary>The entry into an area that an editable quest takes over, once, jumping to a progress of its own.</summary>
public sealed record QuestDungeonAreaMoveHook(int TargetDungeonAreaIndex, int UpdateToProgress);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(QuestProgressAction[]))]
[JsonSerializable(typeof(QuestDungeonAreaMoveHook[]))]
[JsonSerializable(typeof(QuestProgressAction.ActionType), TypeInfoPropertyName = "QuestProgressActionType")]
[JsonSerializable(typeof(AfterAction.ActionType), TypeInfoPropertyName = "AfterActionType")]
public sealed partial class QuestDriverJsonContext : JsonSerializerContext;
