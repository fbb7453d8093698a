using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Players.Equipments;

/// <summary>Builds an equipment view from its prefab: a copy under the mount, at the mount's origin, and the view component at its root.</summary>
public static class EquipmentViewSpawner
{
    /// <param name="instantiator">The scene's, when the view's components take injections; none copies it plainly.</param>
    /// <exception cref="InvalidOperationException">The prefab's root carries no <typeparamref name="TView"/>.</exception>
    public static TView Spawn<TView>(Engine engine, string templateAddress, Transform? parentTransform, IInstantiator? instantiator = null)
        where TView : Component
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(templateAddress);

        // The copy holds its prefab as long as it lives; this handle goes at once.
        GameObject copy;
        using (var prefab = engine.Assets.Load<Prefab>(templateAddress))
        {
            copy = instantiator?.Instantiate(prefab.Asset, parentTransform) ?? EngineObject.Instantiate(prefab.Asset, parentTransform);
        }

        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (copy.GetComponent<TView>() is { } view)
        {
            return view;
        }

        EngineObject.Destroy(copy);
        throw new InvalidOperationException($"The prefab \"{templateAddress}\" has no {typeof(TView).Name} at its root.");
    }
}
