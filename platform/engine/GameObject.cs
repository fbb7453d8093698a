namespace Platform.Engine;

/// <summary>An object of a scene: a transform, a list of components, a tag, a layer and an active flag that follows the hierarchy.</summary>
public sealed class GameObject : EngineObject, ISiblingSlot
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    private int _layer;
    private string _tag = Untagged;

    /// <summary>Makes an object in the scene being built, else in the active scene of the engine on this thread.</summary>
    public GameObject(string name = "GameObject")
        : this(EngineContext.Current, name, null, placeInScene: true)
    {
    }

    /// <summary>Makes an object under <paramref name="parent"/>, in the parent's scene.</summary>
    public GameObject(string name, Transform parent)
        : this(parent.Engine, name, parent, placeInScene: true)
    {
    }

    private GameObject(Engine engine, string name, Transform? parent, bool placeInScene)
        : base(engine, name)
    {
        Transform = new Transform(this);
        ComponentList.Add(Transform);
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.AttachOnCreate(parent);
        }
        else if (placeInScene)
        {
            Scene = engine.Scenes.SceneForNewObjects;
            Scene?.AddRoot(this);
        }

        engine.Objects.OnCreated(this);
    }

    /// <summary>
    /// Makes an object that lives outside every scene: a prototype for <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
    /// Its components are never awoken and it is never drawn.
    /// </summary>
    public static GameObject CreatePrototype(string name, Engine? engine = null)
        => new(engine ?? EngineContext.Current, name, null, placeInScene: false);

    internal static GameObject CreateForClone(Engine engine, string name) => new(engine, name, null, placeInScene: false);

    public Transform Transform { get; }

    int ISiblingSlot.SiblingSlot
    {
        get => ((ISiblingSlot)Transform).SiblingSlot;
        set => ((ISiblingSlot)Transform).SiblingSlot = value;
    }

    /// <summary>The scene that holds the object; none for a prototype.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsPrototype => Scene is null;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(Layer), value, "A layer is a number from 0 to 31.");
            }

            if (value != _layer)
            {
                Engine.Objects.LayerVersion++;
            }

            _layer = value;
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Told when this object is switched on or off.</summary>
    internal IObjectWatcher? Watcher { get; set; }

    /// <summary>Set from <see cref="ObjectRuntime.TreeChanges"/> whenever the object's own components change (one added, removed or destroyed).</summary>
    internal int ComponentsStamp { get; set; }

    /// <summary>
    /// Set from <see cref="ObjectRuntime.TreeChanges"/> whenever what a walk of the object's subtree finds may change: a
    /// component, a child added, removed or reordered, or an object in it switched on or off in the hierarchy.
    /// </summary>
    internal int SubtreeStamp { get; set; }

    /// <summary>Active itself, all its parents active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    internal void SetActiveSelfRaw(bool value) => ActiveSelf = value;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        ActiveSelf = value;
        Watcher?.OnWatchedChanged();
        Engine.Objects.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Engine.Objects.Attach(this, component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Engine.Objects.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Depth-first from this object; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !t.GameObject.IsPrototype)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
