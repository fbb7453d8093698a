/*
 * Adds the shield and gauntlet view components to the registry the caller passes in, keeping no
 * state of its own; cloaks contribute no type, because a cloak's GenerateViewObject builds
 * nothing.
 */
using App.Players.Avatars;
using App.Players.Equipments.Gauntlets;
using App.Players.Equipments.Shields;
using Platform.Assets;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>The component types the shield and gauntlet view prefabs name.</summary>
public sealed class EquipmentPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// The list is kept by hand in one chain of Add calls, so a new component type named by a
    /// shield or gauntlet prefab needs its own entry here.
    /// </summary>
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
            .Add<OveredManipulatorGauntletAnimator>();
    }
}
