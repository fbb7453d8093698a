using Platform.Rendering;

namespace App.Graphics;

/// <summary>One vertex input of the warm-up's sample mesh: which, its storage, its component count and its stream.</summary>
public sealed class VertexAttributeDescription
{
    public VertexAttributeDescription(VertexAttribute attribute, VertexAttributeFormat format, int dimension, int stream)
    {
        Attribute = attribute;
        Format = format;
        Dimension = dimension;
        Stream = stream;
    }

    public VertexAttribute Attribute { get; }

    public VertexAttributeFormat Format { get; }

    public int Dimension { get; }

    public int Stream { get; }

    public VertexAttributeDescriptor ToVertexAttributeDescriptor() => new(Attribute, Format, Dimension, Stream);
}

/// <summary>An empty class, kept as authored.</summary>
public sealed class VartexDescript
{
}
