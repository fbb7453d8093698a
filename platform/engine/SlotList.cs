namespace Platform.Engine;

/// <summary>Removal from the registries whose items keep their own index, so that one is found and taken out at once.</summary>
internal static class SlotList
{
    /// <summary>
    /// Moves the last item into <paramref name="slot"/>, gives it that slot and shortens the list: order carries no meaning.
    /// Clearing the removed item's own slot is the caller's.
    /// </summary>
    public static void RemoveBySwap<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        var last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        setSlot(moved, slot);
        list.RemoveAt(last);
    }
}
