namespace App.Utilities;

/// <summary>
/// A small number per message type, the same for every broker of the process, so a broker finds a type's receivers by
/// position instead of by a lookup. Numbers are handed out once and never reused; only the counter is shared.
/// </summary>
internal static class MessageTypeIndex
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class MessageTypeIndex<T>
{
    public static readonly int Value = MessageTypeIndex.Next();
}
