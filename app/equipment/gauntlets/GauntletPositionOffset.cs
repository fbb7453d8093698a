using System.Numerics;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>Where something sits in the hand for one gauntlet model: a local position (in tenths of a metre) and turn.</summary>
public readonly record struct GauntletPositionOffset(Vector3 OffsetPositionDiv10, Vector3 OffsetEuler)
{
    public void AdjustOffsetFor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalPosition = OffsetPositionDiv10 / 10f;
        target.LocalEulerAngles = OffsetEuler;
    }
}

/// <summary>The in-hand offsets of one component for each gauntlet model.</summary>
public readonly record struct GauntletPositionOffsetStore(GauntletPositionOffset DefaultOffset, GauntletPositionOffset VortexDriverOffset, GauntletPositionOffset OveredManipulatorOffset)
{
    public GauntletPositionOffset GetGauntletPosition(GauntletType gauntletType) => gauntletType switch
    {
        GauntletType.VortexDriver => VortexDriverOffset,
        GauntletType.OveredManipulator => OveredManipulatorOffset,
        GauntletType.Default => DefaultOffset,
        _ => throw new ArgumentOutOfRangeException(nameof(gauntletType), gauntletType, "A gauntlet type is Default, OveredManipulator or VortexDriver."),
    };
}
