namespace App.Enemies.HealthBars;

/// <summary>
/// Opens the boss bars: one entry per bar, in bar order, with the bar's fill (current health over maximum health,
/// not clamped) and the boss's name in the current language.
/// </summary>
public readonly record struct StartBossBattleRequest(IReadOnlyList<(float Fill, string Name)> BossInfoList);

/// <summary>Moves bar <paramref name="BossIndex"/> (its place in the start message's list) to a new fill.</summary>
public readonly record struct UpdateBossEnemyHpBarRequest(int BossIndex, float UpdateToValue);

/// <summary>The boss battle is over or interrupted: the bars close.</summary>
public readonly record struct FinishBossBattleRequest;

/// <summary>Shows the bars of the last boss battle again, at once.</summary>
public readonly record struct ReDisplayLastBossBattleHpBarRequest;
