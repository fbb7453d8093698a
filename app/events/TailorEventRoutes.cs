using App.NorivaSkins;
using App.Systems.SceneRoutes;

namespace App.CommonGameEvents;

/// <summary>The tailor event's authored routes: her openings in order, her scene, and one unlock sequence per outfit.</summary>
public sealed record TailorEventRoutes(
    IReadOnlyList<SceneRoute> Openings,
    SceneRoute Tailor,
    SceneRoute OnePieceUnlock,
    SceneRoute OverallUnlock,
    SceneRoute GrandAmnishUnlock,
    SceneRoute MagiUnlock,
    SceneRoute BunnyUnlock)
{
    /// <summary>The unlock sequence of a bought outfit; none for the normal one or a type the game does not know.</summary>
    public SceneRoute? UnlockOf(NorivaWearType wearType) => wearType switch
    {
        NorivaWearType.Schuerze => OnePieceUnlock,
        NorivaWearType.OdoSmith => OverallUnlock,
        NorivaWearType.GrandAmnisDress => GrandAmnishUnlock,
        NorivaWearType.Newcomer => MagiUnlock,
        NorivaWearType.LapinCheri => BunnyUnlock,
        _ => null,
    };
}
