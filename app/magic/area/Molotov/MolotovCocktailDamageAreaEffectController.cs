using Platform.Assets;
using Platform.Engine;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>The look of a fire area: nothing in flight, its fire shown at the landing, no fade of its own.</summary>
public sealed class MolotovCocktailDamageAreaEffectController : BaseMagicBulletEffectController, IPrefabComponent<MolotovCocktailDamageAreaEffectController>
{
    public GameObject? EffectObject { get; set; }

    public static void DescribePrefabFields(PrefabFields<MolotovCocktailDamageAreaEffectController> fields) => fields
        .Reference<GameObject>("effectObject", static (c, v) => c.EffectObject = v);

    public override ValueTask WaitPlayBurstAnimation(CancellationToken cancellationToken)
    {
        EffectObject?.SetActive(true);
        return ValueTask.CompletedTask;
    }
}
