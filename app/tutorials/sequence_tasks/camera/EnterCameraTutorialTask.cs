using System.Numerics;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Players.Items;
using App.Items.ConsumableItems;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Sequences.Tutorials.Tasks.CameraTutorials;

/// <summary>Gives the photo camera, lays it out within reach with a marker over it, and waits for the player to pick it up.</summary>
public sealed class EnterCameraTutorialTask : BaseSequenceTutorialTask
{
    private ItemDatabase? _items;

    /// <summary>The camera's key item, by id.</summary>
    public int SnapShotItemId { get; set; }

    public ImportantItemMasterData? SnapShotMasterData { get; set; }

    public Vector3 InitPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitRotation { get; set; }

    public GameObject? Attention { get; set; }

    [Inject]
    public void Contract(ItemDatabase items) => _items = items;

    public override ValueTask GetTask(CancellationToken ct) => WaitReceiveGift(ct);

    public async ValueTask WaitReceiveGift(CancellationToken ct)
    {
        RewardCamera();
        ActivateCameraHolder();
        Attention?.SetActive(true);
        var grabbable = CarriedCamera().GrabbableObject;
        grabbable.Transform.SetParent(null, worldPositionStays: true);
        grabbable.Transform.SetPositionAndRotation(InitPosition, MathUtil.FromEulerDegrees(InitRotation));
        await grabbable.IsGrabbing.FirstAsync(static held => held, ct);
        Attention?.SetActive(false);
    }

    /// <summary>One camera, unless the inventory holds it already.</summary>
    public void RewardCamera()
    {
        var item = CameraItem();
        var inventory = ItemManager().Inventory;
        if (inventory.SearchItemBy(item) is null)
        {
            inventory.AddItem(item, 1);
        }
    }

    /// <summary>The holder shows the camera the inventory owns.</summary>
    public void ActivateCameraHolder() => ItemManager().CameraHolderManager.Activate();

    private ImportantItemMasterData CameraItem()
        => SnapShotMasterData ??= _items?.GetItemById(SnapShotItemId) as ImportantItemMasterData
            ?? throw new InvalidOperationException($"The camera tutorial '{GameObject.Name}' names item {SnapShotItemId}, which is no key item.");

    private PlayerItemManager ItemManager() => (PlayerItemManager)Require(PlayerCore, "player").ItemManager;

    private BaseConsumableItem CarriedCamera()
        => Require(PlayerCore, "player").AvatarManager.Components.CameraHolder?.CurrentSnapCamera
            ?? throw new InvalidOperationException("The avatar carries no photo camera to lay out.");
}
