using System.Text.Json;
using System.Text.Json.Serialization;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;

namespace App.EndlessDungeon;

/// <summary>One stage as the stage list names it: its route's address and its enemy-group pool's prefab address.</summary>
public sealed record EndlessDungeonStageInfoRecord(string? SceneRoute, string? StageEnemyGroups);

/// <summary>The stage list's file.</summary>
public sealed record EndlessDungeonStageListRecord(EndlessDungeonStageInfoRecord[]? StageInfoListItems);

/// <summary>The Endless Dungeon's designer data files: the stage list, the wave settings and the enemy buff tables.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(EndlessDungeonStageListRecord))]
[JsonSerializable(typeof(EndlessDungeonWaveEnemySettings))]
[JsonSerializable(typeof(EndlessDungeonEnemyBuffSettings))]
public sealed partial class EndlessDungeonJsonContext : JsonSerializerContext;
