namespace Platform.Rendering;

// Blend-shape weights, 0 (none) to 100 (the full shape), one per shape of the renderer's mesh. While any is above 0
// the renderer draws its own copy of the mesh with the shapes applied; a new mesh starts with every weight at 0.
public sealed partial class MeshRenderer
{
    private float[] _blendShapeWeights = [];
    private Mesh? _weightsFor;
    private Mesh? _deformed;
    private bool _deformationStale;

    /// <summary>How many blend shapes the renderer's mesh has.</summary>
    public int BlendShapeCount => Mesh?.BlendShapeCount ?? 0;

    /// <summary>Sets a shape's weight, held to 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        var weights = WeightsOfMesh(index);
        if (float.IsNaN(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "A blend-shape weight is a number from 0 to 100.");
        }

        var held = Math.Clamp(weight, 0f, Mesh.FullBlendShapeWeight);
        if (weights[index] != held)
        {
            weights[index] = held;
            _deformationStale = true;
        }
    }

    public float GetBlendShapeWeight(int index) => WeightsOfMesh(index)[index];

    /// <summary>The mesh to draw this frame: the renderer's blend-shaped copy while a shape is weighted, else the mesh itself.</summary>
    internal Mesh? DrawnMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.BlendShapeCount == 0 || !ReferenceEquals(_weightsFor, mesh) || Array.TrueForAll(_blendShapeWeights, static w => w == 0f))
            {
                return mesh;
            }

            if (_deformed?.DeformedFrom != mesh)
            {
                _deformed = mesh.CreateDeformable();
                _deformationStale = true;
            }

            if (_deformationStale)
            {
                _deformed.Deform(_blendShapeWeights);
                _deformationStale = false;
            }

            return _deformed;
        }
    }

    private float[] WeightsOfMesh(int index)
    {
        var mesh = Mesh;
        var count = mesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh of '{Name}' has {count} blend shapes.");
        }

        if (!ReferenceEquals(_weightsFor, mesh))
        {
            _weightsFor = mesh;
            _blendShapeWeights = new float[count];
            _deformationStale = true;
        }

        return _blendShapeWeights;
    }

    private void CloneBlendShapes()
    {
        _blendShapeWeights = (float[])_blendShapeWeights.Clone();
        _deformed = null;
        _deformationStale = true;
    }
}
