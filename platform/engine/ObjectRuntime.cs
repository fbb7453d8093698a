using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Keeps the life cycle of every object of one engine: awake, enable, start, the per-frame lists, disable and destroy.
/// </summary>
public sealed partial class ObjectRuntime
{
    private static readonly ConcurrentDictionary<Type, CallbackFlags> CallbackCache = new();

    private readonly Engine _engine;
    private readonly BehaviourRunList _update = new(RunListKind.Update);
    private readonly BehaviourRunList _fixed = new(RunListKind.FixedUpdate);
    private readonly BehaviourRunList _late = new(RunListKind.LateUpdate);
    private readonly List<Behaviour> _pendingStart = new(32);
    private readonly List<EngineObject> _destroyQueue = new(16);
    private List<Component> _deferred = new(64);
    private List<Component>? _spareDeferred;
    private int _nextId;
    private int _suspendDepth;

    private readonly Action<Exception, Behaviour> _onBehaviourError;

    internal ObjectRuntime(Engine engine)
    {
        _engine = engine;
        _onBehaviourError = OnBehaviourError;
    }

    /// <summary>Moves on whenever a component is added or removed or an object changes parent: what a caller found in a tree still stands while it has not moved.</summary>
    internal int StructureVersion { get; set; }

    /// <summary>Moves on whenever an object's layer changes: a layer read from an object still stands while it has not moved.</summary>
    internal int LayerVersion { get; set; }

    /// <summary>
    /// Counts the changes stamped on objects (<see cref="GameObject.ComponentsStamp"/>, <see cref="GameObject.SubtreeStamp"/>):
    /// a cache of one object's walk taken at some stamp still stands while the stamp has not moved, whatever else changed.
    /// </summary>
    internal int TreeChanges { get; private set; }

    /// <summary>The stamp of the last change of any object's components: no object's <see cref="GameObject.ComponentsStamp"/> is later.</summary>
    internal int ComponentsChangedAt { get; private set; }

    /// <summary>The object's components changed: its own stamp and its subtree's, and every ancestor's, move on.</summary>
    internal void ComponentsChanged(GameObject go)
    {
        SubtreeChanged(go);
        go.ComponentsStamp = TreeChanges;
        ComponentsChangedAt = TreeChanges;
    }

    /// <summary>Something in the object's subtree changed: its stamp and every ancestor's move on.</summary>
    internal void SubtreeChanged(GameObject go)
    {
        var stamp = ++TreeChanges;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SubtreeStamp = stamp;
        }
    }

    [Flags]
    private enum CallbackFlags
    {
        None = 0,
        Update = 1,
        Fixed = 2,
        Late = 4,
    }

    public int UpdateCount => _update.Count;

    public int PendingDestroyCount => _destroyQueue.Count;

    internal int NextInstanceId() => Interlocked.Increment(ref _nextId);

    /// <summary>
    /// Holds back awake and enable of new components until the scope ends, so that a scene or a template is
    /// injected whole before any of its components wakes.
    /// </summary>
    public AwakeSuspension SuspendAwake()
    {
        _suspendDepth++;
        return new AwakeSuspension(this);
    }

    public bool IsAwakeSuspended => _suspendDepth > 0;

    /// <summary>How many components are held back now; a scene build notes it before each of its steps.</summary>
    internal int HeldBackCount => _deferred.Count;

    /// <summary>
    /// Moves the components held back since <paramref name="from"/> into <paramref name="parked"/>, still unwoken, so
    /// that a scene built over several frames wakes whole at its end while other objects wake as usual meanwhile.
    /// </summary>
    internal void Park(int from, List<Component> parked)
    {
        for (var i = from; i < _deferred.Count; i++)
        {
            parked.Add(_deferred[i]);
        }

        _deferred.RemoveRange(from, _deferred.Count - from);
    }

    /// <summary>Holds parked components back again, in their order, to wake when the current suspension ends.</summary>
    internal void Unpark(List<Component> parked)
    {
        if (_suspendDepth == 0)
        {
            throw new InvalidOperationException("Parked components are woken by ending a suspension.");
        }

        _deferred.AddRange(parked);
        parked.Clear();
    }

    internal void ResumeAwake()
    {
        if (_suspendDepth == 0)
        {
            throw new InvalidOperationException("Awake was resumed more often than it was suspended.");
        }

        if (--_suspendDepth > 0)
        {
            return;
        }

        // A component woken here may instantiate under a suspension of its own; that one wakes its own batch when it ends,
        // so the batch is taken out first and a component never sees OnEnable before its Awake has returned.
        var batch = _deferred;
        _deferred = _spareDeferred ?? new List<Component>(64);
        _spareDeferred = null;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.PendingAwake = false;
                if (!c.IsDestroyed && c.IsAttached && c.GameObject.ActiveInHierarchy)
                {
                    Activate(c);
                }
            }
        }
        finally
        {
            batch.Clear();
            _spareDeferred = batch;
        }
    }

    internal void OnCreated(GameObject go) => go.ActiveInHierarchy = ComputeActive(go);

    internal void Attach(GameObject go, Component component)
    {
        if (go.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{go.Name}': it was destroyed.");
        }

        if (component.Engine != _engine || go.Engine != _engine)
        {
            throw new InvalidOperationException("A component belongs to the engine of its object.");
        }

        component.SetOwner(go);
        go.ComponentList.Add(component);
        StructureVersion++;
        ComponentsChanged(go);
        if (go.ActiveInHierarchy)
        {
            Activate(component);
        }
    }

    internal void RefreshActivation(GameObject go)
    {
        var before = go.ActiveInHierarchy;
        var after = ComputeActive(go);
        if (before == after)
        {
            // The children may still differ (a child whose own flag changed is refreshed from its own call).
            return;
        }

        SubtreeChanged(go);
        ApplyActivation(go, after);
        NotifyHierarchyChanged(go);
    }

    /// <summary>
    /// Raised after an object was switched on or off in the hierarchy, reparented or reordered among its siblings, so
    /// that what lays out trees (the UI) redoes only the trees that changed.
    /// </summary>
    internal event Action<GameObject>? HierarchyChanged;

    internal void NotifyHierarchyChanged(GameObject go) => HierarchyChanged?.Invoke(go);

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached)
        {
            return;
        }

        var shouldRun = b.Enabled && b.GameObject.ActiveInHierarchy;
        if (shouldRun)
        {
            if (!b.Awoken)
            {
                Activate(b);
            }
            else if (!b.EnabledCalled)
            {
                Enable(b);
            }
        }
        else if (b.EnabledCalled)
        {
            Disable(b);
        }
    }

    internal void MoveSubtreeToScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.ChildList)
        {
            MoveSubtreeToScene(child.GameObject, scene);
        }
    }

    private void ApplyActivation(GameObject go, bool active)
    {
        go.ActiveInHierarchy = active;

        // Callbacks may add or remove components and children, so each list is walked as it stood; the snapshots are
        // rented, so switching an object on or off allocates nothing.
        var componentCount = go.ComponentList.Count;
        var components = ArrayPool<Component>.Shared.Rent(componentCount);
        go.ComponentList.CopyTo(components);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (active)
                {
                    if (!c.IsDestroyed && go.ActiveInHierarchy)
                    {
                        Activate(c);
                    }
                }
                else if (c is Behaviour b && b.EnabledCalled && !go.ActiveInHierarchy)
                {
                    Disable(b);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        // A callback above may have switched the object again; the children follow where it ended up.
        var children = go.Transform.ChildList;
        var childCount = children.Count;
        var snapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            snapshot[i] = children[i];
        }

        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var child = snapshot[i];
                var childActive = go.ActiveInHierarchy && child.GameObject.ActiveSelf;
                if (child.GameObject.ActiveInHierarchy != childActive)
                {
                    ApplyActivation(child.GameObject, childActive);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static bool ComputeActive(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return false;
        }

        var parent = go.Transform.Parent;
        return parent is null ? go.Scene is not null : parent.GameObject.ActiveInHierarchy;
    }

    private void Activate(Component c)
    {
        if (_suspendDepth > 0)
        {
            if (!c.PendingAwake)
            {
                c.PendingAwake = true;
                _deferred.Add(c);
            }

            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c is Behaviour b && b.Enabled && !b.EnabledCalled)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        var flags = FlagsOf(b.GetType());
        if ((flags & CallbackFlags.Update) != 0)
        {
            _update.Add(b);
        }

        if ((flags & CallbackFlags.Fixed) != 0)
        {
            _fixed.Add(b);
        }

        if ((flags & CallbackFlags.Late) != 0)
        {
            _late.Add(b);
        }

        if (!b.Started)
        {
            _pendingStart.Add(b);
        }

        Invoke(b, static x => ((Behaviour)x).OnEnable());
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        Invoke(b, static x => ((Behaviour)x).OnDisable());
    }

    internal void RunStarts()
    {
        // Starts may enable more behaviours; they are started in this same pass, before their first update.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.IsDestroyed || !b.EnabledCalled)
            {
                continue;
            }

            b.Started = true;
            Invoke(b, static x => ((Behaviour)x).Start());
        }

        _pendingStart.Clear();
    }

    // Behaviours enabled since the last start pass (by a frame wait or an earlier callback of this phase) start first.
    internal void RunUpdate()
    {
        RunStarts();
        _update.Run(_onBehaviourError);
    }

    internal void RunFixedUpdate()
    {
        RunStarts();
        _fixed.Run(_onBehaviourError);
    }

    internal void RunLateUpdate()
    {
        RunStarts();
        _late.Run(_onBehaviourError);
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (obj is Transform)
        {
            throw new InvalidOperationException("A transform goes with its game object; destroy the game object instead.");
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void ProcessDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }

        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, detach: true);
                break;
            case Transform:
                throw new InvalidOperationException("A transform goes with its game object; destroy the game object instead.");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>Destroys every object of a scene being unloaded.</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        // An OnDisable or OnDestroy may make new objects in the scene going away; they go with it rather than linger.
        while (scene.RootList.Count > 0)
        {
            foreach (var root in scene.RootList.ToArray())
            {
                DestroyTree(root, detach: false);
            }

            scene.RootList.RemoveAll(static r => r.IsDestroyed);
        }
    }

    private void DestroyTree(GameObject root, bool detach)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        // Disable the whole tree first, as a deactivation would, then destroy.
        DisableTree(root);
        DestroyTreeComponents(root);
        if (detach)
        {
            root.Transform.DetachForDestroy();
        }
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b && b.EnabledCalled)
            {
                Disable(b);
            }
        }

        foreach (var child in go.Transform.ChildList.ToArray())
        {
            DisableTree(child.GameObject);
        }
    }

    private void DestroyTreeComponents(GameObject go)
    {
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            DestroyTreeComponents(child.GameObject);
        }

        go.ActiveInHierarchy = false;
        SubtreeChanged(go);
        foreach (var c in go.ComponentList.ToArray())
        {
            FinishComponent(c);
        }

        go.IsDestroyed = true;
        go.IsDestroyPending = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b.EnabledCalled)
        {
            Disable(b);
        }

        FinishComponent(c);
        if (c.IsAttached)
        {
            c.GameObject.ComponentList.Remove(c);
            StructureVersion++;
            ComponentsChanged(c.GameObject);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // One enabled by another's OnDisable or OnDestroy on the way out would otherwise stay in the frame lists.
        if (c is Behaviour b && b.EnabledCalled)
        {
            Disable(b);
        }

        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        if (c.IsAttached)
        {
            ComponentsChanged(c.GameObject);
        }
        if (c.Awoken)
        {
            Invoke(c, static x => x.OnDestroy());
        }

        Invoke(c, static x => x.OnFinished());
        try
        {
            c.CancelDestroyToken();
        }
        catch (Exception e)
        {
            _engine.Console.LogException(e);
        }
    }

    private void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            OnBehaviourError(e, c);
        }
    }

    private void OnBehaviourError(Exception e, Component c)
    {
        _engine.Console.LogException(e, $"{c.GetType().Name} on '{(c.IsAttached ? c.GameObject.Name : "?")}'");
        _engine.Failures.NoticeUnhandled(e);
    }

    private static CallbackFlags FlagsOf(Type type) => CallbackCache.GetOrAdd(type, static t =>
    {
        var flags = CallbackFlags.None;
        if (IsOverridden(t, nameof(Behaviour.Update)))
        {
            flags |= CallbackFlags.Update;
        }

        if (IsOverridden(t, nameof(Behaviour.FixedUpdate)))
        {
            flags |= CallbackFlags.Fixed;
        }

        if (IsOverridden(t, nameof(Behaviour.LateUpdate)))
        {
            flags |= CallbackFlags.Late;
        }

        return flags;
    });

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }

    public readonly struct AwakeSuspension : IDisposable
    {
        private readonly ObjectRuntime _runtime;

        internal AwakeSuspension(ObjectRuntime runtime) => _runtime = runtime;

        public void Dispose() => _runtime.ResumeAwake();
    }
}
