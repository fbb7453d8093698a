using App.Quests;
using App.Systems.Audio;
using App.Systems.SceneRoutes;

namespace App.Dungeons;

/// <summary>One dungeon: the route of each area, by area index, and the cue sheets held while it is entered.</summary>
public sealed class DungeonMasterData
{
    public DungeonMasterData(string name, SceneRoute[] areaSceneRoutes, CueSheet[] requireCueSheets)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(areaSceneRoutes);
        ArgumentNullException.ThrowIfNull(requireCueSheets);
        if (areaSceneRoutes.Length == 0)
        {
            throw new ArgumentException($"Dungeon '{name}' has no area.", nameof(areaSceneRoutes));
        }

        Name = name;
        AreaSceneRoutes = areaSceneRoutes;
        RequireCueSheets = requireCueSheets;
    }

    /// <summary>The asset's own name (its id).</summary>
    public string Name { get; }

    public IReadOnlyList<SceneRoute> AreaSceneRoutes { get; }

    public CueSheet[] RequireCueSheets { get; }

    public override string ToString() => $"dungeon '{Name}'";
}

/// <summary>A dungeon and the quest that entered it, if any.</summary>
public readonly struct DungeonInfo
{
    public DungeonInfo(DungeonMasterData? masterData, BaseQuestManager? relatedQuestManager)
    {
        MasterData = masterData;
        RelatedQuestManager = relatedQuestManager;
        HasRelatedQuestManager = relatedQuestManager is not null;
    }

    public DungeonMasterData? MasterData { get; }

    public BaseQuestManager? RelatedQuestManager { get; }

    public bool HasRelatedQuestManager { get; }
}
