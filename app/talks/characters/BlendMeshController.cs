using Platform.Engine;
using Platform.Rendering;

namespace App.Talks.Characters;

/// <summary>Sets a face's blend shapes from a preset, by shape name, on every renderer of the face.</summary>
public sealed class BlendMeshController : Behaviour
{
    private MeshRenderer[] _renderers = [];

    public MeshRenderer[] Renderers
    {
        get => _renderers;
        set => _renderers = value ?? [];
    }

    /// <summary>The preset last applied; the default face after a reset.</summary>
    public CharacterFacialProperties Current { get; private set; } = CharacterFacialProperties.Default;

    /// <summary>Weights every shape the preset names, and rests every other one.</summary>
    public void SetPropertiesBy(CharacterFacialProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Current = properties;
        foreach (var renderer in _renderers)
        {
            var shapes = renderer.Mesh?.BlendShapes;
            for (var i = 0; i < renderer.BlendShapeCount; i++)
            {
                var weight = properties.Weights.TryGetValue(shapes![i].Name, out var w) ? w : 0f;
                renderer.SetBlendShapeWeight(i, weight * Mesh.FullBlendShapeWeight);
            }
        }
    }

    public void ResetProperties() => SetPropertiesBy(CharacterFacialProperties.Default);
}
