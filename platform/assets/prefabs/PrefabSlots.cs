using Platform.Engine;

namespace Platform.Assets;

/// <summary>The objects and components of the instance being built, by their index in the prefab's plan.</summary>
internal readonly struct PrefabBuildState
{
    public PrefabBuildState(GameObject[] objects, Component[] components)
    {
        Objects = objects;
        Components = components;
    }

    public GameObject[] Objects { get; }

    public Component[] Components { get; }
}

/// <summary>
/// A field value as read at load, handed out per instance: a constant, or a reference into the instance being built.
/// Indices are relative to the bases of the file that wrote them, which shift when that file is placed in another.
/// </summary>
internal abstract class PrefabSlot<T>
{
    public abstract T Get(in PrefabBuildState state, int objectBase, int componentBase);
}

internal sealed class ConstantSlot<T> : PrefabSlot<T>
{
    private readonly T _value;

    public ConstantSlot(T value) => _value = value;

    public override T Get(in PrefabBuildState state, int objectBase, int componentBase) => _value;
}

/// <summary>A list: a new array for every instance, so that no two copies share one.</summary>
internal sealed class ArraySlot<T> : PrefabSlot<T[]>
{
    private readonly PrefabSlot<T>[] _items;

    public ArraySlot(PrefabSlot<T>[] items) => _items = items;

    public override T[] Get(in PrefabBuildState state, int objectBase, int componentBase)
    {
        var result = new T[_items.Length];
        for (var i = 0; i < _items.Length; i++)
        {
            result[i] = _items[i].Get(state, objectBase, componentBase);
        }

        return result;
    }
}

/// <summary>An object, its transform, or one of its components, in the instance being built.</summary>
internal sealed class ReferenceSlot<T> : PrefabSlot<T?>
    where T : class
{
    public const int ObjectItself = -1;
    public const int ItsTransform = -2;

    private readonly int _object;
    private readonly int _component;

    public ReferenceSlot(int objectIndex, int componentIndex)
    {
        _object = objectIndex;
        _component = componentIndex;
    }

    public override T? Get(in PrefabBuildState state, int objectBase, int componentBase) => _component switch
    {
        ObjectItself => (T)(object)state.Objects[objectBase + _object],
        ItsTransform => (T)(object)state.Objects[objectBase + _object].Transform,
        _ => (T)(object)state.Components[componentBase + _component],
    };
}

/// <summary>One field of one component (or settings record) with its value, and where the file set it.</summary>
internal abstract class PrefabAssignment
{
    protected PrefabAssignment(PrefabErrorSite site) => Site = site;

    public PrefabErrorSite Site { get; }

    public abstract void Apply(object target, in PrefabBuildState state, int objectBase, int componentBase);
}

internal sealed class PrefabAssignment<T, TValue> : PrefabAssignment
    where T : class
{
    private readonly PrefabSlot<TValue> _value;
    private readonly Action<T, TValue> _set;

    public PrefabAssignment(PrefabErrorSite site, PrefabSlot<TValue> value, Action<T, TValue> set)
        : base(site)
    {
        _value = value;
        _set = set;
    }

    public override void Apply(object target, in PrefabBuildState state, int objectBase, int componentBase)
        => _set((T)target, _value.Get(state, objectBase, componentBase));
}
