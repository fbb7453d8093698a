using System.Numerics;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>Where a thing sits in the hand for one gauntlet family: ten times its local position, and its local angles.</summary>
public readonly record struct GauntletPositionOffset(Vector3 OffsetPositionDiv10, Vector3 OffsetEuler)
{
    public void AdjustOffsetFor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalPosition = OffsetPositionDiv10 / 10f;
        target.LocalEulerAngles = OffsetEuler;
    }
}

/// <summary>One offset per gauntlet family (designer-set on each component that needs it).</summary>
public readonly record struct GauntletPositionOffsetStore(GauntletPositionOffset DefaultOffset, GauntletPositionOffset VortexDriverOffset, GauntletPositionOffset OveredManipulatorOffset)
{
    public GauntletPositionOffset GetGauntletPosition(GauntletType gauntletType) => gauntletType switch
    {
        GauntletType.VortexDriver => VortexDriverOffset,
        GauntletType.OveredManipulator => OveredManipulatorOffset,
        GauntletType.Default => DefaultOffset,
        _ => throw new ArgumentOutOfRangeException(nameof(gauntletType), gauntletType, "Not a gauntlet type."),
    };
}
