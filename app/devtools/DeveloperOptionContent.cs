using App.Dungeons;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;

namespace App.DevTools;

/// <summary>
/// Checks what the developer's options name against the game's data while the command line is read: a dungeon, an area
/// or a shield that does not exist is refused there, as every other bad option is, rather than a thousand frames into
/// the run. Content that cannot be read at all is left to the run, which reports it as the game's own failure.
/// </summary>
public static class DeveloperOptionContent
{
    /// <summary>Why the options name what the content does not have (one line, for the "error:" line), or null.</summary>
    public static string? FindProblem(string contentRoot, DeveloperDungeonRequest? dungeon, int? shieldId)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        if (dungeon is null && shieldId is null)
        {
            return null;
        }

        var assets = new AssetDatabase(contentRoot);
        try
        {
            return (dungeon is null ? null : DungeonProblem(dungeon, new DungeonDatabase(assets, new SceneRouteLoader(assets, GameScenes()))))
                   ?? (shieldId is { } id ? ShieldProblem(id, EquipmentDatabase.Load(assets)) : null);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or SceneRouteDataException or InvalidDataException or IOException)
        {
            return null;
        }
    }

    // The areas' routes name their scenes, which must be the game's.
    private static SceneRegistry GameScenes()
    {
        var scenes = new SceneRegistry();
        Systems.GameScenes.RegisterAll(scenes);
        return scenes;
    }

    /// <summary>Why <paramref name="request"/> names no dungeon and area of <paramref name="dungeons"/>, or null.</summary>
    public static string? DungeonProblem(DeveloperDungeonRequest request, DungeonDatabase dungeons)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(dungeons);
        var flag = DungeonEntryOption.Flag;
        if (string.Equals(request.DungeonId, DeveloperDungeonEntrance.TrainingStageId, StringComparison.Ordinal))
        {
            return request.AreaIndex == 0 ? null : $"{flag} {request.DungeonId} {request.AreaIndex}: the battle training stage is one area; give no AREA";
        }

        if (!dungeons.Contains(request.DungeonId))
        {
            return $"{flag} takes a dungeon id ({string.Join(", ", dungeons.Ids)}, or {DeveloperDungeonEntrance.TrainingStageId} for the battle training stage), not \"{request.DungeonId}\"";
        }

        var areas = dungeons.Load(request.DungeonId).AreaSceneRoutes.Count;
        return request.AreaIndex < areas ? null : $"{flag} {request.DungeonId} {request.AreaIndex}: {request.DungeonId} has areas 0 to {areas - 1}";
    }

    /// <summary>Why <paramref name="shieldId"/> names no shield of <paramref name="equipment"/>, or null.</summary>
    public static string? ShieldProblem(int shieldId, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(equipment);
        return equipment.GetEquipmentById(shieldId) is ShieldMasterData
            ? null
            : $"{EquipmentCheckOption.Flag} takes a shield's equipment id ({string.Join(", ", equipment.Contents.OfType<ShieldMasterData>().Select(s => s.Id))}), not {shieldId}";
    }
}
