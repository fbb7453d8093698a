using Platform.Engine;

namespace App.Magics;

/// <summary>The template of a magic of one level: an object tree whose root holds the family's magic component.</summary>
public abstract class MagicTemplate
{
    protected MagicTemplate(GameObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
    }

    public GameObjectTemplate Template { get; }

    public string Name => Template.Name;

    /// <summary>The family component the root must hold.</summary>
    public abstract Type MagicComponentType { get; }

    /// <summary>A copy under <paramref name="parent"/>, placed on it (no local offset); its magic component.</summary>
    /// <exception cref="InvalidOperationException">The template's root holds no magic of the family.</exception>
    public abstract BaseMagic InstantiateMagic(Transform parent);

    public override string ToString() => $"magic template '{Name}' ({MagicComponentType.Name})";
}

/// <summary>A template whose root holds a <typeparamref name="TMagic"/>.</summary>
public sealed class MagicTemplate<TMagic> : MagicTemplate
    where TMagic : BaseMagic
{
    public MagicTemplate(GameObjectTemplate template)
        : base(template)
    {
    }

    public override Type MagicComponentType => typeof(TMagic);

    public override BaseMagic InstantiateMagic(Transform parent) => Instantiate(parent);

    public TMagic Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var copy = EngineObject.Instantiate(Template, parent);
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<TMagic>() is { } magic)
        {
            return magic;
        }

        EngineObject.DestroyImmediate(copy);
        throw new InvalidOperationException($"The template '{Name}' has no {typeof(TMagic).Name} on its root.");
    }
}
