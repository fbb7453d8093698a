using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Players.Avatars;
using App.Players.Items.Inventories.Columns;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Players.Items.Inventories.Holders;

/// <summary>
/// The camera holder's link to the inventory, made with the item side; the player states switch it. While active it
/// tells the holder, at once and at every change of the active store, whether a camera is owned.
/// </summary>
public sealed class PlayerCameraHolderManager : IDisposable
{
    private readonly Dictionary<string, bool> _templateIsCamera = new(StringComparer.Ordinal);
    private IDisposable? _disposables;

    public PlayerCameraHolderManager(PlayerItemInventory inventory, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(avatarManager);
        Inventory = inventory;
        CameraHolder = avatarManager.Components.CameraHolder;
    }

    public PlayerItemInventory Inventory { get; }

    public PlayerCameraHolder? CameraHolder { get; }

    public bool IsActive => _disposables is not null;

    /// <summary>
    /// The first line that is an important item whose template is exactly a <see cref="SnapCamera"/> (a gift camera is
    /// not), or none; <paramref name="isSnapCameraTemplate"/> answers for a template's address.
    /// </summary>
    public static ImportantItemMasterData? FindCameraItemBy(IEnumerable<IPlayerItemInventoryColumn> columns, Func<string, bool> isSnapCameraTemplate)
    {
        ArgumentNullException.ThrowIfNull(columns);
        ArgumentNullException.ThrowIfNull(isSnapCameraTemplate);
        foreach (var column in columns)
        {
            if (column.BaseMasterDataRef is ImportantItemMasterData { ItemTemplate: { } template } important && isSnapCameraTemplate(template))
            {
                return important;
            }
        }

        return null;
    }

    public void Activate()
    {
        _disposables?.Dispose();
        UpdateHolder();
        _disposables = Inventory.OnUpdate.Subscribe(this, static (_, manager) => manager.UpdateHolder());
    }

    public void Deactivate()
    {
        _disposables?.Dispose();
        _disposables = null;
    }

    public void Dispose() => Deactivate();

    private void UpdateHolder()
    {
        if (CameraHolder is { } holder && holder.IsAlive())
        {
            holder.UpdateCameraModel(FindCameraItemBy(Inventory.Columns, IsSnapCameraTemplate));
        }
    }

    /// <summary>Whether the object the template at <paramref name="address"/> makes carries, at its root, exactly the camera item.</summary>
    public static bool IsSnapCameraTemplate(AssetDatabase assets, string address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        using var prefab = assets.Load<Prefab>(address);
        return prefab.Asset.RootComponentTypes.Contains(typeof(SnapCamera));
    }

    // Read once per template.
    private bool IsSnapCameraTemplate(string address)
    {
        if (!_templateIsCamera.TryGetValue(address, out var isCamera))
        {
            isCamera = IsSnapCameraTemplate(EngineContext.Current.Assets, address);
            _templateIsCamera[address] = isCamera;
        }

        return isCamera;
    }
}
