using Platform.Engine;

namespace Platform.Injection;

/// <summary>Makes objects and plain instances with injection from one context; new objects go into that context's scene.</summary>
public interface IInstantiator
{
    GameObject Instantiate(GameObjectTemplate template, Transform? parent = null);

    GameObject Instantiate(GameObject original, Transform? parent = null);

    T InstantiateComponent<T>(T original, Transform? parent = null)
        where T : Component;

    T AddComponent<T>(GameObject target)
        where T : Component, new();

    /// <summary>Makes a plain object: constructor arguments resolved, then its inject methods called.</summary>
    T Construct<T>()
        where T : class;

    void Inject(object target);
}
