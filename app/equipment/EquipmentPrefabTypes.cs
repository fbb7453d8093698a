using App.Players.Avatars;
using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;
using Platform.Assets;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>The component types the shield and gauntlet view prefabs name.</summary>
public sealed class EquipmentPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<ShieldViewManager>()
            .Add<ShieldBodyView>()
            .Add<LargeShieldBodyView>()
            .Add<ShieldCollider>()
            .Add<ShieldDisplayView>()
            .Add<ShieldEnchantComponent>()
            .Add<ShieldSoundManger>()
            .Add<CommonGauntletViewManager>()
            .Add<GauntletViewManager>()
            .Add<VortexDriverGauntletViewManager>()
            .Add<OveredManipulatorGauntletViewManager>()
            .Add<CommonGauntletAnimator>()
            .Add<VortexDriverGauntletAnimator>()
            .Add<OveredManipulatorGauntletAnimator>()
            .Add<GauntletBornFollower>(nameof(GauntletBornFollower), static f => f
                .Reference<Transform>("shoulder", static (c, v) => c.Shoulder = v)
                .Reference<Transform>("arm", static (c, v) => c.Arm = v)
                .Reference<Transform>("foreArm", static (c, v) => c.ForeArm = v)
                .Reference<Transform>("hand", static (c, v) => c.Hand = v));
    }
}
