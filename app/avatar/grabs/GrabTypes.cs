using System.Numerics;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>How an object sits in a hand: a move along its own axes (tenths of a metre) and turns about its right, up and forward axes.</summary>
public sealed record GrabPositionOffset(Vector3 PositionOffsetDiv10, Vector3 RotationOffset)
{
    public static readonly GrabPositionOffset None = new(Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// Moves the target along its own axes, then turns it about the point where it stood before the move: about its
    /// right axis, then its new up, then its new forward, so the move swings with the turns.
    /// </summary>
    public void AdjustOffsetFor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pivot = target.Position;
        target.Position = pivot + target.TransformDirection(PositionOffsetDiv10 / 10f);
        target.RotateAround(pivot, target.Right, RotationOffset.X);
        target.RotateAround(pivot, target.Up, RotationOffset.Y);
        target.RotateAround(pivot, target.Forward, RotationOffset.Z);
    }
}
