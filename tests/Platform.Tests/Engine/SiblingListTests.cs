using Platform.Engine;

namespace Platform.Tests.Engine;

// A scene's roots see pooled copies come and go all fight long: the holes they leave are closed up before the array is
// doubled for them.
public sealed class SiblingListTests
{
    [Fact]
    public void A_full_list_a_quarter_holes_closes_them_instead_of_growing_and_keeps_its_order()
    {
        var list = new SiblingList<Item>();
        var items = Enumerable.Range(0, 16).Select(i => new Item(i)).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        int[] gone = [1, 4, 7, 10, 13];
        foreach (var i in gone)
        {
            list.Remove(items[i]);
        }

        var last = new Item(16);
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Add(last);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(Enumerable.Range(0, 17).Except(gone), list.Select(i => i.Number));
        Assert.Equal(11, list.IndexOf(last));
    }

    private sealed class Item(int number) : ISiblingSlot
    {
        public int Number { get; } = number;

        public int SiblingSlot { get; set; } = -1;
    }
}
