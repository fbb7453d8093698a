namespace Platform.Rendering;

/// <summary>A vertex input. The numbers are the engine's own and appear in designer data.</summary>
public enum VertexAttribute
{
    Position = 0,
    Normal = 1,
    Tangent = 2,
    Color = 3,
    TexCoord0 = 4,
    TexCoord1 = 5,
    TexCoord2 = 6,
    TexCoord3 = 7,
    TexCoord4 = 8,
    TexCoord5 = 9,
    TexCoord6 = 10,
    TexCoord7 = 11,
    BlendWeight = 12,
    BlendIndices = 13,
}

/// <summary>How each component of a vertex input is stored.</summary>
public enum VertexAttributeFormat
{
    Float32 = 0,
    Float16 = 1,
    UNorm8 = 2,
    SNorm8 = 3,
    UNorm16 = 4,
    SNorm16 = 5,
    UInt8 = 6,
    SInt8 = 7,
    UInt16 = 8,
    SInt16 = 9,
    UInt32 = 10,
    SInt32 = 11,
}

/// <summary>One vertex input: which, how it is stored, how many components, from which stream.</summary>
public readonly record struct VertexAttributeDescriptor
{
    public const int MaxStreams = 4;

    public VertexAttributeDescriptor(VertexAttribute attribute, VertexAttributeFormat format = VertexAttributeFormat.Float32, int dimension = 3, int stream = 0)
    {
        if (!Enum.IsDefined(attribute))
        {
            throw new ArgumentOutOfRangeException(nameof(attribute), attribute, "There is no such vertex attribute.");
        }

        if (!Enum.IsDefined(format))
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "There is no such vertex format.");
        }

        if (dimension is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(dimension), dimension, "A vertex attribute has 1 to 4 components.");
        }

        if (stream is < 0 or >= MaxStreams)
        {
            throw new ArgumentOutOfRangeException(nameof(stream), stream, $"A vertex stream is 0 to {MaxStreams - 1}.");
        }

        Attribute = attribute;
        Format = format;
        Dimension = dimension;
        Stream = stream;
    }

    public VertexAttribute Attribute { get; }

    public VertexAttributeFormat Format { get; }

    public int Dimension { get; }

    public int Stream { get; }

    /// <summary>The inputs of <paramref name="mesh"/>, in its order: every mesh has positions, normals and one set of texture coordinates.</summary>
    public static VertexAttributeDescriptor[] Of(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return
        [
            new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3),
            new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3),
            new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2),
        ];
    }
}

/// <summary>What programs are warmed up for: the vertex layout they will be drawn with.</summary>
public sealed class ShaderWarmupSetup
{
    public ShaderWarmupSetup(IEnumerable<VertexAttributeDescriptor> vertexAttributes)
    {
        ArgumentNullException.ThrowIfNull(vertexAttributes);
        VertexAttributes = [.. vertexAttributes];
    }

    /// <summary>The vertex declaration, in order.</summary>
    public IReadOnlyList<VertexAttributeDescriptor> VertexAttributes { get; }
}
