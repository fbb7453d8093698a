using Platform.Engine;

namespace Platform.Tests.Engine;

// A transform's walks read its children through the list's span: it must hold exactly the siblings, in order, with no
// hole left by a removal, after any mix of adds, removals and moves.
public sealed class SiblingListItemsTests
{
    [Theory]
    [InlineData(new int[0], -1, 0)]
    [InlineData(new[] { 0 }, -1, 0)]
    [InlineData(new[] { 3 }, -1, 0)]
    [InlineData(new[] { 1, 2, 5 }, -1, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, -1, 0)]
    [InlineData(new[] { 2 }, 5, 0)]
    [InlineData(new[] { 0, 4 }, 1, 3)]
    public void The_span_holds_the_siblings_in_order_with_no_holes(int[] removed, int moved, int movedTo)
    {
        var list = new SiblingList<Item>();
        var items = Enumerable.Range(0, 6).Select(i => new Item(i)).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        var expected = items.ToList();
        foreach (var i in removed)
        {
            list.Remove(items[i]);
            expected.Remove(items[i]);
        }

        if (moved >= 0)
        {
            list.Move(items[moved], movedTo);
            expected.Remove(items[moved]);
            expected.Insert(movedTo, items[moved]);
        }

        var span = list.Items;
        Assert.Equal(list.Count, span.Length);
        Assert.Equal(expected, span.ToArray());
        for (var i = 0; i < span.Length; i++)
        {
            Assert.Equal(i, span[i]!.SiblingSlot);
        }
    }

    private sealed class Item(int number) : ISiblingSlot
    {
        public int Number { get; } = number;

        public int SiblingSlot { get; set; } = -1;

        public override string ToString() => Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
