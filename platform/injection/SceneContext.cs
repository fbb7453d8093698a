/*
 * Ties a scene to an Autofac scope and injects the scene's objects from it. CreateApplication
 * builds the root container and Create opens a child scope below a parent's, so lookups that miss
 * in a scene go on to its ancestors. Inject hands a target to Injector, which comes back to
 * TryResolve for each argument. The tree walks use the Injected flag on components to avoid
 * injecting one twice. Once the context is disposed, resolving and injecting throw.
 */
using Autofac;
using Platform.Engine;

namespace Platform.Injection;

/// <summary>
/// The injection context of one scene: an Autofac lifetime scope below its parent's, with the scene's installers.
/// The application context is the root, with no scene.
/// </summary>
public sealed class SceneContext : IDisposable
{
    private readonly Engine.Engine _engine;
    private bool _disposed;

    private SceneContext(Engine.Engine engine, Scene? scene, SceneContext? parent, string name)
    {
        _engine = engine;
        Scene = scene;
        Parent = parent;
        Name = name;
    }

    public Scene? Scene { get; }

    public SceneContext? Parent { get; }

    public string Name { get; }

    /// <summary>
    /// Set by the factory methods after construction, not in the constructor, because the
    /// registrations that build the scope need the context object first.
    /// </summary>
    public ILifetimeScope Scope { get; private set; } = null!;

    /// <summary>Makes the application context from the engine's own services and the game's installers.</summary>
    internal static SceneContext CreateApplication(Engine.Engine engine, IEnumerable<Installer> installers, Action<ContainerBuilder> registerEngineServices)
    {
        var context = new SceneContext(engine, null, null, "application");
        var builder = new ContainerBuilder();
        // Order matters: Autofac takes the last registration of a service as its default, so an
        // installer can replace an engine service or anything else registered before it.
        registerEngineServices(builder);
        // The context disposes its scope, so the scope must not own the context and dispose it in
        // turn.
        builder.RegisterInstance(context).AsSelf().ExternallyOwned();
        builder.Register(_ => new Instantiator(context)).As<IInstantiator>().SingleInstance();
        foreach (var installer in installers)
        {
            installer.InstallBindings(builder);
        }

        context.Scope = builder.Build();
        return context;
    }

    internal static SceneContext Create(Engine.Engine engine, Scene scene, SceneContext parent, IReadOnlyList<Installer> installers)
    {
        var context = new SceneContext(engine, scene, parent, scene.Name);
        // The handle tells apart scopes of scenes with the same name: "Title" with handle 3 is
        // tagged "Title#3". Bindings added here hide the parent's for this scope and its children,
        // and the parent does not see them.
        context.Scope = parent.Scope.BeginLifetimeScope(scene.Name + "#" + scene.Handle, builder =>
        {
            builder.RegisterInstance(context).AsSelf().ExternallyOwned();
            builder.RegisterInstance(scene).AsSelf().ExternallyOwned();
            // Registered anew for each scene, so that an instantiator resolved here injects from
            // this context and not from the parent's.
            builder.Register(_ => new Instantiator(context)).As<IInstantiator>().InstancePerLifetimeScope();
            foreach (var installer in installers)
            {
                installer.InstallBindings(builder);
            }
        });
        return context;
    }

    public T Resolve<T>()
        where T : notnull
        => (T)Resolve(typeof(T), null);

    public T Resolve<T>(string id)
        where T : notnull
        => (T)Resolve(typeof(T), id);

    public object Resolve(Type type, string? id)
        => TryResolve(type, id, out var value)
            ? value
            : throw new InjectionException($"No binding for {(id is null ? type.Name : $"{type.Name} with id \"{id}\"")} in {Describe()}.");

    /// <summary>
    /// False means that nothing is bound. A binding that exists but fails while its object is made
    /// throws InjectionException instead, so an optional parameter does not hide a broken binding
    /// behind its default.
    /// </summary>
    public bool TryResolve(Type type, string? id, out object value)
    {
        ThrowIfDisposed();
        try
        {
            if (id is null)
            {
                return Scope.TryResolve(type, out value!);
            }

            return Scope.TryResolveKeyed(id, type, out value!);
        }
        catch (Autofac.Core.DependencyResolutionException e)
        {
            // Autofac can wrap a failure once per dependency level, so the message quotes the
            // deepest cause and the whole chain stays as the inner exception.
            throw new InjectionException($"Resolving {type.Name}{(id is null ? string.Empty : $" (id \"{id}\")")} in {Describe()} failed: {Innermost(e).Message}", e);
        }
    }

    /// <summary>
    /// Looks only at registrations, including inherited ones, and creates nothing.
    /// </summary>
    public bool IsBound(Type type, string? id = null)
        => id is null ? Scope.IsRegistered(type) : Scope.IsRegisteredWithKey(id, type);

    /// <summary>Calls the target's inject methods with arguments from this context.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        Injector.Inject(this, target);
        if (target is Component c)
        {
            // Set only after the inject methods have returned. This method does not check the
            // flag, so a second direct call injects again; the tree walk is what skips marked
            // components.
            c.Injected = true;
        }
    }

    /// <summary>Injects every component of the scene not injected yet, in scene order (roots in order, depth-first).</summary>
    internal void InjectSceneObjects()
    {
        if (Scene is null)
        {
            return;
        }

        // Walks a copy, because inject methods may add or remove roots during the loop. A root
        // added meanwhile is not visited here.
        foreach (var root in Scene.RootList.ToArray())
        {
            InjectTree(root);
        }
    }

    /// <summary>
    /// Drops the result so that the method fits where a callback without a return value is wanted,
    /// as in Instantiator.
    /// </summary>
    internal void InjectTree(GameObject go) => InjectTreeOf(go);

    /// <summary>Injects the components of a tree not injected yet.</summary>
    /// <returns>Whether any component of the tree had inject methods.</returns>
    internal bool InjectTreeOf(GameObject go)
    {
        var any = false;
        foreach (var c in go.ComponentList.ToArray())
        {
            // The destroyed check is needed because the loop runs over a copy: an earlier
            // component's inject method may have destroyed this one.
            if (!c.Injected && !c.IsDestroyed && Injector.HasInjectMethods(c.GetType()))
            {
                any = true;
                Inject(c);
            }

            // Components without inject methods are marked as well, so later walks pass over them.
            c.Injected = true;
        }

        foreach (var child in go.Transform.ChildList.ToArray())
        {
            // The compound assignment does not short-circuit, so children are still visited after
            // one has returned true.
            any |= InjectTreeOf(child.GameObject);
        }

        return any;
    }

    internal object Construct(Type type) => Injector.Construct(this, type);

    /// <summary>"scene 'Title' (contexts: Title → ApplicationBase → application)".</summary>
    public string Describe()
    {
        var chain = new List<string>();
        for (var c = this; c is not null; c = c.Parent)
        {
            chain.Add(c.Name);
        }

        return Scene is null ? "the application context" : $"scene '{Name}' (contexts: {string.Join(" → ", chain)})";
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the scope is disposed, so a service that calls back during teardown finds the
        // context closed, and a nested Dispose returns at once. The parent's scope is left alone.
        _disposed = true;
        Scope.Dispose();
    }

    internal Engine.Engine Engine => _engine;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, $"context of {Name}");

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
        {
            e = e.InnerException;
        }

        return e;
    }
}
