namespace Platform.Engine;

/// <summary>A part of a game object. Its token is cancelled when it is destroyed, which ends the loops it owns.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private CancellationTokenSource? _destroySource;

    protected Component()
        : base(EngineContext.Current, string.Empty)
    {
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag => GameObject.Tag;

    /// <summary>Cancelled when the component (or its object) is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(canceled: true);
            }

            _destroySource ??= new CancellationTokenSource();
            return _destroySource.Token;
        }
    }

    protected ITime Time => Engine.Time;

    internal bool IsAttached => _gameObject is not null;

    // Life-cycle bookkeeping, kept by the object runtime.
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool Injected;
    internal bool PendingAwake;

    internal void SetOwner(GameObject owner) => _gameObject = owner;

    internal void CancelDestroyToken()
    {
        var source = _destroySource;
        if (source is null)
        {
            return;
        }

        try
        {
            source.Cancel();
        }
        finally
        {
            source.Dispose();
        }
    }

    /// <summary>A shallow copy for instantiation; the runtime remaps references into the cloned tree.</summary>
    internal Component CloneShallow()
    {
        var clone = (Component)MemberwiseClone();
        clone._gameObject = null;
        clone._destroySource = null;
        clone.Awoken = false;
        clone.EnabledCalled = false;
        clone.Started = false;
        clone.Injected = false;
        clone.PendingAwake = false;
        clone.IsDestroyed = false;
        clone.IsDestroyPending = false;
        clone.RenewInstanceId();
        return clone;
    }

    /// <summary>Called on the clone right after instantiation copied its fields; deep-copy what must not be shared.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the component is destroyed (after it was awoken).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called once when the component is destroyed, awoken or not (a pool's waiting copy never was), after
    /// <see cref="OnDestroy"/>: a part of the engine leaves here what it joined when it was made.
    /// </summary>
    internal virtual void OnFinished()
    {
    }

    /// <summary>Called once when the object first becomes active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }
}

/// <summary>A component that can be switched on and off and takes part in the frame.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached && !IsDestroyed)
            {
                Engine.Objects.RefreshBehaviour(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called before the component's first update, once.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    // Where the runtime keeps this behaviour in its update lists (-1: not listed).
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
}
