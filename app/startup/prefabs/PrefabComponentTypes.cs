using App.Stories.Animations;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Assets;
using Platform.Clocks;

namespace App.Systems.Prefabs;

/// <summary>
/// What the game's prefab and level files may name beyond the engine's own: its layers by name and, as subsystems
/// arrive, their component types, one registration each.
/// </summary>
public sealed class PrefabComponentTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        types.AddLayer(nameof(LayerNumber.TransparentFX), LayerNumber.TransparentFX)
            .AddLayer(nameof(LayerNumber.IgnoreRaycast), LayerNumber.IgnoreRaycast)
            .AddLayer(nameof(LayerNumber.Water), LayerNumber.Water)
            .AddLayer(nameof(LayerNumber.UI), LayerNumber.UI)
            .AddLayer(nameof(LayerNumber.LightingForMovableCh2), LayerNumber.LightingForMovableCh2)
            .AddLayer(nameof(LayerNumber.LightingForMovable), LayerNumber.LightingForMovable)
            .AddLayer(nameof(LayerNumber.Field), LayerNumber.Field)
            .AddLayer(nameof(LayerNumber.Magic), LayerNumber.Magic)
            .AddLayer(nameof(LayerNumber.Enemy), LayerNumber.Enemy)
            .AddLayer(nameof(LayerNumber.PickUpItem), LayerNumber.PickUpItem)
            .AddLayer(nameof(LayerNumber.Player), LayerNumber.Player)
            .AddLayer(nameof(LayerNumber.System), LayerNumber.System)
            .AddLayer(nameof(LayerNumber.Levels), LayerNumber.Levels)
            .AddLayer(nameof(LayerNumber.EnemyEquipment), LayerNumber.EnemyEquipment)
            .AddLayer(nameof(LayerNumber.PlayerEquipment), LayerNumber.PlayerEquipment)
            .AddLayer(nameof(LayerNumber.Item), LayerNumber.Item)
            .AddLayer(nameof(LayerNumber.UnGettableItem), LayerNumber.UnGettableItem)
            .AddLayer(nameof(LayerNumber.ItemTarget), LayerNumber.ItemTarget)
            .AddLayer(nameof(LayerNumber.Character), LayerNumber.Character)
            .AddLayer(nameof(LayerNumber.Leaf), LayerNumber.Leaf)
            .AddLayer(nameof(LayerNumber.Barricade), LayerNumber.Barricade)
            .AddLayer(nameof(LayerNumber.WallForMagic), LayerNumber.WallForMagic)
            .AddLayer(nameof(LayerNumber.AllMagicHittable), LayerNumber.AllMagicHittable);

        // A timeline that follows one of the game's global clocks (it drives its object's rigid body, animator, particles).
        types.Add<Timeline>("Timeline", static f => f
                .Enum<GlobalClockKeyName>("globalClock", static (c, v) => c.GlobalClockKey = v.ToStringKey()))
            .Add<AwaitableAnimator>()
            .Add<MaterialEffector>();
    }
}
