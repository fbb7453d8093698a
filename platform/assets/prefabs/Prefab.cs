using Platform.Engine;

namespace Platform.Assets;

/// <summary>
/// An object tree loaded from a prefab file: a template that builds a new, independent copy each time it is
/// instantiated (through an <c>IInstantiator</c> for injection). Each copy holds the prefab's asset until it is destroyed.
/// </summary>
public sealed class Prefab : GameObjectTemplate, IAssetDependencies
{
    private readonly AssetDatabase _assets;
    private readonly AssetCacheKey _owner;
    private readonly IDisposable[] _dependencies;

    internal Prefab(string address, PrefabPlan plan, AssetDatabase assets, AssetCacheKey owner, IDisposable[] dependencies)
    {
        Address = address;
        Plan = plan;
        _assets = assets;
        _owner = owner;
        _dependencies = dependencies;
    }

    public string Address { get; }

    /// <summary>The root object's name.</summary>
    public override string Name => Plan.Objects[0].Name;

    /// <summary>How many objects one copy has.</summary>
    public int ObjectCount => Plan.Objects.Length;

    internal PrefabPlan Plan { get; }

    /// <summary>The types of the components on the root object, in file order: what a copy's root will carry.</summary>
    public IEnumerable<Type> RootComponentTypes => Plan.Objects[0].Components.Select(i => Plan.Components[i].Kind.Type);

    protected internal override GameObject Build(Engine.Engine engine, Transform? parent)
    {
        if (parent is null && engine.Scenes.SceneForNewObjects is null)
        {
            throw new InvalidOperationException($"There is no scene to hold '{Name}': load a scene first, or give a parent.");
        }

        var root = PrefabBuilder.Build(Plan, engine, parent, prototype: false);
        _assets.TryAcquire(_owner, Address)?.ReleaseWith(root.Transform);
        return root;
    }

    /// <summary>Builds one copy outside every scene and throws it away: what the setters refuse fails the load, not a later copy.</summary>
    internal void Check(Engine.Engine engine)
    {
        using (EngineContext.Enter(engine))
        {
            var copy = PrefabBuilder.Build(Plan, engine, null, prototype: true);
            EngineObject.DestroyImmediate(copy);
        }
    }

    void IAssetDependencies.ReleaseDependencies()
    {
        foreach (var d in _dependencies)
        {
            d.Dispose();
        }
    }

    public override string ToString() => $"prefab '{Address}'";
}

/// <summary>Builds a copy of a plan: objects, then components, then their fields; nothing wakes meanwhile.</summary>
internal static class PrefabBuilder
{
    public static GameObject Build(PrefabPlan plan, Engine.Engine engine, Transform? parent, bool prototype)
    {
        var objects = new GameObject[plan.Objects.Length];
        using (engine.Objects.SuspendAwake())
        {
            for (var i = 0; i < objects.Length; i++)
            {
                var o = plan.Objects[i];
                GameObject go;
                if (i == 0)
                {
                    go = prototype ? GameObject.CreatePrototype(o.Name, engine) : parent is null ? new GameObject(o.Name) : new GameObject(o.Name, parent);
                }
                else
                {
                    go = new GameObject(o.Name, objects[o.Parent].Transform);
                }

                go.Tag = o.Tag;
                go.Layer = o.Layer;
                go.Transform.SetLocalPositionAndRotation(o.Position, o.Rotation);
                go.Transform.LocalScale = o.Scale;
                if (!o.Active)
                {
                    go.SetActive(false);
                }

                objects[i] = go;
            }

            var components = new Component[plan.Components.Length];
            for (var i = 0; i < components.Length; i++)
            {
                var c = plan.Components[i];
                components[i] = prototype ? Checked(c.Site, () => c.Kind.Add(objects[c.Object])) : c.Kind.Add(objects[c.Object]);
            }

            var state = new PrefabBuildState(objects, components);
            for (var i = 0; i < components.Length; i++)
            {
                var c = plan.Components[i];
                foreach (var a in c.Assignments)
                {
                    if (prototype)
                    {
                        Apply(a, components[i], state);
                    }
                    else
                    {
                        a.Assignment.Apply(components[i], state, a.ObjectBase, a.ComponentBase);
                    }
                }

                if (c.Enabled is { } enabled)
                {
                    ((Behaviour)components[i]).Enabled = enabled;
                }
            }

            return objects[0];
        }
    }

    private static void Apply(PlanAssignment a, Component target, in PrefabBuildState state)
    {
        try
        {
            a.Assignment.Apply(target, state, a.ObjectBase, a.ComponentBase);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or NotSupportedException or InvalidCastException)
        {
            throw new PrefabFormatException(a.Assignment.Site, PrefabNames.Reason(e), e);
        }
    }

    private static Component Checked(PrefabErrorSite site, Func<Component> add)
    {
        try
        {
            return add();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new PrefabFormatException(site, "the component cannot be added: " + PrefabNames.Reason(e), e);
        }
    }
}
