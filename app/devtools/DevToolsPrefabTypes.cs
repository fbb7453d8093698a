/*
 * Maps component names and field keys found in prefab data to setters on the developer checks'
 * components, so that a prefab can create and fill them once Register has run on the type table.
 */
using App.Damages;
using Platform.Assets;
using Platform.Engine;

namespace App.DevTools;

/// <summary>The developer checks' component types, as their prefab files name them.</summary>
public sealed class DevToolsPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The name comes from nameof, so renaming the class also changes the name prefabs must
        // use, while the field keys are literals that stay put.
        types.Add<TrainingPost>(nameof(TrainingPost), static f => f
            .Float("intervalSecond", static (c, v) => c.IntervalSecond = v)
            .Int("damage", static (c, v) => c.Damage = v)
            .Float("boltSpeed", static (c, v) => c.BoltSpeed = v)
            .Reference<Transform>("muzzle", static (c, v) => c.Muzzle = v)
            .Reference<DamageablePoint>("body", static (c, v) => c.Body = v));
        types.Add<TrainingBolt>(nameof(TrainingBolt), static f => f
            .Float("speed", static (c, v) => c.Speed = v)
            .Float("radius", static (c, v) => c.Radius = v));
        // This name is a literal, so it survives a rename of the class.
        types.Add<Scenes.CheckBattle.Players.CheckBattlePlayerManager>("CheckBattlePlayerManager", static f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v));
    }
}
