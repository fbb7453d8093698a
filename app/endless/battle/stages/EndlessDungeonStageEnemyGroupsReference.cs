using App.Utilities.AddressableExtensions;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Stages;

/// <summary>
/// A stage's pool of enemy groups, by its prefab's address: the pool is read only when a battle is built there, and
/// a copy of it lives as long as the handle that battle holds.
/// </summary>
public sealed class EndlessDungeonStageEnemyGroupsReference
{
    private readonly AssetDatabase? _assets;
    private readonly GameObjectTemplate? _template;

    private EndlessDungeonStageEnemyGroupsReference(AssetDatabase? assets, string address, GameObjectTemplate? template)
    {
        _assets = assets;
        Address = address;
        _template = template;
    }

    /// <summary>The pool prefab's address, or the template's name for a pool made in code.</summary>
    public string Address { get; }

    public static EndlessDungeonStageEnemyGroupsReference FromAddress(AssetDatabase assets, string address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        return new EndlessDungeonStageEnemyGroupsReference(assets, address, null);
    }

    /// <summary>A pool that is already in memory (the checks and tests build them in code).</summary>
    public static EndlessDungeonStageEnemyGroupsReference FromTemplate(GameObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new EndlessDungeonStageEnemyGroupsReference(null, template.Name, template);
    }

    /// <summary>
    /// A copy of the pool, kept across scene loads until the handle is disposed; the copy holds the prefab, so the
    /// prefab and its groups stay loaded exactly as long.
    /// </summary>
    /// <exception cref="InvalidOperationException">The prefab's root carries no pool.</exception>
    public async ValueTask<ComponentHandle<EndlessDungeonStageEnemyGroups>> CreateHandleTask(CancellationToken ct)
    {
        if (_template is { } template)
        {
            return Checked(await new ComponentReference<EndlessDungeonStageEnemyGroups>(template).CreateHandleTask(ct));
        }

        using var prefab = await _assets!.LoadAsync<Prefab>(Address, ct);
        return Checked(await new ComponentReference<EndlessDungeonStageEnemyGroups>(prefab.Asset).CreateHandleTask(ct));
    }

    public override string ToString() => $"enemy groups '{Address}'";

    private ComponentHandle<EndlessDungeonStageEnemyGroups> Checked(ComponentHandle<EndlessDungeonStageEnemyGroups> handle)
    {
        if (handle.Instance is not null)
        {
            return handle;
        }

        handle.Dispose();
        throw new InvalidOperationException($"{this}: its root carries no {nameof(EndlessDungeonStageEnemyGroups)}.");
    }
}
