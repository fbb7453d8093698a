namespace App.BlendMeshControllers.Faces;

/// <summary>An expression: one weight per blend shape of a face, by shape index; a weight below 0 leaves that shape as it is.</summary>
public abstract class CharacterFacialProperties
{
    /// <summary>A new array of the weights on each call.</summary>
    public abstract float[] GetProperties();
}
