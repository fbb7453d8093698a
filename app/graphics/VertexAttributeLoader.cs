using Platform.Engine;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>Tells the warm-up which vertex inputs to compile programs for, from a sample mesh in the splash scene.</summary>
public sealed class VertexAttributeLoader : Component
{
    /// <summary>The holder of the sample mesh.</summary>
    public MeshRenderer? SampleMeshFilter { get; set; }

    /// <summary>One description per vertex input of the sample mesh, in the mesh's order.</summary>
    public List<VertexAttributeDescription> FetchVertexAttributeDescriptions()
    {
        var mesh = SampleMeshFilter?.Mesh ?? throw new InvalidOperationException($"The vertex attribute loader on '{Name}' has no sample mesh.");
        var descriptions = new List<VertexAttributeDescription>();
        foreach (var descriptor in VertexAttributeDescriptor.Of(mesh))
        {
            descriptions.Add(new VertexAttributeDescription(descriptor.Attribute, descriptor.Format, descriptor.Dimension, descriptor.Stream));
        }

        return descriptions;
    }

    /// <summary>The warm-up set-up whose vertex declaration holds one descriptor per description, in order.</summary>
    public ShaderWarmupSetup CreateShaderWarmupSetupBy()
        => new(FetchVertexAttributeDescriptions().Select(static d => d.ToVertexAttributeDescriptor()));
}
