namespace App.Talks.Characters;

/// <summary>A face preset: weights of a face mesh's blend shapes by name, from 0 to 1; the shapes it leaves out rest at 0.</summary>
public sealed class CharacterFacialProperties
{
    public CharacterFacialProperties(string name, IReadOnlyDictionary<string, float> weights)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(weights);
        foreach (var (shape, weight) in weights)
        {
            if (!float.IsFinite(weight) || weight < 0f || weight > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(weights), weight, $"The weight of '{shape}' in the face '{name}' is not between 0 and 1.");
            }
        }

        Name = name;
        Weights = weights;
    }

    /// <summary>The face nobody set: every shape at rest.</summary>
    public static CharacterFacialProperties Default { get; } = new("default", new Dictionary<string, float>());

    public string Name { get; }

    public IReadOnlyDictionary<string, float> Weights { get; }
}
