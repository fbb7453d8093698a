using App.EndlessDungeon.Enemies.Waves;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Stages;

/// <summary>
/// A stage's pool of enemy groups, one list of enemy-group prefabs per kind: the root of the stage's pool prefab,
/// loaded for each battle fought there.
/// </summary>
public sealed class EndlessDungeonStageEnemyGroups : Behaviour, IPrefabComponent<EndlessDungeonStageEnemyGroups>
{
    private GameObjectTemplate[][] _groups = [[], [], [], [], [], []];

    /// <summary>Shuffles the pool for a battle; by default the game's seeded source, so that a run given a seed repeats.</summary>
    public Random Random { get; set; } = EngineContext.Random;

    public static void DescribePrefabFields(PrefabFields<EndlessDungeonStageEnemyGroups> fields) => fields
        .Field("normalEnemyGroups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.NormalEnemy, v))
        .Field("strongEnemyGroups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.StrongEnemy, v))
        .Field("bossEnemyGroups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.BossEnemy, v))
        .Field("normalEnemy2Groups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.NormalEnemy2, v))
        .Field("strongEnemy2Groups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.StrongEnemy2, v))
        .Field("bossEnemy2Groups", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c.SetGroups(EndlessDungeonEnemyGroupType.BossEnemy2, v));

    /// <summary>The pool's groups of <paramref name="type"/>, as authored.</summary>
    public IReadOnlyList<GameObjectTemplate> GroupsOf(EndlessDungeonEnemyGroupType type) => _groups[IndexOf(type)];

    public void SetGroups(EndlessDungeonEnemyGroupType type, IReadOnlyList<GameObjectTemplate>? groups)
        => _groups[IndexOf(type)] = groups is null ? [] : [.. groups];

    /// <summary>
    /// One group of each wave's kind, in wave order, drawn at random from that kind's groups with no group used twice in
    /// the battle.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A wave asks for a kind outside the six.</exception>
    /// <exception cref="InvalidOperationException">A wave asks for more groups of a kind than the pool holds.</exception>
    public GameObjectTemplate[] BuildWavesBy(EndlessDungeonWaveEnemyInfo waveEnemyInfo)
    {
        var stacks = new Stack<GameObjectTemplate>[_groups.Length];
        for (var i = 0; i < stacks.Length; i++)
        {
            // The shuffled copy's last group is drawn first.
            stacks[i] = new Stack<GameObjectTemplate>(_groups[i].ShuffleByFisherYatesWithCopy(Random));
        }

        var kinds = waveEnemyInfo.WaveEnemyGroupTypes;
        var waves = new GameObjectTemplate[kinds.Count];
        for (var i = 0; i < waves.Length; i++)
        {
            var kind = kinds[i];
            if (!stacks[IndexOf(kind)].TryPop(out var group))
            {
                throw new InvalidOperationException(
                    $"The enemy groups '{GameObject.Name}' hold {_groups[IndexOf(kind)].Length} {kind} group(s); wave {i + 1} asks for one more.");
            }

            waves[i] = group;
        }

        return waves;
    }

    // A copy's lists are its own; the groups in them are never changed in place.
    protected override void OnCloned(Component original) => _groups = [.. _groups];

    private static int IndexOf(EndlessDungeonEnemyGroupType type)
        => Enum.IsDefined(type) ? (int)type : throw new ArgumentOutOfRangeException(nameof(type), type, "Not an enemy group kind.");
}
