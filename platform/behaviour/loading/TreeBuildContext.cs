using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// What building one tree needs: the tree and its object (none when a file is checked at load), its variables and
/// the scene's globals it declares. Failures name the node and field and, when building, the tree and object.
/// </summary>
internal sealed class TreeBuildContext
{
    private readonly string? _tree;

    public TreeBuildContext(BehaviourTree? tree, TreeVariables variables, Dictionary<string, SharedVariable> globals)
    {
        Tree = tree;
        Owner = tree?.GameObject;
        Variables = variables;
        Globals = globals;
        _tree = tree?.Describe();
    }

    public BehaviourTree? Tree { get; }

    /// <summary>The object references are found from; none while a file is checked at load.</summary>
    public GameObject? Owner { get; }

    public TreeVariables Variables { get; }

    public Dictionary<string, SharedVariable> Globals { get; }

    public T? Resolve<T>(string path)
        where T : class
    {
        if (Owner is null)
        {
            return null;
        }

        var target = path.Length == 0 ? Owner.Transform : Owner.Transform.Find(path);
        if (target is null)
        {
            throw new ReferenceNotFound($"'{Owner.Name}' has no object at '{path}'");
        }

        if (typeof(T) == typeof(GameObject))
        {
            return (T)(object)target.GameObject;
        }

        if (typeof(T) == typeof(Transform))
        {
            return (T)(object)target;
        }

        return target.GameObject.GetComponent<T>()
               ?? throw new ReferenceNotFound($"'{(path.Length == 0 ? Owner.Name : path)}' has no {typeof(T).Name}");
    }

    public Exception Failure(TreeErrorSite site, Exception e)
    {
        var reason = e is ReferenceNotFound ? e.Message : PrefabNames.Reason(e);
        return _tree is null
            ? new BehaviourTreeFormatException(site, reason, e)
            : new BehaviourTreeBindException(_tree, site, reason, e);
    }

    private sealed class ReferenceNotFound : Exception
    {
        public ReferenceNotFound(string message)
            : base(message)
        {
        }
    }
}
