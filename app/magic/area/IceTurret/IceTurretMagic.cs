using Platform.Assets;
using Platform.Engine;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>The thrown ice bottle: where it lands on a floor it shatters and an ice turret grows.</summary>
public sealed class IceTurretMagic : ThrownMagicObject, IPrefabComponent<IceTurretMagic>
{
    private GameObjectTemplate? _iceTurretPrefab;

    /// <summary>The turret raised at the landing.</summary>
    public GameObjectTemplate? IceTurretPrefab
    {
        get => _iceTurretPrefab;
        set => _iceTurretPrefab = value;
    }

    public static void DescribePrefabFields(PrefabFields<IceTurretMagic> fields) => DescribeThrownFields(fields)
        .Prefab("iceTurretPrefab", static (c, v) => c._iceTurretPrefab = v);

    /// <summary>A new turret where the bottle is, upright, in the world.</summary>
    /// <exception cref="InvalidOperationException">No turret template, or its root holds no ice turret.</exception>
    public IceTurret GenerateTurret()
    {
        var template = _iceTurretPrefab ?? throw new InvalidOperationException($"The ice bottle '{Name}' has no turret template.");
        var copy = Instantiate(template);
        copy.Transform.SetPositionAndRotation(OwnTransform.Position, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<IceTurret>() is { } turret)
        {
            return turret;
        }

        DestroyImmediate(copy);
        throw new InvalidOperationException($"The turret template '{template.Name}' has no ice turret on its root.");
    }
}
