using System.Numerics;
using App.Attackers;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>The thrown molotov bottle: it bursts on the first thing it may hit and throws its fire areas out of the burst.</summary>
public sealed class MolotovCocktailMagic : ThrownMagicObject, IAvoidableAttack, IPrefabComponent<MolotovCocktailMagic>
{
    /// <summary>The most fire areas one burst may throw.</summary>
    public const int MaxScatterCount = 16;

    /// <summary>How far above the burst the areas start.</summary>
    public const float ScatterHeight = 0.5f;

    private GameObjectTemplate? _damageAreaPrefab;

    /// <summary>The fire area thrown out at the burst.</summary>
    public GameObjectTemplate? DamageAreaPrefab
    {
        get => _damageAreaPrefab;
        set => _damageAreaPrefab = value;
    }

    IAttacker IAvoidableAttack.Attacker => Attacker!;

    public static void DescribePrefabFields(PrefabFields<MolotovCocktailMagic> fields) => DescribeThrownFields(fields)
        .Prefab("damageAreaPrefab", static (c, v) => c._damageAreaPrefab = v);

    /// <summary>
    /// Plays the bottle's burst and throws the level's areas out of it, each a child of the bottle half a metre above it,
    /// in creation order.
    /// </summary>
    /// <exception cref="InvalidOperationException">Areas are asked for and there is no area template, or its root holds no area.</exception>
    public MolotovCocktailDamageArea[] ScatterDamageArea(DamageAreaScatterInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        EffectController?.WaitPlayBurstAnimation(DestroyCancellationToken).Forget();
        var count = Math.Clamp(info.DamageAreaScatterCount, 0, MaxScatterCount);
        if (count == 0)
        {
            return [];
        }

        var template = _damageAreaPrefab ?? throw new InvalidOperationException($"The molotov '{Name}' has no fire area template.");
        var origin = OwnTransform.Position + new Vector3(0f, ScatterHeight, 0f);
        var areas = new MolotovCocktailDamageArea[count];
        for (var i = 0; i < count; i++)
        {
            var copy = Instantiate(template, OwnTransform);
            copy.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
            if (copy.GetComponent<MolotovCocktailDamageArea>() is not { } area)
            {
                DestroyImmediate(copy);
                throw new InvalidOperationException($"The fire area template '{template.Name}' has no fire area on its root.");
            }

            area.Initialize(info.DamageAreaLifeTimeSecond);
            area.ThrowByRandomAngle().Forget();
            areas[i] = area;
        }

        return areas;
    }
}
