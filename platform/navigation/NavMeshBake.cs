namespace Platform.Navigation;

/// <summary>A bake under way: the columns' surfaces found a share at a time, then joined, worn back and finished.</summary>
public sealed class NavMeshBake
{
    private readonly NavMesh.BakeGrid? _grid;

    internal NavMeshBake(NavMesh done) => Result = done;

    internal NavMeshBake(NavMesh.BakeGrid grid) => _grid = grid;

    /// <summary>The mesh, once the last step has run.</summary>
    public NavMesh? Result { get; private set; }

    /// <summary>Finds the surfaces of up to <paramref name="columns"/> more columns; true once the mesh is made.</summary>
    public bool Step(int columns)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        if (Result is not null)
        {
            return true;
        }

        if (!_grid!.FindSurfaces(columns))
        {
            return false;
        }

        _grid.JoinSides();
        _grid.Erode();
        Result = _grid.Finish();
        return true;
    }
}
