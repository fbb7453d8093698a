namespace App.Systems.SceneRoutes;

/// <summary>The kind of a route. <see cref="Any"/> and <see cref="Town"/> also stand for groups of kinds when matching.</summary>
public enum SceneRouteType
{
    Any = 0,
    Town = 1,
    Dungeon = 2,
    QuestPlayableScenario = 3,
    Hiroba = 101,
    Zevivariv = 102,
    Uraroji = 103,
    Shigai = 104,
    Tailor = 105,
    EndlessDungeonLobby = 106,
    Tutorial = 901,
}

public static class SceneRouteTypeTargetExtensions
{
    /// <summary>
    /// Whether <paramref name="compareType"/> covers <paramref name="compareTarget"/>: <see cref="SceneRouteType.Any"/> covers
    /// everything, <see cref="SceneRouteType.Town"/> the three districts Hiroba, Zevivariv and Uraroji, any other kind itself.
    /// </summary>
    public static bool IsMatchType(SceneRouteType compareType, SceneRouteType compareTarget) => compareType switch
    {
        SceneRouteType.Any => true,
        SceneRouteType.Dungeon => compareTarget == SceneRouteType.Dungeon,
        SceneRouteType.Town => IsTown(compareTarget),
        _ => compareType == compareTarget,
    };

    /// <summary>True for the districts Hiroba, Zevivariv and Uraroji; Shigai and the tailor are not counted.</summary>
    public static bool IsTown(SceneRouteType compareTarget) => compareTarget is >= SceneRouteType.Hiroba and <= SceneRouteType.Uraroji;

    public static bool IsDungeon(SceneRouteType compareTarget) => compareTarget == SceneRouteType.Dungeon;
}
