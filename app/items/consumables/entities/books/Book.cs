using Platform.Assets;

namespace App.Items.ConsumableItems.Entities.Books;

/// <summary>A book taken out of the pocket and put back, never used up; its pages arrive with the books and papers.</summary>
public sealed class Book : BaseConsumableItem, IPrefabComponent<Book>
{
    public static void DescribePrefabFields(PrefabFields<Book> fields) => DescribeConsumableFields(fields);

    protected override void OnGrab()
    {
    }

    protected override void OnUnGrab()
    {
    }
}
