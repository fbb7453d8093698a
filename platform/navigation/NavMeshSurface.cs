using Platform.Engine;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// A level's navigation mesh: baked from the level's colliders when the surface starts (after the level's objects
/// have woken and their colliders joined the world), or again on <see cref="BuildNavMesh"/>, and in use while the
/// surface is enabled. <see cref="Settings"/>' box is centred on the surface's object when <see cref="CenterOnObject"/> is on.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshBuildSettings _settings = new();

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

    /// <summary>The mesh baked last, or none yet.</summary>
    public NavMesh? NavMesh { get; private set; }

    /// <summary>Bakes the mesh now from the colliders as they stand, and puts it in use in place of the last.</summary>
    public NavMesh BuildNavMesh()
    {
        var settings = _settings.Clone();
        if (CenterOnObject && settings.Size != System.Numerics.Vector3.Zero)
        {
            settings.Center += Transform.Position;
        }

        var mesh = NavMesh.Bake(Engine.GetPhysics(), settings);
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

    protected internal override void Start()
    {
        if (BuildOnStart && NavMesh is null)
        {
            BuildNavMesh();
        }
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
    }
}
