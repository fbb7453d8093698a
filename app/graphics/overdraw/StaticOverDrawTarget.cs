using Platform.Assets;
using Platform.Engine;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Graphics.OverDraws;

/// <summary>Marks static scenery whose materials the overdraw track fades, through the effector on the same object.</summary>
public sealed class StaticOverDrawTarget : Behaviour, IPrefabComponent<StaticOverDrawTarget>
{
    private KiruneMaterialEffector? _ownMaterialEffector;

    public KiruneMaterialEffector? MaterialEffector
    {
        get => _ownMaterialEffector ??= GetComponent<KiruneMaterialEffector>();
        set => _ownMaterialEffector = value;
    }

    public static void DescribePrefabFields(PrefabFields<StaticOverDrawTarget> fields) => fields
        .Reference<KiruneMaterialEffector>("ownMaterialEffector", static (c, v) => c._ownMaterialEffector = v);
}
