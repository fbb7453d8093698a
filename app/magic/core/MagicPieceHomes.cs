using System.Numerics;
using Platform.Engine;

namespace App.Magics;

/// <summary>
/// Where the level pieces of a pooled magic's tree sit in the template, taken before a launch moves any of them, so
/// that each is put back in place for the next cast.
/// </summary>
public sealed class MagicPieceHomes
{
    private readonly (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _homes;

    public MagicPieceHomes(IReadOnlyList<Component?> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        _homes = new (Transform?, Vector3, Quaternion, Vector3)[pieces.Count];
        for (var i = 0; i < _homes.Length; i++)
        {
            if (pieces[i] is { IsDestroyed: false } piece)
            {
                var t = piece.Transform;
                _homes[i] = (t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
            }
        }
    }

    /// <summary>Puts each piece that still exists back under its parent, in its place and at its scale.</summary>
    public void Restore(IReadOnlyList<Component?> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        for (var i = 0; i < pieces.Count && i < _homes.Length; i++)
        {
            if (pieces[i] is not { IsDestroyed: false } piece)
            {
                continue;
            }

            var (parent, position, rotation, scale) = _homes[i];
            if (parent.IsAlive())
            {
                piece.Transform.SetParent(parent, worldPositionStays: false);
            }

            piece.Transform.SetLocalPositionAndRotation(position, rotation);
            piece.Transform.LocalScale = scale;
        }
    }

    /// <summary>A launched piece that has left <paramref name="root"/>'s tree and still plays its end (a burst or a fade).</summary>
    public static bool IsStillEnding(Component? piece, Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return piece is { IsDestroyed: false } && piece.GameObject.ActiveSelf && !piece.Transform.IsChildOf(root);
    }
}
