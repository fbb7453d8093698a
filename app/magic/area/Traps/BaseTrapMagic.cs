using App.Attackers;
using Platform.Assets;
using Platform.Engine;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>The thrown carrier of a trap magic: it deals no damage; where it lands on a floor, it sets its trap.</summary>
public sealed class BaseTrapMagic : ThrownMagicObject, IAvoidableAttack, IPrefabComponent<BaseTrapMagic>
{
    private GameObjectTemplate? _trapPrefab;

    /// <summary>The trap set at the landing.</summary>
    public GameObjectTemplate? TrapPrefab
    {
        get => _trapPrefab;
        set => _trapPrefab = value;
    }

    IAttacker IAvoidableAttack.Attacker => Attacker!;

    public static void DescribePrefabFields(PrefabFields<BaseTrapMagic> fields) => DescribeThrownFields(fields)
        .Prefab("trapPrefab", static (c, v) => c._trapPrefab = v);

    /// <summary>A new trap where the carrier is, upright, in the world.</summary>
    /// <exception cref="InvalidOperationException">No trap template, or its root holds no trap.</exception>
    public BaseTrap GenerateTrap()
    {
        var template = _trapPrefab ?? throw new InvalidOperationException($"The trap carrier '{Name}' has no trap template.");
        var copy = Instantiate(template);
        copy.Transform.SetPositionAndRotation(OwnTransform.Position, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<BaseTrap>() is { } trap)
        {
            return trap;
        }

        DestroyImmediate(copy);
        throw new InvalidOperationException($"The trap template '{template.Name}' has no trap on its root.");
    }
}
