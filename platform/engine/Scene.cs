using Platform.Injection;

namespace Platform.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first.</summary>
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded scene: its root objects and its injection context. Objects live in a scene and go with it.</summary>
public sealed class Scene
{
    internal readonly SiblingList<GameObject> RootList = new();

    internal Scene(Engine engine, SceneRegistration registration, int handle)
    {
        Engine = engine;
        Registration = registration;
        Handle = handle;
    }

    public Engine Engine { get; }

    public string Name => Registration.Name;

    /// <summary>The place in the build list; runtime scenes have -1.</summary>
    public int BuildIndex => Registration.BuildIndex;

    public string? Address => Registration.Address;

    /// <summary>Unique among every scene this engine has loaded.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public SceneContext? Context { get; internal set; }

    public int RootCount => RootList.Count;

    internal SceneRegistration Registration { get; }

    internal IReadOnlyList<string> ContractNames { get; set; } = [];

    public IReadOnlyList<GameObject> GetRootGameObjects() => RootList.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        foreach (var root in RootList)
        {
            results.Add(root);
        }
    }

    /// <summary>Finds an object by name anywhere in the scene, depth-first in root order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in RootList)
        {
            var found = Find(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, in scene order (the first of <see cref="FindAll{T}"/>), found without a list.</summary>
    public T? FindFirst<T>(bool includeInactive = true)
        where T : class
    {
        foreach (var root in RootList)
        {
            if (root.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in RootList)
        {
            root.GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    internal void AddRoot(GameObject go)
    {
        if (!RootList.Contains(go))
        {
            RootList.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    internal int RootIndexOf(GameObject go) => RootList.IndexOf(go);

    internal void MoveRoot(GameObject go, int index) => RootList.Move(go, index);

    private static GameObject? Find(GameObject go, string name)
    {
        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = Find(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"scene '{Name}' (#{BuildIndex})";
}
