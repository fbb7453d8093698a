using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// A level's navigation mesh: baked from the level's colliders when the surface starts (after the level's objects
/// have woken and their colliders joined the world), or again on <see cref="BuildNavMesh"/>, and in use while the
/// surface is enabled. <see cref="Settings"/>' box is centred on the surface's object when <see cref="CenterOnObject"/> is on.
/// A large level's bake on start can be spread over frames (<see cref="BakeColumnsPerFrame"/>), so its load has no long frame.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshBuildSettings _settings = new();
    private NavMeshBake? _baking;
    private int _bakeColumnsPerFrame;

    public NavMeshBuildSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
        }
    }

    /// <summary>Bakes when the surface starts; off, only <see cref="BuildNavMesh"/> bakes.</summary>
    public bool BuildOnStart { get; set; } = true;

    /// <summary>The box's centre is an offset from the object's position rather than a world point.</summary>
    public bool CenterOnObject { get; set; } = true;

    /// <summary>
    /// How many of the bake's cells (columns) the bake on start takes a frame, from the start's frame; 0
    /// (the default) bakes it all at once. Until the last share the level has no mesh of this surface.
    /// </summary>
    public int BakeColumnsPerFrame
    {
        get => _bakeColumnsPerFrame;
        set => _bakeColumnsPerFrame = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A bake takes no fewer than 0 columns a frame.");
    }

    /// <summary>True while a bake on start spread over frames has not ended.</summary>
    public bool IsBaking => _baking is not null;

    /// <summary>The mesh baked last, or none yet.</summary>
    public NavMesh? NavMesh { get; private set; }

    /// <summary>Bakes the mesh now from the colliders as they stand, and puts it in use in place of the last.</summary>
    public NavMesh BuildNavMesh()
    {
        _baking = null;
        var bake = BeginBake();
        bake.Step(int.MaxValue);
        return Use(bake.Result!);
    }

    protected internal override void Start()
    {
        if (BuildOnStart && NavMesh is null)
        {
            if (_bakeColumnsPerFrame == 0)
            {
                BuildNavMesh();
                return;
            }

            _baking = BeginBake();
        }
    }

    protected internal override void Update()
    {
        if (_baking is { } bake && bake.Step(_bakeColumnsPerFrame))
        {
            _baking = null;
            Use(bake.Result!);
        }
    }

    private NavMeshBake BeginBake()
    {
        var settings = _settings.Clone();
        if (CenterOnObject && settings.Size != System.Numerics.Vector3.Zero)
        {
            settings.Center += Transform.Position;
        }

        return NavMesh.BeginBake(Engine.GetPhysics(), settings);
    }

    private NavMesh Use(NavMesh mesh)
    {
        var navigation = Engine.GetNavigation();
        if (NavMesh is not null)
        {
            navigation.RemoveMesh(NavMesh);
        }

        NavMesh = mesh;
        if (IsActiveAndEnabled)
        {
            navigation.AddMesh(mesh);
        }

        return mesh;
    }

    protected internal override void OnEnable()
    {
        if (NavMesh is not null)
        {
            Engine.GetNavigation().AddMesh(NavMesh);
        }
    }

    protected internal override void OnDisable()
    {
        if (NavMesh is not null)
        {
            Engine.GetNavigation().RemoveMesh(NavMesh);
        }
    }

    // A copy bakes its own.
    protected internal override void OnCloned(Component original)
    {
        _settings = _settings.Clone();
        NavMesh = null;
        _baking = null;
    }
}
