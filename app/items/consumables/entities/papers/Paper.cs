using Platform.Assets;

namespace App.Items.ConsumableItems.Entities.Papers;

/// <summary>A sheet of paper taken out of the pocket and put back, never used up; its pages arrive with the books and papers.</summary>
public sealed class Paper : BaseConsumableItem, IPrefabComponent<Paper>
{
    public static void DescribePrefabFields(PrefabFields<Paper> fields) => DescribeConsumableFields(fields);

    protected override void OnGrab()
    {
    }

    protected override void OnUnGrab()
    {
    }
}
