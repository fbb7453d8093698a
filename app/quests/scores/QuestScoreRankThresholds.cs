using System.Text.Json.Serialization;

namespace App.Quests;

/// <summary>What one rank asks of a run: at most this long, at least this many kills, at most this many restarts.</summary>
public readonly record struct QuestScoreRankThreshold(
    [property: JsonPropertyName("elapsedTimeSecond")] float ElapsedTimeSecond,
    [property: JsonPropertyName("eliminateEnemyCount")] float EliminateEnemyCount,
    [property: JsonPropertyName("restartCount")] int RestartCount);

/// <summary>The S, A and B thresholds of a quest; whatever misses B is C.</summary>
public readonly record struct QuestScoreRankThresholds(
    [property: JsonPropertyName("rankSThreshold")] QuestScoreRankThreshold RankSThreshold,
    [property: JsonPropertyName("rankAThreshold")] QuestScoreRankThreshold RankAThreshold,
    [property: JsonPropertyName("rankBThreshold")] QuestScoreRankThreshold RankBThreshold);
