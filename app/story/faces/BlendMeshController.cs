using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.BlendMeshControllers.Faces;

/// <summary>
/// Puts an expression on a face mesh, or the face's default one back. An expression's negative weights leave their
/// shapes as they are; the default face sets them to 0 instead, so a reset never keeps a mouth from before.
/// </summary>
public sealed class BlendMeshController : Behaviour, IPrefabComponent<BlendMeshController>
{
    /// <summary>The face mesh; a controller placed without one takes its own object's renderer.</summary>
    public MeshRenderer? SkinnedMesh { get; set; }

    public CharacterFacialProperties? DefaultFace { get; set; }

    public static void DescribePrefabFields(PrefabFields<BlendMeshController> fields) => fields
        .Reference<MeshRenderer>("skinnedMesh", static (c, v) => c.SkinnedMesh = v)
        .Asset<NorivaCharacterFacialProperties>("defaultFace", static (c, v) => c.DefaultFace = v);

    /// <summary>Sets every shape the expression gives a weight of 0 or more, in index order; shapes past it or past the mesh stay.</summary>
    public void SetPropertiesBy(CharacterFacialProperties characterFacialProperties)
    {
        ArgumentNullException.ThrowIfNull(characterFacialProperties);
        var mesh = Face();
        var weights = characterFacialProperties.GetProperties();
        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        for (var i = 0; i < count; i++)
        {
            if (weights[i] >= 0f)
            {
                mesh.SetBlendShapeWeight(i, weights[i]);
            }
        }
    }

    /// <summary>Puts the default face on: its weights, 0 where it leaves a shape alone.</summary>
    public void ResetProperties()
    {
        var mesh = Face();
        var weights = (DefaultFace ?? throw new InvalidOperationException($"The face on '{GameObject.Name}' has no default expression to go back to.")).GetProperties();
        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        for (var i = 0; i < count; i++)
        {
            mesh.SetBlendShapeWeight(i, Math.Max(0f, weights[i]));
        }
    }

    private MeshRenderer Face()
        => (SkinnedMesh ??= GameObject.GetComponent<MeshRenderer>()) is { IsDestroyed: false } mesh ? mesh : throw new InvalidOperationException($"The face on '{GameObject.Name}' has no mesh renderer.");
}
