using Platform.Engine;

namespace App.Utilities.AddressableExtensions;

/// <summary>An authored reference to a template whose instance carries a <typeparamref name="T"/>.</summary>
public sealed class ComponentReference<T>
    where T : class
{
    public ComponentReference()
    {
    }

    public ComponentReference(GameObjectTemplate template) => Template = template;

    /// <summary>The template to instantiate.</summary>
    public GameObjectTemplate? Template { get; set; }

    /// <summary>An authoring aid; the game's code does not read it.</summary>
    public T? SetField { get; set; }

    internal GameObjectTemplate Address
        => Template ?? throw new InvalidOperationException($"The reference to a {typeof(T).Name} has no template.");
}
