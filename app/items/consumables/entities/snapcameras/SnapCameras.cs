using Platform.Assets;

namespace App.Items.ConsumableItems.Entities.SnapCameras;

/// <summary>The in-game camera, a key item's object; its finder and shots arrive with the photo camera.</summary>
public sealed class SnapCamera : BaseConsumableItem, IPrefabComponent<SnapCamera>
{
    public static void DescribePrefabFields(PrefabFields<SnapCamera> fields) => DescribeConsumableFields(fields);

    protected override void OnGrab()
    {
    }

    protected override void OnUnGrab()
    {
    }
}

/// <summary>A gift camera: a camera item without any behaviour of its own.</summary>
public sealed class GiftSnapCamera : BaseConsumableItem, IPrefabComponent<GiftSnapCamera>
{
    public static void DescribePrefabFields(PrefabFields<GiftSnapCamera> fields) => DescribeConsumableFields(fields);

    protected override void OnGrab()
    {
    }

    protected override void OnUnGrab()
    {
    }
}
