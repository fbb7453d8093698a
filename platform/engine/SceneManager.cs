using Platform.Injection;

namespace Platform.Engine;

/// <summary>
/// Loads and unloads scenes. Requests are carried out in order at the start of the next frame (the initialisation phase):
/// the builder runs, the scene's context is made and its components injected, then they wake; the returned task completes after that.
/// A builder that yields spreads its load over frames, and later requests wait behind it.
/// </summary>
public sealed partial class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _loaded = new();
    private readonly Queue<Operation> _pending = new();
    private Scene? _buildingScene;
    private Scene? _persistent;
    private int _nextHandle;

    internal SceneManager(Engine engine, SceneRegistry registry)
    {
        _engine = engine;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene?, Scene?>? ActiveSceneChanged;

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => _loaded.Count;

    public int SceneCountInBuildSettings => Registry.Count;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where a new object without a parent goes: the scene being built, else the active scene.</summary>
    public Scene? SceneForNewObjects => _buildingScene ?? ActiveScene;

    public int PendingOperationCount => _pending.Count;

    /// <summary>Sends objects made without a parent into <paramref name="scene"/> until the scope ends.</summary>
    public TargetSceneScope TargetNewObjectsAt(Scene? scene)
    {
        var previous = _buildingScene;
        _buildingScene = scene;
        return new TargetSceneScope(this, previous);
    }

    public readonly struct TargetSceneScope : IDisposable
    {
        private readonly SceneManager _owner;
        private readonly Scene? _previous;

        internal TargetSceneScope(SceneManager owner, Scene? previous)
        {
            _owner = owner;
            _previous = previous;
        }

        public void Dispose() => _owner._buildingScene = _previous;
    }

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name) => _loaded.LastOrDefault(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.LastOrDefault(s => s.BuildIndex == buildIndex);

    public Scene? GetSceneByHandle(int handle) => _loaded.FirstOrDefault(s => s.Handle == handle);

    /// <summary>Loads a registered scene by name or address.</summary>
    public Task<Scene> LoadSceneAsync(string nameOrAddress, LoadSceneMode mode = LoadSceneMode.Single, CancellationToken cancellationToken = default)
        => Enqueue(Operation.Load(Registry.Get(nameOrAddress), mode, cancellationToken));

    public Task<Scene> LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single, CancellationToken cancellationToken = default)
        => Enqueue(Operation.Load(Registry.Get(buildIndex), mode, cancellationToken));

    public Task UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Enqueue(Operation.Unload(scene));
    }

    public Task UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? throw new SceneNotFoundException($"Scene '{name}' is not loaded.");
        return UnloadSceneAsync(scene);
    }

    public Task UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex) ?? throw new SceneNotFoundException($"No loaded scene has build index {buildIndex}.");
        return UnloadSceneAsync(scene);
    }

    /// <summary>Makes an empty scene at once, outside the build list; it becomes active when none is.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_engine, new SceneRegistration(name, -1, null, static () => new DelegateSceneBuilder(static _ => { })), ++_nextHandle)
        {
            IsLoaded = true,
        };
        _loaded.Add(scene);
        scene.Context = SceneContext.Create(_engine, scene, _engine.ProjectContext, []);
        if (ActiveScene is null)
        {
            SetActiveScene(scene);
        }

        return scene;
    }

    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            return false;
        }

        if (ActiveScene != scene)
        {
            var previous = ActiveScene;
            ActiveScene = scene;
            ActiveSceneChanged?.Invoke(previous, scene);
        }

        return true;
    }

    /// <summary>
    /// The scene that holds objects kept across scene changes. It is made on first use, is never unloaded by a single load,
    /// and is not one of <see cref="LoadedScenes"/>.
    /// </summary>
    public Scene PersistentScene => _persistent ??= CreatePersistentScene();

    /// <summary>Keeps a root object (a child is detached first) alive across every later scene load.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        MoveGameObjectToScene(go, PersistentScene);
    }

    private Scene CreatePersistentScene()
    {
        var scene = new Scene(_engine, new SceneRegistration("DontDestroyOnLoad", -1, null, static () => new DelegateSceneBuilder(static _ => { })), ++_nextHandle)
        {
            IsLoaded = true,
        };
        scene.Context = SceneContext.Create(_engine, scene, _engine.ProjectContext, []);
        return scene;
    }

    /// <summary>Moves a root object (a child is detached first, keeping its world pose) into another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"Cannot move '{go.Name}' into {scene}: it is not loaded.");
        }

        if (go.IsPrototype)
        {
            throw new InvalidOperationException($"'{go.Name}' is a prototype; instantiate it instead of moving it into a scene.");
        }

        if (go.Transform.Parent is not null)
        {
            go.Transform.SetParent(null, worldPositionStays: true);
        }

        if (go.Scene == scene)
        {
            return;
        }

        go.Scene?.RemoveRoot(go);
        _engine.Objects.MoveSubtreeToScene(go, scene);
        scene.AddRoot(go);
        _engine.Objects.RefreshActivation(go);
    }

    /// <summary>Carries out the queued loads and unloads; runs at the start of each frame.</summary>
    internal void ProcessPending()
    {
        // Operations queued by the ones below (a scene that loads another as it wakes) wait for the next frame.
        var count = _pending.Count;
        if (_stepping is not null)
        {
            if (!Advance(_stepping))
            {
                return;
            }

            _stepping = null;
        }

        for (var i = 0; i < count; i++)
        {
            var op = _pending.Dequeue();
            if (op.Token.IsCancellationRequested)
            {
                op.Completion.TrySetCanceled(op.Token);
                continue;
            }

            try
            {
                if (op.IsLoad)
                {
                    var load = BeginLoad(op);
                    if (!Advance(load))
                    {
                        // The rest of the queue waits behind a load that goes on next frame.
                        _stepping = load;
                        return;
                    }
                }
                else
                {
                    UnloadNow(op.Scene!);
                    op.Completion.TrySetResult(op.Scene!);
                }
            }
            catch (Exception e)
            {
                op.Completion.TrySetException(e);
            }
        }
    }

    /// <summary>Unloads every scene at once; the engine's shutdown.</summary>
    internal void UnloadAll()
    {
        if (_stepping is { } stepping)
        {
            _stepping = null;
            using (_engine.Objects.SuspendAwake())
            {
                AbandonScene(stepping.Scene);
            }

            stepping.Op.Completion.TrySetCanceled();
        }

        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            UnloadNow(_loaded[i]);
        }

        if (_persistent is not null)
        {
            _persistent.IsLoaded = false;
            _engine.Objects.DestroySceneObjects(_persistent);
            _persistent.Context?.Dispose();
            _persistent = null;
        }

        while (_pending.Count > 0)
        {
            _pending.Dequeue().Completion.TrySetCanceled();
        }
    }

    private Task<Scene> Enqueue(Operation op)
    {
        _pending.Enqueue(op);
        return op.Completion.Task;
    }

    private SceneContext FindParentContext(SceneBuilder builder, Scene scene)
    {
        var wanted = builder.ParentContractNames;
        if (wanted.Count == 0)
        {
            return _engine.ProjectContext;
        }

        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var candidate = _loaded[i];
            if (candidate != scene && candidate.Context is not null && candidate.ContractNames.Any(wanted.Contains))
            {
                return candidate.Context;
            }
        }

        throw new InvalidOperationException(
            $"Scene '{scene.Name}' needs a loaded parent scene with contract {string.Join(" or ", wanted.Select(w => $"'{w}'"))}, and none is loaded.");
    }

    private void AbandonScene(Scene scene)
    {
        scene.IsLoaded = false;
        _engine.Objects.DestroySceneObjects(scene);
        scene.Context?.Dispose();
        scene.Context = null;
        _loaded.Remove(scene);
    }

    private void UnloadNow(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            return;
        }

        scene.IsLoaded = false;
        _engine.Objects.DestroySceneObjects(scene);
        _loaded.Remove(scene);
        try
        {
            scene.Context?.Dispose();
        }
        finally
        {
            scene.Context = null;
            if (ActiveScene == scene)
            {
                var previous = ActiveScene;
                ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
                ActiveSceneChanged?.Invoke(previous, ActiveScene);
            }

            SceneUnloaded?.Invoke(scene);
        }
    }

    private sealed class Operation
    {
        public bool IsLoad;
        public SceneRegistration? Registration;
        public Scene? Scene;
        public LoadSceneMode Mode;
        public CancellationToken Token;
        public TaskCompletionSource<Scene> Completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public static Operation Load(SceneRegistration registration, LoadSceneMode mode, CancellationToken token)
            => new() { IsLoad = true, Registration = registration, Mode = mode, Token = token };

        public static Operation Unload(Scene scene) => new() { Scene = scene };
    }
}
