/*
 * Holds a body's muzzles in three arrays and passes hand position, reticle camera, vibrator and
 * hand animator on to them. The arrays come from the prefab through DescribePrefabFields or from
 * the property setters, and every read inside the class goes through Present, which drops missing
 * entries. The setup calls reach only the muzzles held at that moment and store nothing, so fill
 * the groups first and repeat the calls after replacing one.
 */
using App.Players.Avatars.Hands;
using App.Players.Equipments;
using App.Systems.Inputs.Vibrations;
using Platform.Assets;
using Platform.Engine;

namespace App.Magics;

/// <summary>A body's three muzzle groups.</summary>
public sealed class MagicMuzzleManager : Behaviour, IPrefabComponent<MagicMuzzleManager>
{
    private MagicMuzzle?[] _defaultMagicMuzzles = [];
    private MagicMuzzle?[] _chargeOnMuzzleAndEmitByBodyMuzzles = [];
    private MagicMuzzle?[] _emitterBodyMuzzles = [];

    /// <summary>
    /// The array is shared, not copied, in both directions: a later write to an element shows in
    /// the next call here. Null is stored as an empty array, so Present can enumerate it.
    /// </summary>
    public MagicMuzzle?[] DefaultMagicMuzzles
    {
        get => _defaultMagicMuzzles;
        set => _defaultMagicMuzzles = value ?? [];
    }

    public MagicMuzzle?[] ChargeOnMuzzleAndEmitByBodyMuzzles
    {
        get => _chargeOnMuzzleAndEmitByBodyMuzzles;
        set => _chargeOnMuzzleAndEmitByBodyMuzzles = value ?? [];
    }

    public MagicMuzzle?[] EmitterBodyMuzzles
    {
        get => _emitterBodyMuzzles;
        set => _emitterBodyMuzzles = value ?? [];
    }

    /// <summary>Where the default muzzles sit in the hand for each gauntlet family.</summary>
    public GauntletPositionOffsetStore GauntletPositionOffsetStore { get; set; }

    /// <summary>
    /// The keys are plain strings, so renaming a private field leaves its key unchanged.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<MagicMuzzleManager> fields) => fields
        .References<MagicMuzzle>("defaultMagicMuzzles", static (c, v) => c._defaultMagicMuzzles = v)
        .References<MagicMuzzle>("chargeOnMuzzleAndEmitByBodyMuzzles", static (c, v) => c._chargeOnMuzzleAndEmitByBodyMuzzles = v)
        .References<MagicMuzzle>("emitterBodyMuzzles", static (c, v) => c._emitterBodyMuzzles = v);

    /// <summary>The muzzles of a group, as a new array without missing entries; an empty one for any other value.</summary>
    public MagicMuzzle[] GetMuzzlesBy(MagicMuzzleType magicMuzzleType) => magicMuzzleType switch
    {
        MagicMuzzleType.Default => Present(_defaultMagicMuzzles),
        MagicMuzzleType.ChargeOnMuzzleAndEmitByBody => Present(_chargeOnMuzzleAndEmitByBodyMuzzles),
        MagicMuzzleType.EmitByBody => Present(_emitterBodyMuzzles),
        _ => [],
    };

    /// <summary>Moves every default muzzle to the hand position of <paramref name="gauntletType"/>.</summary>
    public void ChangeHandPosition(GauntletType gauntletType)
    {
        var offset = GauntletPositionOffsetStore.GetGauntletPosition(gauntletType);
        // Only this group follows the gauntlet; the other two keep their places.
        foreach (var muzzle in Present(_defaultMagicMuzzles))
        {
            offset.AdjustOffsetFor(muzzle.Transform);
        }
    }

    public void InitializeReticleManagers(Transform? cameraTransform)
    {
        // All() filters the three groups before the first call, and a muzzle listed in two of them
        // is called twice.
        foreach (var muzzle in All())
        {
            muzzle.InitializeReticleManager(cameraTransform);
        }
    }

    public void SetControllerVibrator(IControllerVibrator? controllerVibrator)
    {
        foreach (var muzzle in All())
        {
            muzzle.SetControllerVibrator(controllerVibrator);
        }
    }

    public void SetHandAnimatorFacade(IPlayerHandAnimatorFacade? playerHandAnimatorFacade)
    {
        foreach (var muzzle in All())
        {
            muzzle.UpdateGauntletAnimator(playerHandAnimatorFacade);
        }
    }

    /// <summary>
    /// Gaps close up: [a, null, b] gives [a, b], so an index in the result may not match the
    /// group's slot.
    /// </summary>
    private static MagicMuzzle[] Present(MagicMuzzle?[] muzzles) => [.. muzzles.Where(static m => m.IsAlive()).Select(static m => m!)];

    // Default group first.
    private IEnumerable<MagicMuzzle> All()
        => Present(_defaultMagicMuzzles).Concat(Present(_chargeOnMuzzleAndEmitByBodyMuzzles)).Concat(Present(_emitterBodyMuzzles));
}
