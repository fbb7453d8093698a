/*
 * Fills a PrefabTypes registry with the names that prefab and level files may use, and with how
 * each named value reaches a component. Register does it in one pass: first the layers, each name
 * paired with its number from LayerNumber, then the component types of clocks, hit volumes and
 * enchant points. Most component types come with a list of fields, where each entry pairs a field
 * name with the kind of value read and a setter that puts it on the component. The setters are
 * static lambdas and the class has no fields, so everything registered lives in the registry
 * passed in.
 */
using App.Chronos;
using App.Damages;
using App.Enchants;
using App.Stories.Animations;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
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
    /// <summary>
    /// Field names are plain strings, so renaming a C# property leaves the files valid, while
    /// changing a string here breaks the files that use it. Some setters convert: Timeline stores
    /// globalClock as a string key, while LocalClockInitializer keeps the same enum as it is. The
    /// damageablePoints setter goes through OfType, which drops null entries and other types, so
    /// three references with a null in the middle give an array of two.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        // The names come from nameof, so renaming a LayerNumber constant also changes the name
        // that files must use. Default is the one LayerNumber layer not added here. Spent shells
        // have no name of their own: their layer is number 8, registered as LightingForMovable.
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

        // A timeline that follows one of the game's global clocks, or a local clock of its object (it drives its
        // object's rigid body, animator, particles and agent).
        types.Add<Timeline>("Timeline", static f => f
                .Enum<GlobalClockKeyName>("globalClock", static (c, v) => c.GlobalClockKey = v.ToStringKey())
                .Enum<TimelineMode>("mode", static (c, v) => c.Mode = v)
                .Reference<LocalClock>("localClock", static (c, v) => c.LocalClock = v))
            .Add<AwaitableAnimator>()
            .Add<MaterialEffector>();

        // A character's own clock, hung below a global clock when it wakes.
        types.Add<LocalClock>("LocalClock", static f => f
                .Float("localTimeScale", static (c, v) => c.LocalTimeScale = v))
            .Add<LocalClockInitializer>("LocalClockInitializer", static f => f
                .Reference<LocalClock>("clock", static (c, v) => c.Clock = v)
                .Bool("isInitializeOnAwake", static (c, v) => c.IsInitializeOnAwake = v)
                .Enum<GlobalClockKeyName>("globalClockKeyName", static (c, v) => c.GlobalClockKeyName = v))
            .Add<EnemyChronosManager>("EnemyChronosManager", static f => f
                .Reference<LocalClock>("localClock", static (c, v) => c.LocalClock = v)
                .Float("defaultTimeScale", static (c, v) => c.DefaultTimeScale = v));

        // A character's hit volumes and the volumes status effects reach it through.
        types.Add<DamageablePoint>("DamageablePoint", static f => f
                .Float("damageMultiplyValue", static (c, v) => c.DamageMultiplyValue = new DamageMultiplyValue(v))
                .Enum<DamagedType>("damagedType", static (c, v) => c.DamagedType = v)
                .Enum<CueSheet>("onHitCueSheet", static (c, v) => c.OnHitCueSheet = v)
                .Int("onHitCueId", static (c, v) => c.OnHitCueId = v))
            .Add<DamageablePointsManager>("DamageablePointsManager", static f => f
                .References<DamageablePoint>("damageablePoints", static (c, v) => c.DamageablePoints = [.. v.OfType<DamageablePoint>()])
                .Reference<DamageablePoint>("reflectDamageHomingTo", static (c, v) => c.ReflectDamageHomingTo = v)
                .Reference<DamageablePoint>("shieldFailBackDamageTo", static (c, v) => c.ShieldFailBackDamageTo = v))
            .Add<EnchantGrantablePoint>("EnchantGrantablePoint");
    }
}
