using App.UltimateAbilities.Entities;
using Platform.Engine;

namespace App.UltimateAbilities;

/// <summary>The template one release of an ultimate ability instantiates: an object tree whose root holds its controller.</summary>
public sealed class UltimateAbilityControllerTemplate
{
    public UltimateAbilityControllerTemplate(GameObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
    }

    public GameObjectTemplate Template { get; }

    public string Name => Template.Name;

    /// <summary>A new copy, without a parent, in the scene that takes new objects; its controller.</summary>
    /// <exception cref="InvalidOperationException">The template's root holds no ultimate controller (the copy is removed).</exception>
    public BaseUltimateAbilityController Instantiate()
    {
        var copy = EngineObject.Instantiate(Template);
        if (copy.GetComponent<BaseUltimateAbilityController>() is { } controller)
        {
            return controller;
        }

        EngineObject.DestroyImmediate(copy);
        throw new InvalidOperationException($"The template '{Name}' has no ultimate ability controller on its root.");
    }

    public override string ToString() => $"ultimate controller template '{Name}'";
}
