using App.Items.ConsumableItems;
using App.Items.ConsumableItems.MasterData;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Players.Items.Inventories.Pockets.Avatars;

/// <summary>The item pocket on the avatar, where the selected item's object is made and parked.</summary>
public sealed class PlayerItemInventoryAvatarPocket : Behaviour, IPrefabComponent<PlayerItemInventoryAvatarPocket>
{
    private Transform? _transform;
    private IInstantiator? _instantiator;

    public static void DescribePrefabFields(PrefabFields<PlayerItemInventoryAvatarPocket> fields)
    {
    }

    [Inject]
    public void Contract(IInstantiator? instantiator = null) => _instantiator = instantiator;

    /// <summary>A new object of the item's template, at the pocket and parented to it.</summary>
    /// <exception cref="InvalidOperationException">The template's root carries no <see cref="BaseConsumableItem"/>.</exception>
    public BaseConsumableItem GenerateItemObjectBy(ConsumableItemMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        var address = masterData.ItemTemplate ?? throw new InvalidOperationException($"The item {masterData.Id} has no object template.");
        var pocket = _transform ??= Transform;
        GameObject copy;
        using (var prefab = Engine.Assets.Load<Prefab>(address))
        {
            copy = _instantiator?.Instantiate(prefab.Asset, pocket) ?? EngineObject.Instantiate(prefab.Asset, pocket);
        }

        copy.Transform.SetPositionAndRotation(pocket.Position, pocket.Rotation);
        if (copy.GetComponent<BaseConsumableItem>() is { } item)
        {
            return item;
        }

        Destroy(copy);
        throw new InvalidOperationException($"The item template \"{address}\" has no item at its root.");
    }

    public void SetChildWithMoveSamePlace(BaseConsumableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SetChildWithMoveSamePlace(item.Transform);
    }

    /// <summary>Parks <paramref name="target"/> in the pocket: its child, at the pocket's origin, turned like it.</summary>
    public void SetChildWithMoveSamePlace(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SetParent(_transform ??= Transform, worldPositionStays: false);
        target.LocalPosition = System.Numerics.Vector3.Zero;
        target.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    protected override void Awake() => _transform = Transform;
}
