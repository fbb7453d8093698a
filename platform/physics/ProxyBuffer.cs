using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Platform.Physics;

/// <summary>A reusable list of tree candidates, so queries allocate nothing once it has grown.</summary>
internal sealed class ProxyBuffer
{
    private IDynamicTreeProxy[] _items = new IDynamicTreeProxy[64];

    public int Count { get; private set; }

    public IDynamicTreeProxy this[int index] => _items[index];

    public void Add(IDynamicTreeProxy proxy)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }

        _items[Count++] = proxy;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}

/// <summary>Jitter's tree queries take a sink by reference; this one fills a <see cref="ProxyBuffer"/>.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly ProxyBuffer _buffer;

    public ProxySink(ProxyBuffer buffer) => _buffer = buffer;

    public void Add(in IDynamicTreeProxy item) => _buffer.Add(item);
}
