using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Stages;

/// <summary>The stages a run's battles are fought on (designer data), one drawn at random for each battle.</summary>
public sealed class EndlessDungeonStageList
{
    public const string Address = "endless/EndlessDungeonStageList";

    private readonly EndlessDungeonStageInfo[] _stageInfoListItems;

    public EndlessDungeonStageList(IReadOnlyList<EndlessDungeonStageInfo> stageInfoListItems)
    {
        ArgumentNullException.ThrowIfNull(stageInfoListItems);
        _stageInfoListItems = [.. stageInfoListItems];
    }

    public IReadOnlyList<EndlessDungeonStageInfo> StageInfoListItems => _stageInfoListItems;

    /// <summary>Draws the stages; by default the game's seeded source, so that a run given a seed repeats.</summary>
    public Random Random { get; set; } = EngineContext.Random;

    /// <summary>Any stage, each as likely, with no memory of earlier draws: the same stage may come twice in a row.</summary>
    /// <exception cref="InvalidOperationException">The list holds no stage.</exception>
    public EndlessDungeonStageInfo GetRandomStage()
        => _stageInfoListItems.Length > 0
            ? _stageInfoListItems[Random.Next(0, _stageInfoListItems.Length)]
            : throw new InvalidOperationException("The stage list holds no stage.");

    /// <summary>The list at <paramref name="address"/>, each stage's route loaded; a list with no stage, or a stage that names no route or pool, fails naming the file.</summary>
    public static EndlessDungeonStageList Load(AssetDatabase assets, SceneRouteLoader routes, string address = Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(routes);
        var record = CheckedContent.Load<EndlessDungeonStageListRecord>(assets, EndlessDungeonJsonContext.Default, address, static r =>
            r.StageInfoListItems is not { Length: > 0 } items ? "field 'stageInfoListItems': the list names no stage"
            : Array.FindIndex(items, static i => string.IsNullOrWhiteSpace(i?.SceneRoute)) is >= 0 and var noRoute ? $"field 'stageInfoListItems[{noRoute}].sceneRoute': the stage names no route"
            : Array.FindIndex(items, static i => string.IsNullOrWhiteSpace(i!.StageEnemyGroups)) is >= 0 and var noPool ? $"field 'stageInfoListItems[{noPool}].stageEnemyGroups': the stage names no enemy groups"
            : null);
        var stages = new EndlessDungeonStageInfo[record.StageInfoListItems!.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            var item = record.StageInfoListItems[i];
            SceneRoute route;
            try
            {
                route = routes.Load(item.SceneRoute!);
            }
            catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or SceneRouteDataException)
            {
                throw new AssetFormatException(address, address + ".json", $"field 'stageInfoListItems[{i}].sceneRoute': the route \"{item.SceneRoute}\" does not load: {e.Message}", innerException: e);
            }

            stages[i] = new EndlessDungeonStageInfo(route, EndlessDungeonStageEnemyGroupsReference.FromAddress(assets, item.StageEnemyGroups!));
        }

        return new EndlessDungeonStageList(stages);
    }
}
