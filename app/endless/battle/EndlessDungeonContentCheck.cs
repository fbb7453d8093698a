using System.Text;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.Enemies;
using Platform.Engine;

namespace App.EndlessDungeon;

/// <summary>Whether the mode's content can make every battle a run may ask for.</summary>
public interface IEndlessDungeonContentCheck
{
    /// <summary>What is wrong with the content, naming the file; none when a run can be played. Checked once.</summary>
    ValueTask<string?> FindProblem();
}

/// <summary>
/// Checks the stage list and the wave settings against the stages' pools before a run uses them: every settings entry
/// finds, on every stage, as many groups of each kind as it has waves of that kind; every group's root is an enemy
/// group with at least one enemy; every enemy has its master data and is worth points. The wave kinds and the lists'
/// being filled are checked when their files load.
/// </summary>
public sealed class EndlessDungeonContentCheck : IEndlessDungeonContentCheck
{
    private readonly EndlessDungeonStageList _stageList;
    private readonly EndlessDungeonWaveEnemySettings _waveEnemySettings;
    private readonly Standbys.EndlessDungeonStandbyContentCheck? _standby;
    private Task<string?>? _result;

    /// <param name="standby">The standby's part of the content, checked with the battles' when given.</param>
    public EndlessDungeonContentCheck(EndlessDungeonStageList stageList, EndlessDungeonWaveEnemySettings waveEnemySettings, Standbys.EndlessDungeonStandbyContentCheck? standby = null)
    {
        ArgumentNullException.ThrowIfNull(stageList);
        ArgumentNullException.ThrowIfNull(waveEnemySettings);
        _stageList = stageList;
        _waveEnemySettings = waveEnemySettings;
        _standby = standby;
    }

    public ValueTask<string?> FindProblem() => new(_result ??= Check());

    private async Task<string?> Check()
    {
        if (_stageList.StageInfoListItems.Count == 0)
        {
            return $"{EndlessDungeonStageList.Address}: the list names no stage.";
        }

        if (_waveEnemySettings.Settings.Count == 0)
        {
            return $"{EndlessDungeonWaveEnemySettings.Address}: the settings hold no entry.";
        }

        var problems = new StringBuilder();
        foreach (var stage in _stageList.StageInfoListItems)
        {
            var address = stage.StageEnemyGroups.Address;
            try
            {
                using var pool = await stage.StageEnemyGroups.CreateHandleTask(CancellationToken.None);
                CheckPool(address, pool.Instance!, problems);
            }
            catch (Exception e) when (e is Platform.Assets.AssetNotFoundException or Platform.Assets.AssetFormatException or InvalidOperationException)
            {
                problems.AppendLine($"{address}: the enemy groups do not load: {e.Message}");
            }
        }

        if (_standby is not null && await _standby.FindProblem() is { } standby)
        {
            problems.AppendLine(standby);
        }

        return problems.Length == 0 ? null : problems.ToString().TrimEnd();
    }

    private void CheckPool(string address, EndlessDungeonStageEnemyGroups pool, StringBuilder problems)
    {
        for (var i = 0; i < _waveEnemySettings.Settings.Count; i++)
        {
            var entry = _waveEnemySettings.Settings[i];
            foreach (var kind in entry.WaveEnemyGroupTypes.Distinct())
            {
                if (!Enum.IsDefined(kind))
                {
                    problems.AppendLine($"{EndlessDungeonWaveEnemySettings.Address}: settings[{i}] asks for the kind {(int)kind}, which is none of the six.");
                    continue;
                }

                var asked = entry.WaveEnemyGroupTypes.Count(k => k == kind);
                var held = pool.GroupsOf(kind).Count;
                if (held < asked)
                {
                    problems.AppendLine($"{address}: settings[{i}] asks for {asked} {kind} wave(s); the stage holds {held} such group(s).");
                }
            }
        }

        // Looked at without waking: under a switched-off holder no copy starts to fight.
        var scenes = EngineContext.Current.Scenes;
        GameObject holder;
        using (scenes.TargetNewObjectsAt(scenes.PersistentScene))
        {
            holder = new GameObject("EndlessDungeonContentCheck");
        }

        holder.SetActive(false);
        try
        {
            foreach (var kind in Enum.GetValues<EndlessDungeonEnemyGroupType>())
            {
                foreach (var template in pool.GroupsOf(kind))
                {
                    CheckGroup(address, kind, template, holder.Transform, problems);
                }
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    private static void CheckGroup(string address, EndlessDungeonEnemyGroupType kind, GameObjectTemplate template, Transform holder, StringBuilder problems)
    {
        var copy = EngineObject.Instantiate(template, holder);
        if (copy.GetComponent<EndlessDungeonEnemyGroup>() is not { } group)
        {
            problems.AppendLine($"{address}: the {kind} group {template} has no {nameof(EndlessDungeonEnemyGroup)} on its root.");
            return;
        }

        if (group.Enemies.Count == 0)
        {
            problems.AppendLine($"{address}: the {kind} group {template} holds no enemy, so its wave could never end.");
        }

        foreach (var enemy in group.Enemies)
        {
            if (enemy.DataReference is not { } data)
            {
                problems.AppendLine($"{address}: the enemy '{enemy.GameObject.Name}' of the {kind} group {template} has no master data.");
            }
            else if (data.EndlessDungeonScore <= 0)
            {
                problems.AppendLine($"{address}: the enemy '{enemy.GameObject.Name}' of the {kind} group {template} is worth no points (endlessDungeonScore {data.EndlessDungeonScore}).");
            }
        }
    }
}
